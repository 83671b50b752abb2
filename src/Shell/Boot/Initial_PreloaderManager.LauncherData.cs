public partial class Initial_PreloaderManager
{
    /// <summary>The launcher record: names and versions from which file names and the version text are built.</summary>
    public sealed class Initial_LauncherData
    {
        public string? forceUpdate;
        public bool needUpgrade;
        public string? bundleName = "velmarin-";
        public string? buildVersion;
        public string? bundleVersion;
        public string? dllVersion;
    }
}
