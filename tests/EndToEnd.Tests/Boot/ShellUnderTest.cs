using System.Reflection;
using Desktop.ContentDelivery;
using EndToEnd.Tests.Fixture;
using Platform;
using Platform.Net;
using Platform.Packages;
using Platform.Tests;

namespace EndToEnd.Tests.Boot;

/// <summary>
/// The shell, headless and in process, on its real first scene, against the loopback content server;
/// records the log and the hub's start-up traffic with the game time it came in.
/// </summary>
internal sealed class ShellUnderTest : IDisposable
{
    public const string ModuleFile = "velmarin--3.dll.bytes";
    public const string PackageName = "velmarin--3-v12";

    private readonly Engine engine;
    private readonly TemporaryFolder? ownData;

    // The connectivity probe answers from a server of its own, so the content server's request log shows the road alone.
    private readonly ContentServer probe = ContentServer.Start(new ContentTree(new Dictionary<string, byte[]>()));

    public ShellUnderTest(ScriptedContentServer server, string? dataDirectory = null, bool debug = false, params KeyValuePair<string, string?>[] settings)
    {
        Server = server;
        if (dataDirectory is null) ownData = new TemporaryFolder("kestro-boot");
        DataDirectory = dataDirectory ?? ownData!.Path;
        engine = TestEngine.Start(DataDirectory);
        engine.Version = "1.0.5";
        // The given settings take the place of these defaults.
        var values = new Dictionary<string, string?>
        {
            [ShellSettingKeys.ContentDeliveryBaseUrl] = server.BaseUrl,
            [SettingKeys.PublisherKey] = server.Key.PublicKey.Text,
            [SettingKeys.IdleTimeoutSeconds] = "3",
            [SettingKeys.LoopbackOnly] = "true",
            [ShellSettingKeys.ConnectivityProbeUrl] = probe.BaseUrl,
        };
        foreach (var (key, value) in settings) values[key] = value;
        Settings.Use(values);
        Log.AddSink(LogLines);
        SceneManager.AddSource(new DirectorySceneSource(Path.Combine(AppContext.BaseDirectory, "Content")));
        SceneManager.LoadScene("PreloaderScene");
        Manager = Initial_PreloaderManager.Instance;
        if (debug) typeof(Initial_PreloaderManager).GetField("enableDebug", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(Manager, true);
        var hub = Initial_EventsManager.Instance;
        hub.OnStartupLoadingUpdate += progress => Progress.Add((Time.FrameCount, progress));
        hub.OnLauncherDllDownloaded += text => VersionTexts.Add(text);
        hub.OnSetLanguage += _ => LanguageAnnounced ??= (Time.Elapsed, server.Requests.Count);
    }

    public ScriptedContentServer Server { get; }

    public string DataDirectory { get; }

    public Initial_PreloaderManager Manager { get; }

    public TimedLogSink LogLines { get; } = new();

    public List<(int Frame, float Value)> Progress { get; } = [];

    public List<string> VersionTexts { get; } = [];

    /// <summary>When the language was first announced, and how many requests the server had seen by then.</summary>
    public (double Time, int RequestsSoFar)? LanguageAnnounced { get; private set; }

    public string ModuleUrl => Server.UrlOf(ScriptedContentServer.ModulePath);

    public void RunUntil(Func<bool> done, double timeoutSeconds = 20) => engine.RunUntil(done, timeoutSeconds);

    /// <summary>Runs until the log shows <paramref name="line"/>, or fails naming what the log holds.</summary>
    public void RunUntilLogged(string line, double timeoutSeconds = 20)
    {
        try
        {
            RunUntil(() => LogLines.Has(line), timeoutSeconds);
        }
        catch (TimeoutException)
        {
            Assert.Fail($"'{line}' was never logged. Log:\n{string.Join('\n', LogLines.Messages)}");
        }
    }

    /// <summary>Lets the road run on for a while, for tests that show it stopped.</summary>
    public void RunFor(double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        RunUntil(() => DateTime.UtcNow > until, seconds + 5);
    }

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        engine.Dispose();
        probe.Dispose();
        ownData?.Dispose();
    }
}
