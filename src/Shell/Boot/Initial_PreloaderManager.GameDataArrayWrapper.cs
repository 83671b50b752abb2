public partial class Initial_PreloaderManager
{
    /// <summary>The root of the configuration text.</summary>
    private sealed class Initial_GameDataArrayWrapper
    {
        public Initial_LauncherData? launcherData = null;
    }
}
