namespace Platform;

/// <summary>The running engine's screen: size in pixels and the safe area. The host sets them; tests may too.</summary>
public static class Screen
{
    private static ScreenState State => Engine.Current.Screen;

    public static int Width => State.Width;

    public static int Height => State.Height;

    /// <summary>The part of the screen clear of notches and rounded corners, in pixels; the whole screen by default.</summary>
    public static Rect SafeArea => State.SafeArea;

    public static void Set(int width, int height, Rect? safe = null) => State.Set(width, height, safe);
}
