using System.Collections;
using System.Runtime.ExceptionServices;
using Platform;
using Platform.Net;
using Platform.Packages;

public partial class Initial_PreloaderManager
{
    /// <summary>
    /// The package stage: the launcher's scene package from the cache, or downloaded into it. Opening and checking a
    /// package, and saving a downloaded one, run on a worker thread while the stage looks in once a frame; the body of a
    /// download goes straight to a temporary file beside the cache file, never whole into memory.
    /// </summary>
    private IEnumerator DownloadLauncherSceneBundle()
    {
        // A cached package is opened and checked during the stage's wait, and its outcome is taken up where the stage
        // opens the cache. Should the check outlast the wait, the stage goes on only once it is in, so that a cache hit
        // still reports 10 and 69 in one frame.
        var cached = CachedPackage();
        var early = cached is not null && File.Exists(cached) ? (Path: cached, Opening: ScenePackage.OpenInBackground(cached)) : default;
        // With nothing cached, the package is downloaded, saved and opened during the wait as well; the stage takes the
        // download up, and reports and logs it, where it would start one.
        var earlyDownload = early == default && cached is not null ? StartEarly(cached) : null;
        try
        {
            yield return Wait.Seconds(0.1f);
            while (early.Opening is { IsCompleted: false }) yield return null;
            UpdateProgress(dllMaxProgress);
            Log.Info("DownloadLauncherSceneBundle");
            FileNameSegment.Require(nameof(Initial_LauncherData.bundleName), launcherData.bundleName);
            FileNameSegment.Require(nameof(Initial_LauncherData.buildVersion), launcherData.buildVersion);
            FileNameSegment.Require(nameof(Initial_LauncherData.bundleVersion), launcherData.bundleVersion);
            var bundleName = GetLauncherBundleName();
            var folder = Path.Combine(Application.PersistentDataPath, folderName);
            var localPath = Path.Combine(folder, bundleName + fileExtension);
            var address = PackageAddress();
            if (earlyDownload is { } started && (started.LocalPath != localPath || started.Address != address))
            {
                started.Dispose();
                earlyDownload = null;
            }

            // A download begun during the wait may have saved the package already: that is not a cached one.
            if (earlyDownload is null && File.Exists(localPath))
            {
                var opening = early.Path == localPath ? early.Opening : ScenePackage.OpenInBackground(localPath);
                early = default;
                while (!opening.IsCompleted) yield return null;
                Bundle = Opened(opening);
                if (Bundle is not null)
                {
                    StartRoutine(LoadScenePackRoutine());
                    yield break;
                }
                // A cache file that does not open would block every later start: drop it and fetch it once more.
                Log.Error("Failed to load ScenePack from disk.");
                AtomicFile.TryDelete(localPath);
            }

            Log.Info("url:" + address);
            var download = earlyDownload ?? new PackageDownload(address, localPath);
            earlyDownload = null;
            using (download)
            {
                var request = download.Request;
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
                if (download.Saving is not { } saving)
                {
                    Log.Error("ResponseBuffer returned null data.");
                    yield break;
                }
                download.Claim();
                while (!saving.IsCompleted) yield return null;
                Bundle = Opened(saving);
                if (Bundle is null)
                {
                    Log.Error("Failed to load ScenePack after saving to disk.");
                    AtomicFile.TryDelete(localPath);
                    yield break;
                }
                StartRoutine(LoadScenePackRoutine());
            }
        }
        finally
        {
            if (early.Opening is { } unclaimed) _ = unclaimed.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            earlyDownload?.Dispose();
        }
    }

    // A download that cannot even start (its folder cannot be made) is left to the stage, which fails where it always did.
    private PackageDownload? StartEarly(string localPath)
    {
        try
        {
            return new PackageDownload(PackageAddress(), localPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string PackageAddress() => (enableDebug ? TestBundleUrl : DeploymentBundleUrl) + GetLauncherBundleName();

    // The cache file by the record's names as they stand, or null while they are no plain file names.
    private string? CachedPackage() =>
        FileNameSegment.IsPlain(launcherData.bundleName) && FileNameSegment.IsPlain(launcherData.buildVersion) && FileNameSegment.IsPlain(launcherData.bundleVersion)
            ? Path.Combine(Application.PersistentDataPath, folderName, GetLauncherBundleName() + fileExtension)
            : null;

    // The opened package; a package that does not open is logged with its reason and gives null, as its opening on the
    // main thread did; any other failure (saving, say) ends the stage as if it had been thrown here.
    private static ScenePackage? Opened(Task<ScenePackage> opening)
    {
        if (opening.IsCompletedSuccessfully) return opening.Result;
        var failure = opening.Exception!.GetBaseException();
        if (failure is not ScenePackageException) ExceptionDispatchInfo.Throw(failure);
        Log.Error(failure.Message);
        return null;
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
