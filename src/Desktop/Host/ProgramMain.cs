using System.Globalization;
using Desktop.ContentDelivery;
using Desktop.Rendering;
using Desktop.Verbs;
using Microsoft.Extensions.Configuration;
using Microsoft.Xna.Framework.Graphics;
using Platform;

namespace Desktop.Host;

/// <summary>
/// Starts the shell: command line and settings, the checks that can be made at start, data directory, log,
/// content server, engine and the first scene, then the window or the headless loop; says how it ended.
/// </summary>
internal static class ProgramMain
{
    public const string FirstScene = "PreloaderScene";

    public static int Run(string[] args)
    {
        using var lastResort = new LastResort();
        try
        {
            var commandLine = CommandLine.Parse(args);
            if (commandLine.Help)
            {
                Console.Out.Write(HelpText.Program);
                return ExitStatus.Success;
            }
            if (commandLine.Verb is not null) return ToolVerbs.Run(commandLine.Verb, commandLine.VerbArguments);
            // Owned before the window and the content server start, so that neither takes the signals.
            using var signals = new StopSignals();
            return RunShell(commandLine, signals, lastResort);
        }
        catch (StartupError error)
        {
            Console.Error.WriteLine(error.Message);
            return error.ExitStatus;
        }
        catch (Exception failure)
        {
            return lastResort.Report(failure);
        }
    }

    private static int RunShell(CommandLine commandLine, StopSignals signals, LastResort lastResort)
    {
        using var engine = new Engine(BuildConfiguration(commandLine)) { Version = ProgramVersion.Text };
        // Threads of the program that no flow of the engine reaches (signals, the content server) see it too.
        engine.BindToProcess();
        // With no content-delivery base configured, the embedded server takes its port while the checks run.
        using var contentDelivery = EmbeddedContentDelivery.Prepare(Path.Combine(AppContext.BaseDirectory, "cdn"));
        var scenes = new DirectorySceneSource(Path.Combine(AppContext.BaseDirectory, "Content"));
        StartupChecks.CheckSettings(commandLine, scenes.ScenePaths);
        var (dataDirOption, dataDir) = commandLine.DataDir is { } given
            ? ("--data-dir", given)
            : Settings.Get(DesktopSettingKeys.DataDir) is { } configured
                ? (commandLine.NameOf(DesktopSettingKeys.DataDir), configured)
                : ("the data directory", Application.PersistentDataPath);
        Application.PersistentDataPath = StartupChecks.CheckDataDirectory(dataDirOption, dataDir);
        if (commandLine.ScreenshotPath is { } screenshot) StartupChecks.CheckScreenshotPath(screenshot);
        if (!commandLine.Headless && DisplayCheck.BeforeWindow() is { } noDisplay) throw StartupError.Unusable(noDisplay);

        var console = new ConsoleLogSink();
        var errors = new LastErrorSink();
        using var file = new FileLogSink(Path.Combine(Application.PersistentDataPath, StartupChecks.LogFileName));
        lastResort.LogFile = file;
        Log.AddSink(console);
        Log.AddSink(file);
        Log.AddSink(errors);
        try
        {
            var status = RunEngine(engine, commandLine, signals, scenes, errors, lastResort, contentDelivery);
            if (signals.StopRequested) Log.Info($"Stopped by {(signals.ExitStatus == ExitStatus.Terminated ? "SIGTERM" : "SIGINT")}.");
            Log.Info("Shell stopped.");
            return signals.StopRequested ? signals.ExitStatus : status;
        }
        catch (StartupError error)
        {
            file.Write(new LogEntry(DateTimeOffset.Now, LogLevel.Error, error.Message));
            throw;
        }
        catch (Exception failure)
        {
            // Reported while the log file is still open, so the whole report lands in it.
            return lastResort.Report(failure);
        }
        finally
        {
            Log.RemoveSink(errors);
            Log.RemoveSink(file);
            Log.RemoveSink(console);
            lastResort.LogFile = null;
        }
    }

    /// <summary>Runs the engine with the content server beside it.</summary>
    private static int RunEngine(Engine engine, CommandLine commandLine, StopSignals signals, DirectorySceneSource scenes, LastErrorSink errors,
        LastResort lastResort, EmbeddedContentDelivery? contentDelivery)
    {
        InterruptedWrites.RemoveLeftovers();
        // The server gets ready beside the first scene; one that cannot serve ends the program as a failed start does.
        if (contentDelivery?.Start(Application.PersistentDataPath) == true)
        {
            contentDelivery.Serving.ContinueWith(serving => Environment.Exit(lastResort.Report(serving.Exception!.GetBaseException())),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        // This program owns its process: restarting relaunches it, exiting ends it, pages open in the system browser.
        engine.AndroidBridge = new DesktopAndroidBridge();
        engine.WebViewHost = new SystemBrowserHost();
        // The shell's components are named by scene files before any shell code has run.
        ComponentTypes.Register(typeof(Initial_MainManager).Assembly);
        SceneManager.AddSource(scenes);
        Scene scene;
        try
        {
            scene = SceneManager.LoadScene(Settings.Get(DesktopSettingKeys.FirstScene, FirstScene));
        }
        catch (SceneLoadException ex)
        {
            throw StartupError.Unusable($"The first scene cannot be loaded: {ex.Message}");
        }
        Log.Info($"Scene '{scene.Name}' loaded.");
        return commandLine.Headless ? HeadlessRun.Run(engine, scene, commandLine, signals, errors) : RunWindow(engine, commandLine, signals);
    }

    private static int RunWindow(Engine engine, CommandLine commandLine, StopSignals signals)
    {
        ShellGame game;
        try
        {
            game = new ShellGame(engine, commandLine, signals);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw StartupError.Unusable(DisplayCheck.CannotOpen(ex.Message));
        }
        using (game)
        {
            if (DisplayCheck.AfterStart() is { } offScreen) throw StartupError.Unusable(offScreen);
            try
            {
                game.Run();
            }
            catch (NoSuitableGraphicsDeviceException ex)
            {
                throw StartupError.Unusable(DisplayCheck.CannotOpen(ex.Message));
            }
            var seconds = game.Running.TotalSeconds;
            var fill = game.DrawnFrames == 0 ? 0 : game.ScreensFilled / game.DrawnFrames;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Window closed after {seconds:F1} s: {game.Frames} frames ({game.Frames / Math.Max(seconds, 0.001):F1} per second), {game.DrawnFrames} drawn, filling the window {fill:F2} times each."));
        }
        return ExitStatus.Success;
    }

    private static IConfiguration BuildConfiguration(CommandLine commandLine)
    {
        try
        {
            return new ConfigurationBuilder()
                .SetBasePath(AppContext.BaseDirectory)
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables("KESTRO_")
                .AddInMemoryCollection(commandLine.Settings)
                .Build();
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException)
        {
            throw StartupError.Usage($"{Path.Combine(AppContext.BaseDirectory, "appsettings.json")}: {ex.Message.ReplaceLineEndings(" ")}");
        }
    }
}
