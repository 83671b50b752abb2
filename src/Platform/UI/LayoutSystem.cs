/*
 * Rebuilds canvas-space rectangles from registered cameras and canvases. Step repeats a pass of
 * LayOutAll followed by NotifyResized, because a resize callback can itself change rectangles.
 * LayOutAll filters and sorts into the two public order lists, then LayOut seeds each root canvas
 * and LayOutChildren recurses with the accumulated offset and scale. Record queues rectangles
 * whose size differs from the previous layout, and NotifyResized drains that queue. CanvasDrawer
 * and PointerInputSystem read the results, so both see the state of the last Step.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Computes the rectangles of every canvas in canvas units once per frame, in the layout phase, and keeps the
/// canvases and cameras in the order they draw. Rectangles whose size changed tell their object's behaviours.
/// </summary>
public sealed class LayoutSystem : IFrameSystem
{
    /// <summary>
    /// Bounds the passes in one Step, so callbacks that keep changing rectangles cannot loop
    /// forever; changes made in the last pass wait for the next Step.
    /// </summary>
    private const int MaxPasses = 4;

    private readonly List<Canvas> canvases = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Canvas> drawOrder = [];
    private readonly List<Camera> cameraOrder = [];
    private readonly List<RectTransform> resized = [];
    /// <summary>
    /// Refilled before each canvas sort so that the comparer only looks keys up.
    /// </summary>
    private readonly Dictionary<Canvas, (int Group, int Order, int Index)> sortKeys = [];
    private readonly SceneGraph graph;

    internal LayoutSystem(SceneGraph graph) => this.graph = graph;

    public FramePhase Phase => FramePhase.Layout;

    /// <summary>Enabled root canvases of enabled cameras (or of none), in draw order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> DrawOrder => drawOrder;

    /// <summary>Enabled cameras in draw order, as of the last layout.</summary>
    public IReadOnlyList<Camera> Cameras => cameraOrder;

    public void Step()
    {
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            // Read before the pass, so changes made while laying out count as well as those made
            // by resize callbacks; an unchanged counter ends the loop.
            var before = graph.RectChanges;
            LayOutAll();
            NotifyResized();
            if (graph.RectChanges == before) break;
        }
    }

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void Add(Camera camera) => cameras.Add(camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    private void LayOutAll()
    {
        cameraOrder.Clear();
        foreach (var camera in cameras)
        {
            if (camera.IsActiveAndEnabled) cameraOrder.Add(camera);
        }
        cameraOrder.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        drawOrder.Clear();
        foreach (var canvas in canvases)
        {
            // Non-root canvases get no entry of their own; LayOutChildren treats them like any
            // other child.
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var camera = canvas.Camera;
            if (camera != null && !camera.IsActiveAndEnabled) continue;
            drawOrder.Add(canvas);
        }
        // List.Sort is not stable: break ties by registration order, which is scene order.
        var keys = sortKeys;
        keys.Clear();
        for (var i = 0; i < drawOrder.Count; i++)
        {
            var canvas = drawOrder[i];
            var camera = canvas.Camera;
            // MaxValue sorts canvases without a camera after those of every camera. Keys compare
            // group first, then sort order, then index: (0, 5, 3) comes before (1, 0, 0), and (0,
            // 5, 1) before (0, 5, 3).
            var group = camera == null ? int.MaxValue : cameraOrder.IndexOf(camera!);
            keys[canvas] = (group, canvas.SortOrder, i);
        }
        drawOrder.Sort((a, b) => keys[a].CompareTo(keys[b]));

        foreach (var canvas in drawOrder) LayOut(canvas);
    }

    private void LayOut(Canvas canvas)
    {
        // A root canvas fills its reference resolution from the origin at scale one, whatever the
        // screen size; Letterbox maps those units to pixels.
        var rect = canvas.RectTransform;
        var size = canvas.ReferenceResolution;
        rect.CanvasRect = new Rect(0, 0, size.X, size.Y);
        rect.CanvasScale = Vector2.One;
        Record(rect, size);
        LayOutChildren(canvas.SceneObject, size, Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// Sizes passed down are unscaled, while offset and scale accumulate from the canvas root; a
    /// child's anchors therefore resolve against its parent's own units.
    /// </summary>
    private void LayOutChildren(SceneObject parent, Vector2 parentSize, Vector2 offset, Vector2 scale)
    {
        var group = parent.GetComponent<VerticalLayoutGroup>();
        // Arranging must precede the loop, which reads the children's rectangles.
        if (group is not null && group.IsActiveAndEnabled) group.Arrange(parentSize);
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Skips the whole subtree, which keeps the rectangles of its last layout.
            if (!child.ActiveInHierarchy) continue;
            var fitter = child.GetComponent<AspectRatioFitter>();
            // Fitting comes before LocalRectIn so that the rectangle read below includes its
            // effect.
            if (fitter is not null && fitter.IsActiveAndEnabled) fitter.Fit(parentSize);

            var rect = child.RectTransform;
            var local = rect.LocalRectIn(parentSize);
            var pivot = rect.Pivot;
            // Pivot Y counts upward from the bottom edge while rectangles run downward, hence 1 -
            // pivot.Y.
            var pivotPoint = new Vector2(local.X + pivot.X * local.Width, local.Y + (1 - pivot.Y) * local.Height);
            var ownScale = new Vector2(rect.LocalScale.X, rect.LocalScale.Y);
            // Scaling leaves the pivot point in place. A 100 x 50 rectangle at (10, 20) with a
            // centred pivot has its pivot point at (60, 45); at scale 2 its origin moves to (-40,
            // -5) and its size becomes 200 x 100.
            var origin = pivotPoint + ownScale * (local.Position - pivotPoint);
            var childOffset = offset + scale * origin;
            var childScale = scale * ownScale;
            rect.CanvasRect = Normalized(childOffset, childScale * local.Size);
            rect.CanvasScale = Vector2.Abs(childScale);
            Record(rect, local.Size);
            LayOutChildren(child, local.Size, childOffset, childScale);
        }
    }

    private void Record(RectTransform rect, Vector2 size)
    {
        // A first layout has no previous size and queues nothing. The size is unscaled, so a
        // change of scale alone does not notify either.
        var previous = rect.LaidOutSize;
        rect.LaidOutSize = size;
        if (previous is { } old && old != size) resized.Add(rect);
    }

    private void NotifyResized()
    {
        if (resized.Count == 0) return;
        // Copying and clearing first keeps the loop independent of changes that callbacks make to
        // the queue; the component list is copied below for the same reason.
        var batch = resized.ToArray();
        resized.Clear();
        foreach (var rect in batch)
        {
            if (!rect.IsAlive) continue;
            foreach (var component in rect.SceneObject.ComponentList.ToArray())
            {
                if (component is not Behaviour behaviour || !behaviour.IsActiveAndEnabled || !behaviour.Awoken) continue;
                try
                {
                    behaviour.NotifyRectChanged();
                }
                catch (Exception ex)
                {
                    Log.Error(ex, $"{behaviour}");
                }
            }
        }
    }

    /// <summary>
    /// A negative scale yields a negative size; this moves the position to the true top left. X 100
    /// with width -40 becomes X 60 with width 40.
    /// </summary>
    private static Rect Normalized(Vector2 position, Vector2 size)
    {
        if (size.X < 0) { position.X += size.X; size.X = -size.X; }
        if (size.Y < 0) { position.Y += size.Y; size.Y = -size.Y; }
        return new Rect(position.X, position.Y, size.X, size.Y);
    }
}
