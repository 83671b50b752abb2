using Platform;
using Platform.Net;
using Platform.Packages;

public partial class Initial_PreloaderManager
{
    /// <summary>
    /// One download of the scene package into a temporary file beside its cache file. Once the body is in, whole and
    /// not empty, it is saved in place of the cache file and opened on a worker at once, without waiting for the stage to
    /// look in; the stage reads the outcome, and logs it, where it takes the download up.
    /// </summary>
    private sealed class PackageDownload : IDisposable
    {
        private readonly string temporary;
        private bool claimed;

        public PackageDownload(string address, string localPath)
        {
            Address = address;
            LocalPath = localPath;
            Directory.CreateDirectory(Path.GetDirectoryName(localPath)!);
            temporary = AtomicFile.TempPathFor(localPath);
            Request = WebRequest.Get(address).WriteBodyTo(temporary);
            Request.Completed += _ =>
            {
                var bodyArrived = Request.Result == WebRequestResult.Success && File.Exists(temporary) && new FileInfo(temporary).Length > 0;
                if (bodyArrived) Saving = ScenePackage.OpenInBackground(localPath, beforeOpening: () => AtomicFile.Commit(temporary, localPath));
            };
            Request.Send();
        }

        public string Address { get; }

        public string LocalPath { get; }

        public WebRequest Request { get; }

        /// <summary>
        /// Saving and opening the package, from the moment the request succeeded with a body, not empty, in the temporary
        /// file; null before, and for a download that ended otherwise.
        /// </summary>
        public Task<ScenePackage>? Saving { get; private set; }

        /// <summary>The opened package is the taker's to keep: disposing the download no longer closes it.</summary>
        public void Claim() => claimed = true;

        public void Dispose()
        {
            Request.Dispose();
            // Gone already once saved; otherwise what a failed or stopped download left.
            AtomicFile.TryDelete(temporary);
            if (!claimed && Saving is { } unclaimed) _ = unclaimed.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
    }
}
