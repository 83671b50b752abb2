using Icu;

namespace Platform.Text;

/// <summary>
/// Where a line may break, by the Unicode line-breaking rules as ICU applies them: after spaces and hyphens,
/// between words of Thai by ICU's dictionary, between Chinese characters but never before closing punctuation
/// (nor after opening punctuation).
/// </summary>
internal sealed class LineBreaker
{
    [ThreadStatic] private static LineBreaker? shared;

    private static readonly Lazy<bool> IcuLoaded = new(LoadIcu);

    // Each thread has its own iterator: an ICU break iterator must not be used from two threads at once.
    private readonly BreakIterator? iterator;

    private LineBreaker()
    {
        if (IcuLoaded.Value) iterator = BreakIterator.CreateLineInstance(new Locale(""));
    }

    /// <summary>This thread's line breaker.</summary>
    public static LineBreaker Shared => shared ??= new LineBreaker();

    /// <summary>
    /// Appends to <paramref name="opportunities"/>, in increasing order, the indices of <paramref name="text"/>
    /// inside (<paramref name="start"/>, <paramref name="start"/> + <paramref name="length"/>) where a new line may begin.
    /// </summary>
    public void Find(string text, int start, int length, List<int> opportunities)
    {
        if (length <= 1) return;
        if (iterator is null)
        {
            for (var i = start + 1; i < start + length; i++)
            {
                if (char.IsWhiteSpace(text[i - 1]) && !char.IsWhiteSpace(text[i])) opportunities.Add(i);
            }
            return;
        }
        iterator.SetText(start == 0 && length == text.Length ? text : text.Substring(start, length));
        foreach (var boundary in iterator.Boundaries)
        {
            if (boundary > 0 && boundary < length) opportunities.Add(start + boundary);
        }
    }

    // Loading can fail in many ways (no library, a library without the expected entry points, no data):
    // every one of them leaves the labels readable, broken at spaces.
    private static bool LoadIcu()
    {
        try
        {
            Wrapper.Init();
            using var probe = BreakIterator.CreateLineInstance(new Locale(""));
            probe.SetText("a b");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"ICU could not be loaded ({ex.Message}); lines break at spaces only. Install the system's ICU library (Debian: the libicuNN package of the release).");
            return false;
        }
    }
}
