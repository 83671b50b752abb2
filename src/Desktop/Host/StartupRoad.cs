namespace Desktop.Host;

/// <summary>How far the start-up road got, read from what its manager exposes.</summary>
internal static class StartupRoad
{
    /// <summary>The last step of the road that was reached, as words for a log line.</summary>
    public static string LastStep()
    {
        var manager = Initial_PreloaderManager.Instance;
        if (manager == null) return "nothing: the first scene has no start-up road";
        if (manager.GetMinigameJsonFromDll() is null) return "the code module stage (the launcher's code module was not loaded)";
        if (manager.Bundle is null) return "the scene package stage (the launcher's scene package was not opened)";
        if (manager.asyncLoad is not { } load) return "the scene stage (the launcher scene's load had not begun)";
        if (!load.AllowActivation) return "the scene stage (the launcher scene was held back while a popup was open)";
        return "the scene stage (the launcher scene was loading)";
    }
}
