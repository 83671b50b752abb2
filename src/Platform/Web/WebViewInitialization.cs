namespace Platform.Web;

/// <summary>The start of a <see cref="WebView"/>: done on the main thread, with <see cref="Error"/> set when it failed.</summary>
public sealed class WebViewInitialization : AsyncOperation
{
    /// <summary>Why the view could not start; null while it starts and after success.</summary>
    public string? Error { get; private set; }

    /// <summary>True once done without an error.</summary>
    public bool Succeeded => IsDone && Error is null;

    internal void Finish(string? error)
    {
        Error = error;
        Complete();
    }
}
