/*
 * Gives the interface tests short ways to build canvases and placed objects, to click, and to get
 * at what the current engine draws. Image and Button build on Box, which turns top-left
 * coordinates into anchors and a position. Draw and Pointer read Engine.Current, so an engine must
 * be running first.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Builds interface objects for tests. The screen is set to the canvas size, so pixels are canvas units.</summary>
internal static class Ui
{
    public static void UseCanvasSizedScreen() => Screen.Set(1080, 1920);

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, Camera? camera = null)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Camera = camera;
        return canvas;
    }

    /// <summary>An object placed at (x, y, width, height) in its parent's units, origin top left, y down.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        // Positions count upward from the top left anchor, so a box 100 below the top edge needs
        // -100.
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
        return obj;
    }

    public static Image Image(SceneObject parent, string name, float x, float y, float width, float height) =>
        Box(parent, name, x, y, width, height).AddComponent<Image>();

    public static Button Button(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = Box(parent, name, x, y, width, height);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// With the anchors on the parent's corners and no offset or extra size, the object covers its
    /// parent whatever its pivot is.
    /// </summary>
    public static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Press and release both come before the single frame, so they fall into the same one.
    /// </summary>
    public static void Click(this PointerInputSystem pointer, Engine engine, Vector2 at)
    {
        pointer.Press(at);
        pointer.Release(at);
        engine.Frames(1);
    }

    public static FrameDrawing Draw() => Engine.Current.Canvases.Build();

    public static PointerInputSystem Pointer => Engine.Current.Pointer;
}
