using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Stacks the active children of its object from the top down, with padding and spacing. Switched off, it
/// leaves the children where it last put them.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    [SceneField] private float left;
    [SceneField] private float right;
    [SceneField] private float top;
    [SceneField] private float bottom;
    [SceneField] private float spacing;
    [SceneField] private TextAnchor childAlignment = TextAnchor.UpperLeft;
    [SceneField] private bool childControlWidth;
    [SceneField] private bool childControlHeight;
    [SceneField] private bool childForceExpandWidth;
    [SceneField] private bool childForceExpandHeight;

    public Padding Padding
    {
        get => new() { Left = left, Right = right, Top = top, Bottom = bottom };
        set => (left, right, top, bottom) = (value.Left, value.Right, value.Top, value.Bottom);
    }

    public float Spacing { get => spacing; set => spacing = value; }

    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    /// <summary>Children take the group's inner width (or, with force-expand off, keep their own).</summary>
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }

    /// <summary>Children's heights are set by the group: their own, or a share of the free height with force-expand.</summary>
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }

    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }

    /// <summary>Places the children inside a rectangle of <paramref name="size"/>.</summary>
    internal void Arrange(Vector2 size)
    {
        var children = new List<RectTransform>();
        foreach (var child in SceneObject.ChildList)
        {
            if (child.IsAlive && child.ActiveSelf) children.Add(child.RectTransform);
        }
        if (children.Count == 0) return;

        var innerWidth = size.X - left - right;
        var innerHeight = size.Y - top - bottom;
        var heights = new float[children.Count];
        var total = spacing * (children.Count - 1);
        for (var i = 0; i < children.Count; i++)
        {
            heights[i] = children[i].SizeIn(size).Y;
            total += heights[i];
        }
        if (childControlHeight && childForceExpandHeight && total < innerHeight)
        {
            var extra = (innerHeight - total) / children.Count;
            for (var i = 0; i < heights.Length; i++) heights[i] += extra;
            total = innerHeight;
        }

        var (column, row) = ((int)childAlignment % 3, (int)childAlignment / 3);
        var y = top + (innerHeight - total) * row / 2f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var width = childControlWidth && childForceExpandWidth ? innerWidth : child.SizeIn(size).X;
            if (childControlWidth && !childForceExpandWidth) width = Math.Min(width, innerWidth);
            var x = left + (innerWidth - width) * column / 2f;
            var pivot = child.Pivot;
            // Anchored to the top left corner: positions count from there, y up.
            var position = new Vector2(x + pivot.X * width, -(y + (1 - pivot.Y) * heights[i]));
            child.Drive(new Vector2(0, 1), new Vector2(0, 1), position, new Vector2(width, heights[i]));
            y += heights[i] + spacing;
        }
    }
}
