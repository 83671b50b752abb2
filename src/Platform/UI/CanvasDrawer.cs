using System.Runtime.CompilerServices;

namespace Platform.UI;

/// <summary>
/// Builds the frame's draw lists from the last layout: every drawn canvas is walked in draw order (depth first,
/// later siblings on top), and each enabled graphic draws with the opacity of its enclosing canvas groups.
/// Headless: the window host draws the result, tests and benchmarks read it.
/// </summary>
public sealed class CanvasDrawer
{
    private readonly LayoutSystem layout;
    private readonly ConditionalWeakTable<Canvas, CanvasDrawing> drawings = [];
    private readonly FrameDrawing frame = new();

    internal CanvasDrawer(LayoutSystem layout) => this.layout = layout;

    /// <summary>Builds the drawing of the current frame. The result is reused by the next call.</summary>
    public FrameDrawing Build()
    {
        frame.CameraList.Clear();
        frame.CanvasList.Clear();
        foreach (var camera in layout.Cameras)
        {
            if (camera.IsActiveAndEnabled) frame.CameraList.Add(camera);
        }
        foreach (var canvas in layout.DrawOrder)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var drawing = drawings.GetValue(canvas, static c => new CanvasDrawing(c));
            drawing.Camera = canvas.Camera == null ? null : canvas.Camera;
            drawing.List.Clear();
            Walk(canvas.SceneObject, drawing.List, 1f, isRoot: true);
            frame.CanvasList.Add(drawing);
        }
        return frame;
    }

    private static void Walk(SceneObject obj, DrawList list, float alpha, bool isRoot)
    {
        if (!obj.IsAlive || !obj.ActiveSelf) return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha *= group.Alpha;
                    break;
                case Canvas { Enabled: false } when !isRoot:
                    return;
            }
        }
        if (alpha <= 0f) return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            try
            {
                graphic.DrawInto(list, obj.RectTransform.CanvasRect, alpha);
            }
            catch (Exception ex)
            {
                Log.Error(ex, $"Drawing {graphic} failed");
            }
        }
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], list, alpha, isRoot: false);
    }
}
