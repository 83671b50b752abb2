namespace Platform;

/// <summary>An engine's screen size and safe area, shown by <see cref="Screen"/>.</summary>
internal sealed class ScreenState
{
    private Rect? safeArea;

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public Rect SafeArea => safeArea ?? new Rect(0, 0, Width, Height);

    public void Set(int width, int height, Rect? safe)
    {
        Width = width;
        Height = height;
        safeArea = safe;
    }
}
