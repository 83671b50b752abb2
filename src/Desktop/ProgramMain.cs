/*
 * Runs a tool verb and returns its status, or brings the shell up in a fixed order in which each
 * step relies on earlier ones: settings, data directory, log sinks, content server, engine, first
 * scene. HeadlessHost or ShellGame then holds control until the run ends. Exceptions pass to the
 * caller after the sinks are removed.
 */
using Desktop.ContentDelivery;
using Microsoft.Extensions.Configuration;
using Platform;

namespace Desktop;

/// <summary>Starts the shell: settings, data directory, log, engine and the first scene, then the window or the headless loop.</summary>
internal static class ProgramMain
{
    public const string FirstScene = "PreloaderScene";

    public static int Run(string[] args)
    {
        var commandLine = CommandLine.Parse(args);
        if (commandLine.Verb is not null) return ToolVerbs.Run(commandLine.Verb, commandLine.VerbArguments);

        // Later sources win: command-line settings override KESTRO_ variables, which override
        // appsettings.json. KESTRO_App__DataDir sets App:DataDir.
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("KESTRO_")
            .AddInMemoryCollection(commandLine.Settings)
            .Build();
        Settings.Use(configuration);
        // The log file and the content server use this path, so it is settled and created before
        // them.
        Application.PersistentDataPath = commandLine.DataDir ?? Settings.Get("App:DataDir") ?? Application.PersistentDataPath;
        Directory.CreateDirectory(Application.PersistentDataPath);

        var console = new ConsoleLogSink();
        using var file = new FileLogSink(Path.Combine(Application.PersistentDataPath, "shell.log"));
        Log.AddSink(console);
        Log.AddSink(file);
        try
        {
            InterruptedWrites.RemoveLeftovers();
            // Declared inside the try, so the engine and then the server are disposed while the
            // log sinks are still attached.
            using var contentServer = EmbeddedContentDelivery.StartIfNeeded(Path.Combine(AppContext.BaseDirectory, "cdn"), Application.PersistentDataPath);
            using var engine = new Engine();
            // The shell's components are named by scene files before any shell code has run.
            ComponentTypes.Register(typeof(Initial_MainManager).Assembly);
            SceneManager.AddSource(new DirectorySceneSource(Path.Combine(AppContext.BaseDirectory, "Content")));
            var scene = SceneManager.LoadScene(Settings.Get("App:FirstScene", FirstScene));
            Log.Info($"Scene '{scene.Name}' loaded.");
            if (commandLine.Headless)
            {
                // A headless run ends once the start-up road has handed over to another scene.
                new HeadlessHost(engine).Run(stop: () => SceneManager.ActiveScene != scene, maxSeconds: commandLine.MaxSeconds ?? double.PositiveInfinity);
                // A run ended by its time limit may still be in the first scene, which is not
                // reported as a hand-over.
                if (SceneManager.ActiveScene != scene) Log.Info($"Scene '{SceneManager.ActiveScene?.Name}' is active.");
            }
            else
            {
                using var game = new ShellGame(engine, commandLine);
                game.Run();
            }
            Log.Info("Shell stopped.");
            return 0;
        }
        finally
        {
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }
}
