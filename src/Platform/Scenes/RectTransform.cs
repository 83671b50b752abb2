using System.Numerics;

namespace Platform;

/// <summary>
/// The rectangle of a scene object: anchors in the parent's rectangle, pivot, anchored position,
/// size delta, local position offset and scale.
/// </summary>
/// <remarks>
/// Anchors, pivot and positions count upward: (0, 0) is the bottom left of the parent, (1, 1) its top right,
/// and a positive y moves up. The computed <see cref="CanvasRect"/> is in canvas units with the origin at the
/// top left and y down, which is what drawing and hit testing use.
/// </remarks>
public sealed class RectTransform : Component
{
    [SceneField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SceneField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SceneField] private Vector2 pivot = new(0.5f, 0.5f);
    [SceneField] private Vector2 anchoredPosition;
    [SceneField] private Vector2 sizeDelta = new(100, 100);
    [SceneField] private Vector3 localScale = Vector3.One;
    private float localZ;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; MarkLayoutDirty(); } }

    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; MarkLayoutDirty(); } }

    public Vector2 Pivot { get => pivot; set { pivot = value; MarkLayoutDirty(); } }

    /// <summary>The pivot's offset from the point the anchors give it, y up.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; MarkLayoutDirty(); } }

    /// <summary>The size beyond the span between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; MarkLayoutDirty(); } }

    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkLayoutDirty(); } }

    /// <summary>The pivot's position relative to the parent's pivot, y up; z is kept as given.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var xy = AnchorReferenceFromParentPivot() + anchoredPosition;
            return new Vector3(xy, localZ);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReferenceFromParentPivot();
            localZ = value.Z;
            MarkLayoutDirty();
        }
    }

    /// <summary>Width and height in the object's own units (before scaling), from the parent's current size.</summary>
    public Vector2 Size => OwnSize ?? SizeIn(ParentSize);

    /// <summary>The rectangle in canvas units (origin top left, y down, scales applied), as of the last layout.</summary>
    public Rect CanvasRect { get; internal set; }

    /// <summary>
    /// The scale from the object's own units to canvas units: its own scale times its ancestors', without sign,
    /// as of the last layout. <see cref="CanvasRect"/> is the object's <see cref="Size"/> times this.
    /// </summary>
    public Vector2 CanvasScale { get; internal set; } = Vector2.One;

    /// <summary>Sets the size along one axis, keeping the anchors: the size delta takes up the difference.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize;
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        MarkLayoutDirty();
    }

    /// <summary>The size the last layout gave this object; null before its first layout.</summary>
    internal Vector2? LaidOutSize { get; set; }

    internal void MarkLayoutDirty() => SceneObject.Graph.CountRectChange();

    /// <summary>Sets the placement on behalf of a layout controller; counts as a change only when something differs.</summary>
    internal void Drive(Vector2 min, Vector2 max, Vector2 position, Vector2 delta)
    {
        if (min == anchorMin && max == anchorMax && position == anchoredPosition && delta == sizeDelta) return;
        anchorMin = min;
        anchorMax = max;
        anchoredPosition = position;
        sizeDelta = delta;
        MarkLayoutDirty();
    }

    internal Vector2 SizeIn(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + sizeDelta;

    /// <summary>
    /// The rectangle inside a parent of <paramref name="parentSize"/>, in the parent's own units with the origin
    /// at the parent's top left and y down.
    /// </summary>
    internal Rect LocalRectIn(Vector2 parentSize)
    {
        var size = SizeIn(parentSize);
        var anchorPoint = Vector2.Lerp(anchorMin, anchorMax, pivot) * parentSize;
        var pivotUp = anchorPoint + anchoredPosition;
        var minUp = pivotUp - pivot * size;
        return new Rect(minUp.X, parentSize.Y - (minUp.Y + size.Y), size.X, size.Y);
    }

    // A component of the object may fix its size (a root canvas: its reference resolution).
    private Vector2? OwnSize
    {
        get
        {
            foreach (var component in SceneObject.ComponentList)
            {
                if (component is IRectSizeSource { RectSize: { } size }) return size;
            }
            return null;
        }
    }

    private Vector2 ParentSize => SceneObject.Parent?.RectTransform.Size ?? Vector2.Zero;

    private Vector2 AnchorReferenceFromParentPivot()
    {
        var parent = SceneObject.Parent?.RectTransform;
        if (parent is null) return Vector2.Zero;
        var parentSize = parent.Size;
        return Vector2.Lerp(anchorMin, anchorMax, pivot) * parentSize - parent.pivot * parentSize;
    }
}
