/*
 * Stores the placement values that layout turns into a canvas rectangle. Each setter writes its
 * field and then marks the layout dirty without comparing values, so writing the same value again
 * also marks it; assigning a backing field directly would not.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The rectangle of a scene object: anchors in the parent's rectangle, pivot, anchored position,
/// size delta, local position offset and scale.
/// </summary>
public sealed class RectTransform : Component
{
    [SceneField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SceneField] private Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>
    /// Layout reads Y upward from the bottom edge: (0, 1) is the top left corner.
    /// </summary>
    [SceneField] private Vector2 pivot = new(0.5f, 0.5f);
    [SceneField] private Vector2 anchoredPosition;
    [SceneField] private Vector2 sizeDelta = new(100, 100);
    /// <summary>
    /// Layout uses X and Y only.
    /// </summary>
    [SceneField] private Vector3 localScale = Vector3.One;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; MarkLayoutDirty(); } }

    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; MarkLayoutDirty(); } }

    public Vector2 Pivot { get => pivot; set { pivot = value; MarkLayoutDirty(); } }

    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; MarkLayoutDirty(); } }

    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; MarkLayoutDirty(); } }

    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkLayoutDirty(); } }

    /// <summary>
    /// Starts true, so a new rectangle counts as changed.
    /// </summary>
    internal bool LayoutDirty { get; private set; } = true;

    internal void MarkLayoutDirty() => LayoutDirty = true;
}
