namespace Platform;

/// <summary>The screen: size in pixels and the safe area. The host sets them; tests may too.</summary>
public static class Screen
{
    private static Rect? safeArea;

    public static int Width { get; private set; } = 540;

    public static int Height { get; private set; } = 960;

    /// <summary>The part of the screen clear of notches and rounded corners, in pixels; the whole screen by default.</summary>
    public static Rect SafeArea => safeArea ?? new Rect(0, 0, Width, Height);

    public static void Set(int width, int height, Rect? safe = null)
    {
        Width = width;
        Height = height;
        safeArea = safe;
    }

    internal static void Reset() => Set(540, 960);
}
