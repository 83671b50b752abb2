using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>Pointer input for interface tests; the screen is canvas sized, so pixels are canvas units.</summary>
internal static class Ui
{
    public static PointerInputSystem Pointer => Engine.Current.Pointer;

    public static Vector2 Centre(Component component)
    {
        var rect = component.RectTransform.CanvasRect;
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>Presses and releases over <paramref name="component"/> in two frames.</summary>
    public static void Tap(Engine engine, Component component)
    {
        Press(engine, component);
        Release(engine, Centre(component));
    }

    public static void Press(Engine engine, Component component)
    {
        Pointer.Press(Centre(component));
        engine.Frames(1);
    }

    public static void Release(Engine engine, Vector2 at)
    {
        Pointer.Release(at);
        engine.Frames(1);
    }
}
