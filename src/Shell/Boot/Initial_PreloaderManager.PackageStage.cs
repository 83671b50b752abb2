using System.Collections;
using Platform;
using Platform.Net;
using Platform.Packages;

public partial class Initial_PreloaderManager
{
    /// <summary>The package stage: the launcher's scene package from the cache, or downloaded into it.</summary>
    private IEnumerator DownloadLauncherSceneBundle()
    {
        yield return Wait.Seconds(0.1f);
        UpdateProgress(dllMaxProgress);
        Log.Info("DownloadLauncherSceneBundle");
        FileNameSegment.Require(nameof(Initial_LauncherData.bundleName), launcherData.bundleName);
        FileNameSegment.Require(nameof(Initial_LauncherData.buildVersion), launcherData.buildVersion);
        FileNameSegment.Require(nameof(Initial_LauncherData.bundleVersion), launcherData.bundleVersion);
        var bundleName = GetLauncherBundleName();
        var folder = Path.Combine(Application.PersistentDataPath, folderName);
        var localPath = Path.Combine(folder, bundleName + fileExtension);

        if (File.Exists(localPath))
        {
            Bundle = ScenePackage.TryOpen(localPath);
            if (Bundle is not null)
            {
                StartRoutine(LoadScenePackRoutine());
                yield break;
            }
            // A cache file that does not open would block every later start: drop it and fetch it once more.
            Log.Error("Failed to load ScenePack from disk.");
            AtomicFile.TryDelete(localPath);
        }

        var address = (enableDebug ? TestBundleUrl : DeploymentBundleUrl) + bundleName;
        Log.Info("url:" + address);
        using var request = WebRequest.Get(address).Send();
        while (!request.IsDone)
        {
            UpdateProgress(dllMaxProgress + bundleMaxProgress * request.DownloadProgress);
            yield return null;
        }
        if (request.Result != WebRequestResult.Success)
        {
            Log.Error("Downloading Failed: " + request.Error);
            yield break;
        }
        Directory.CreateDirectory(folder);
        if (request.Data is not { Length: > 0 } bytes)
        {
            Log.Error("ResponseBuffer returned null data.");
            yield break;
        }
        AtomicFile.WriteAllBytes(localPath, bytes);
        Bundle = ScenePackage.TryOpen(localPath);
        if (Bundle is null)
        {
            Log.Error("Failed to load ScenePack after saving to disk.");
            AtomicFile.TryDelete(localPath);
            yield break;
        }
        StartRoutine(LoadScenePackRoutine());
    }

    /// <summary>The scene stage: the package's first scene loads in the background and activates once no popup is open.</summary>
    private IEnumerator LoadScenePackRoutine()
    {
        UpdateProgress(dllMaxProgress + bundleMaxProgress);
        var bundle = Bundle!;
        if (bundle.ScenePaths.Count == 0)
        {
            Log.Error("The scene package '" + Path.GetFileName(bundle.FilePath) + "' lists no scene.");
            yield break;
        }
        var firstScene = bundle.ScenePaths[0];
        Log.Info("LoadScenePackRoutine ");
        yield return Wait.Seconds(0.5f);
        asyncLoad = SceneManager.LoadSceneInBackground(bundle, firstScene);
        asyncLoad.AllowActivation = false;
        yield return Wait.While(() => Initial_PopupsManager.Instance.IsPopupActive);
        asyncLoad.AllowActivation = true;
        Log.Info("Show Launcher Scene ");
    }
}
