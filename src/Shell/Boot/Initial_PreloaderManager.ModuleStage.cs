using System.Collections;
using System.Text.Json;
using Platform;
using Platform.Modules;
using Platform.Net;

public partial class Initial_PreloaderManager
{
    private const string ModuleEntryType = "GameDataJSONHandler";
    private const string ModuleEntryMethod = "GetGameDataJSON";
    private const string SignatureSuffix = ".sig";

    private IEnumerator DownloadAndLoadLauncherDlls()
    {
        yield return Wait.Seconds(0.1f);
        retryCount = 0;
        FileNameSegment.Require(nameof(Initial_LauncherData.bundleName), launcherData.bundleName);
        FileNameSegment.Require(nameof(Initial_LauncherData.buildVersion), launcherData.buildVersion);
        // Without a usable key nothing downloaded can load, so nothing is downloaded.
        if (ModuleLoader.PublisherKeyProblem() is { } problem)
        {
            Log.Error("The code module is not downloaded: " + problem + ".");
            yield break;
        }
        yield return StartRoutine(DownloadAndLoadDll(GetLauncherHotUpdateDllname()));
    }

    /// <summary>
    /// One attempt: download the module and its signature, both asked for at once; a failed request of either is a failed
    /// attempt, and only that tries again. The bytes are checked and loaded in memory, and only a module that loaded
    /// replaces the file on disk.
    /// </summary>
    private IEnumerator DownloadAndLoadDll(string dllName)
    {
        var fileName = dllName + ".dll.bytes";
        var localPath = Path.Combine(Application.PersistentDataPath, fileName);
        var address = (enableDebug ? TestHotUpdateUrl : DeploymentHotUpdateUrl) + fileName;
        Log.Info("DownloadAndLoadDll " + fileName + " at " + address);

        byte[]? bytes;
        byte[]? signature;
        string? failure;
        using (var request = WebRequest.Get(address).Send())
        using (var signatureRequest = WebRequest.Get(address + SignatureSuffix).Send())
        {
            yield return Wait.Until(() => request.IsDone && signatureRequest.IsDone);
            bytes = request.Result == WebRequestResult.Success ? request.Data ?? [] : null;
            signature = signatureRequest.Result == WebRequestResult.Success ? signatureRequest.Data ?? [] : null;
            failure = bytes is null ? request.Error
                : signature is null ? "signature " + fileName + SignatureSuffix + ": " + signatureRequest.Error
                : null;
        }

        if (failure is not null)
        {
            Log.Error("Failed to download DLL: " + address + ", Error: " + failure);
            retryCount++;
            if (retryCount < MaxRetry) StartRoutine(DownloadAndLoadDll(dllName));
            yield break;
        }

        // A refusal is logged once by the loader, with its reason; the same bytes would be refused again.
        var module = ModuleLoader.Load(fileName, bytes!, signature).Module;
        if (module is null) yield break;
        AtomicFile.WriteAllBytes(localPath, bytes);
        SetAssemblyJSON(module);
        Log.Info("Load DLL: " + fileName);
        StartRoutine(DownloadLauncherSceneBundle());
    }

    private void SetAssemblyJSON(CodeModule module)
    {
        m_JsonFromDll = module.CallStaticText(ModuleEntryType, ModuleEntryMethod);
        SetJSONFromDll(m_JsonFromDll);
    }

    /// <summary>
    /// Applies a configuration text: its launcher record overwrites the six fields of this manager's
    /// record in place, the version text is rebuilt and announced on the hub.
    /// </summary>
    public void SetJSONFromDll(string? value)
    {
        Log.Info("SetJSONFromDll" + value);
        var root = JsonSerializer.Deserialize(value ?? "", ConfigurationJson.Default.Initial_GameDataArrayWrapper);
        var record = root?.launcherData;
        if (record is null)
        {
            Log.Error("No LauncherData found in the provided JSON.");
            return;
        }
        FileNameSegment.Require(nameof(record.bundleName), record.bundleName);
        FileNameSegment.Require(nameof(record.buildVersion), record.buildVersion);
        FileNameSegment.Require(nameof(record.bundleVersion), record.bundleVersion);
        VersionTextPiece.Require(nameof(record.dllVersion), record.dllVersion);

        launcherData.forceUpdate = record.forceUpdate;
        launcherData.needUpgrade = record.needUpgrade;
        launcherData.bundleName = record.bundleName;
        launcherData.buildVersion = record.buildVersion;
        launcherData.bundleVersion = record.bundleVersion;
        launcherData.dllVersion = record.dllVersion;

        m_VersionText = Application.Version + ".v" + launcherData.bundleVersion + "." + launcherData.dllVersion;
        var hub = Initial_EventsManager.Instance;
        hub.InvokeOnLauncherDllDownloaded(m_VersionText);
        Log.Info("LauncherData updated successfully from DLL.");
    }
}
