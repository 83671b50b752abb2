using System.Globalization;
using Platform;

namespace Desktop.Host;

/// <summary>
/// The run without a window: the frame loop until the launcher scene is active, the shell quits, a signal
/// comes, or --max-seconds pass; its exit status says which.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(Engine engine, Scene firstScene, CommandLine commandLine, StopSignals signals, LastErrorSink errors)
    {
        // The road hands over by replacing the first scene with the launcher scene.
        bool LauncherActive() => SceneManager.ActiveScene is { } active && active != firstScene;
        new HeadlessHost(engine).Run(stop: () => LauncherActive() || signals.StopRequested, maxSeconds: commandLine.MaxSeconds ?? double.PositiveInfinity);

        if (signals.StopRequested) return signals.ExitStatus;
        if (LauncherActive())
        {
            Log.Info($"Scene '{SceneManager.ActiveScene!.Name}' is active.");
            return ExitStatus.Success;
        }
        if (Application.QuitRequested) return ExitStatus.Success;
        var seconds = commandLine.MaxSeconds!.Value.ToString(CultureInfo.InvariantCulture);
        var lastError = errors.LastError is { } error ? $" Last error: {error}" : "";
        Log.Warning($"--max-seconds {seconds} ended the run before the launcher scene became active; the start-up road reached {StartupRoad.LastStep()}.{lastError}");
        return ExitStatus.LauncherNotReached;
    }
}
