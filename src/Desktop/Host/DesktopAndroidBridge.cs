using System.Diagnostics;
using Platform;

namespace Desktop.Host;

/// <summary>
/// The desktop's Android bridge, installed at start-up: starting the own launch intent in a new task runs this
/// program again with the same arguments, finishing the activity quits, and killing the own process ends it.
/// </summary>
internal sealed class DesktopAndroidBridge(Action startOwnProgram, Action<int> exitProcess) : StandInAndroidBridge
{
    public DesktopAndroidBridge()
        : this(StartThisProgramAgain, Environment.Exit)
    {
    }

    protected override void StartOwnProgram() => startOwnProgram();

    protected override void FinishActivity() => Application.Quit();

    protected override void KillOwnProcess() => exitProcess(ExitStatus.Success);

    private static void StartThisProgramAgain()
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("The program's path is unknown.");
        var arguments = Environment.GetCommandLineArgs();
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Under the dotnet host the first argument is our own assembly; under the app host it is the program itself.
        var underDotnetHost = Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        foreach (var argument in arguments.Skip(underDotnetHost ? 0 : 1)) start.ArgumentList.Add(argument);
        using var process = Process.Start(start);
    }
}
