using System.Diagnostics;

namespace Platform;

/// <summary>
/// The desktop's stand-in for the Android platform, enough for the application's own restart: the
/// player's current activity, its package manager and launch intent, starting and finishing the
/// activity, and the own process. Starting the launch intent in a new task runs this program again
/// with the same arguments; finishing the activity quits; killing the own process ends it.
/// </summary>
internal sealed class DesktopAndroidBridge : IAndroidBridge
{
    public const string ProcessClassName = "android.os.Process";
    public const int NewTaskFlag = 0x10000000;

    private readonly Action startOwnProgram;
    private readonly Action<int> exitProcess;

    public DesktopAndroidBridge()
        : this(StartOwnProgram, Environment.Exit)
    {
        ControlsProcess = true;
    }

    /// <summary>True when this bridge really relaunches and ends the process.</summary>
    internal bool ControlsProcess { get; }

    /// <summary>A bridge whose relaunch and process exit are the given actions.</summary>
    public DesktopAndroidBridge(Action startOwnProgram, Action<int> exitProcess)
    {
        this.startOwnProgram = startOwnProgram;
        this.exitProcess = exitProcess;
    }

    public AndroidJavaObject OpenClass(string className) => className switch
    {
        AndroidBridge.PlayerClassName => new PlayerClass(this),
        ProcessClassName => new ProcessClass(this),
        _ => throw new TypeLoadException($"No Android class '{className}' on the desktop."),
    };

    private static void StartOwnProgram()
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("The program's path is unknown.");
        var arguments = Environment.GetCommandLineArgs();
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Under the dotnet host the first argument is our own assembly; under the app host it is the program itself.
        var underDotnetHost = Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        foreach (var argument in arguments.Skip(underDotnetHost ? 0 : 1)) start.ArgumentList.Add(argument);
        using var process = Process.Start(start);
    }

    private static MissingMethodException NoMember(string type, string member, object?[] args) =>
        new($"{type} has no member '{member}' taking {args.Length} argument(s) of these types.");

    private abstract class DesktopObject(DesktopAndroidBridge bridge, string type) : AndroidJavaObject
    {
        protected DesktopAndroidBridge Bridge { get; } = bridge;

        protected override object? GetStaticField(string fieldName)
        {
            ThrowIfDisposed();
            return GetStatic(fieldName) ?? throw new MissingFieldException(type, fieldName);
        }

        protected override object? Invoke(string methodName, bool isStatic, object?[] args)
        {
            ThrowIfDisposed();
            var result = Call(methodName, isStatic, args, out var found);
            return found ? result : throw NoMember(type, methodName, args);
        }

        protected virtual object? GetStatic(string fieldName) => null;

        protected abstract object? Call(string methodName, bool isStatic, object?[] args, out bool found);
    }

    private sealed class PlayerClass(DesktopAndroidBridge bridge) : DesktopObject(bridge, AndroidBridge.PlayerClassName)
    {
        protected override object? GetStatic(string fieldName) => fieldName == "currentActivity" ? new Activity(Bridge) : null;

        protected override object? Call(string methodName, bool isStatic, object?[] args, out bool found)
        {
            found = false;
            return null;
        }
    }

    private sealed class Activity(DesktopAndroidBridge bridge) : DesktopObject(bridge, "android.app.Activity")
    {
        protected override object? Call(string methodName, bool isStatic, object?[] args, out bool found)
        {
            found = !isStatic;
            switch (methodName, args)
            {
                case ("getPackageManager", []) when !isStatic:
                    return new PackageManager(Bridge);
                case ("startActivity", [Intent intent]) when !isStatic:
                    if (intent.IsDisposed) throw new ObjectDisposedException(nameof(Intent));
                    if ((intent.Flags & NewTaskFlag) != 0) Bridge.startOwnProgram();
                    return null;
                case ("finish", []) when !isStatic:
                    Application.Quit();
                    return null;
                default:
                    found = false;
                    return null;
            }
        }
    }

    private sealed class PackageManager(DesktopAndroidBridge bridge) : DesktopObject(bridge, "android.content.pm.PackageManager")
    {
        protected override object? Call(string methodName, bool isStatic, object?[] args, out bool found)
        {
            found = !isStatic && methodName == "getLaunchIntentForPackage" && args is [string];
            if (!found) return null;
            // Only our own package is installed here.
            return args[0] is string package && package == Application.Identifier ? new Intent(Bridge, new IntentData()) : null;
        }
    }

    private sealed class IntentData
    {
        public int Flags;
    }

    private sealed class Intent(DesktopAndroidBridge bridge, IntentData data) : DesktopObject(bridge, "android.content.Intent")
    {
        public int Flags => data.Flags;

        protected override object? Call(string methodName, bool isStatic, object?[] args, out bool found)
        {
            found = !isStatic && methodName == "setFlags" && args is [int];
            if (!found) return null;
            data.Flags = (int)args[0]!;
            // Like Android, setFlags answers the same intent: a second handle on it.
            return new Intent(Bridge, data);
        }
    }

    private sealed class ProcessClass(DesktopAndroidBridge bridge) : DesktopObject(bridge, ProcessClassName)
    {
        protected override object? Call(string methodName, bool isStatic, object?[] args, out bool found)
        {
            found = isStatic;
            switch (methodName, args)
            {
                case ("myPid", []) when isStatic:
                    return Environment.ProcessId;
                case ("killProcess", [int pid]) when isStatic:
                    // Another process is not ours to end on the desktop.
                    if (pid == Environment.ProcessId) Bridge.exitProcess(0);
                    return null;
                default:
                    found = false;
                    return null;
            }
        }
    }
}
