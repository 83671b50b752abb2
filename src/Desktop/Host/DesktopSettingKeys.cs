namespace Desktop.Host;

/// <summary>The settings the program itself reads, by key.</summary>
internal static class DesktopSettingKeys
{
    public const string WindowWidth = "Window:Width";

    public const string WindowHeight = "Window:Height";

    /// <summary>The scene the program opens first.</summary>
    public const string FirstScene = "App:FirstScene";

    /// <summary>The persistent data directory, when no --data-dir is given.</summary>
    public const string DataDir = "App:DataDir";

    /// <summary>True lets web pages open in the system browser.</summary>
    public const string OpenInSystemBrowser = "WebView:OpenInSystemBrowser";

    /// <summary>A script of pointer events played into the window.</summary>
    public const string InputScript = "Input:Script";
}
