namespace Platform;

/// <summary>
/// A stand-in for the Android platform, enough for the application's own restart: the player's current
/// activity, its package manager and launch intent, starting and finishing the activity, and the own process.
/// It controls nothing itself: starting the launch intent in a new task, finishing the activity and killing the
/// own process only log what they would do. A host that owns its process derives from it and does them.
/// </summary>
public class StandInAndroidBridge : IAndroidBridge
{
    public const string ProcessClassName = "android.os.Process";
    public const int NewTaskFlag = 0x10000000;

    public AndroidJavaObject OpenClass(string className) => className switch
    {
        AndroidBridge.PlayerClassName => new PlayerClass(this),
        ProcessClassName => new ProcessClass(this),
        _ => throw new TypeLoadException($"No Android class '{className}' in the stand-in."),
    };

    /// <summary>The launch intent of the own package was started in a new task: the application starts again.</summary>
    protected virtual void StartOwnProgram() =>
        Log.Info($"Android stand-in: the launch intent of '{Application.Identifier}' would start the application again here.");

    /// <summary>The current activity was finished: the application quits.</summary>
    protected virtual void FinishActivity() => Log.Info("Android stand-in: the current activity would finish here.");

    /// <summary>The own process was killed.</summary>
    protected virtual void KillOwnProcess() => Log.Info($"Android stand-in: process {Environment.ProcessId} would end here.");

    private static MissingMethodException NoMember(string type, string member, object?[] args) =>
        new($"{type} has no member '{member}' taking {args.Length} argument(s) of these types.");

    private abstract class StandInObject(StandInAndroidBridge bridge, string type) : AndroidJavaObject
    {
        protected StandInAndroidBridge Bridge { get; } = bridge;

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

    private sealed class PlayerClass(StandInAndroidBridge bridge) : StandInObject(bridge, AndroidBridge.PlayerClassName)
    {
        protected override object? GetStatic(string fieldName) => fieldName == "currentActivity" ? new Activity(Bridge) : null;

        protected override object? Call(string methodName, bool isStatic, object?[] args, out bool found)
        {
            found = false;
            return null;
        }
    }

    private sealed class Activity(StandInAndroidBridge bridge) : StandInObject(bridge, "android.app.Activity")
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
                    if ((intent.Flags & NewTaskFlag) != 0) Bridge.StartOwnProgram();
                    return null;
                case ("finish", []) when !isStatic:
                    Bridge.FinishActivity();
                    return null;
                default:
                    found = false;
                    return null;
            }
        }
    }

    private sealed class PackageManager(StandInAndroidBridge bridge) : StandInObject(bridge, "android.content.pm.PackageManager")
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

    private sealed class Intent(StandInAndroidBridge bridge, IntentData data) : StandInObject(bridge, "android.content.Intent")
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

    private sealed class ProcessClass(StandInAndroidBridge bridge) : StandInObject(bridge, ProcessClassName)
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
                    if (pid == Environment.ProcessId) Bridge.KillOwnProcess();
                    return null;
                default:
                    found = false;
                    return null;
            }
        }
    }
}
