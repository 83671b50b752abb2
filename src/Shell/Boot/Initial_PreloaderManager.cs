using System.Collections;
using System.Text.Json;
using Platform;
using Platform.Packages;

/// <summary>
/// The first scene's manager: runs the start-up road from "PreloaderScene" to the launcher scene
/// (language, code module, scene package, launcher scene) and keeps the launcher record, the
/// configuration text and the version text for the downloaded game code.
/// </summary>
public partial class Initial_PreloaderManager : Initial_ASingleton<Initial_PreloaderManager>
{
    // With nothing configured the road asks this machine, so nothing leaves it.
    private const string DefaultContentDeliveryBase = "https://127.0.0.1/";

    public const int MaxRetry = 5;

    /// <summary>The folder of the data directory that caches scene packages.</summary>
    internal const string CacheFolderName = "Launcher";

    [SceneField] private bool enableDebug = false;
    [SceneField] private Initial_LauncherData launcherData = new();

    private readonly string DeploymentHotUpdateUrl;
    private readonly string TestHotUpdateUrl;
    private readonly string DeploymentBundleUrl;
    private readonly string TestBundleUrl;
    private readonly string folderName = CacheFolderName;
    private readonly string fileExtension = ".bundle";
    private readonly float dllMaxProgress = 10f;
    private readonly float bundleMaxProgress = 59f;

    private int retryCount;
    private string? m_JsonFromDll;
    private string? m_VersionText;

    public Initial_PreloaderManager()
    {
        var host = Settings.Get(ShellSettingKeys.ContentDeliveryBaseUrl, DefaultContentDeliveryBase);
        if (!host.EndsWith('/')) host += "/";
        DeploymentHotUpdateUrl = host + "kestro/utilities/";
        TestHotUpdateUrl = host + "kestro/utilities/test/debug/";
        DeploymentBundleUrl = host + "kestro/asset-bundle/main/";
        TestBundleUrl = host + "kestro/asset-bundle/test/debug/main/";
    }

    /// <summary>The launcher's scene package once opened; it stays open for the life of the process.</summary>
    public ScenePackage? Bundle { get; private set; }

    /// <summary>The launcher scene's background load.</summary>
    public SceneLoadOperation? asyncLoad { get; private set; }

    /// <summary>The launcher record; its fields are overwritten in place, the object stays the same.</summary>
    public Initial_LauncherData LauncherData => launcherData;

    /// <summary>The configuration text as the code module returned it, or null before the module stage.</summary>
    public string? GetMinigameJsonFromDll() => m_JsonFromDll;

    /// <summary>The version text shown on the title screen, or null before a launcher record arrived.</summary>
    public string? GetVersionText() => m_VersionText;

    public bool GetEnableDebug() => enableDebug;

    /// <summary>The scene package's name: bundleName + "-" + buildVersion + "-v" + bundleVersion.</summary>
    public string GetLauncherBundleName() =>
        launcherData.bundleName + "-" + launcherData.buildVersion + "-v" + launcherData.bundleVersion;

    private string GetLauncherHotUpdateDllname() => launcherData.bundleName + "-" + launcherData.buildVersion;

    protected override void OnAwake()
    {
    }

    protected override bool SurvivesSceneLoads() => true;

    protected override void Start()
    {
        Log.Info("PreloaderManager Start");
        ResolveAOTConflicts();
        StartRoutine(StartGettingLanguage());
    }

    /// <summary>
    /// This runtime compiles generic code when it first runs it, and the reader of the configuration text is such code:
    /// it is run once on a worker thread while the road waits, so the frame that reads the module's text finds it
    /// compiled. It changes no state of the shell and shows nothing.
    /// </summary>
    private static void ResolveAOTConflicts() =>
        _ = Task.Run(static () => JsonSerializer.Deserialize(
            """{"launcherData": {"forceUpdate": "", "needUpgrade": false, "bundleName": "", "buildVersion": "", "bundleVersion": "", "dllVersion": ""}}""",
            ConfigurationJson.Default.Initial_GameDataArrayWrapper));

    private IEnumerator StartGettingLanguage()
    {
        yield return Wait.Seconds(0.1f);
        Initial_LanguageManager.Instance.AutoSetInitialLanguage();
        StartRoutine(DownloadAndLoadLauncherDlls());
    }

    private void UpdateProgress(float amount)
    {
        var hub = Initial_EventsManager.Instance;
        if (hub.HasOnStartupLoadingUpdateListener) hub.InvokeOnStartupLoadingUpdate(amount);
    }
}
