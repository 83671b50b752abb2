using System.Numerics;

namespace Platform.UI;

/// <summary>Keeps its object's rectangle at a ratio of width to height, by the chosen mode.</summary>
public sealed class AspectRatioFitter : Behaviour
{
    [SceneField] private AspectMode aspectMode;
    [SceneField] private float aspectRatio = 1f;

    public AspectMode AspectMode
    {
        get => aspectMode;
        set { aspectMode = value; RectTransform.MarkLayoutDirty(); }
    }

    /// <summary>Width divided by height.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set { aspectRatio = value; RectTransform.MarkLayoutDirty(); }
    }

    /// <summary>Sets the rectangle for a parent of <paramref name="parentSize"/>.</summary>
    internal void Fit(Vector2 parentSize)
    {
        if (!(aspectRatio > 0) || !float.IsFinite(aspectRatio)) return;
        var rect = RectTransform;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
            {
                var width = rect.SizeIn(parentSize).X;
                var delta = rect.SizeDelta with { Y = width / aspectRatio - parentSize.Y * (rect.AnchorMax.Y - rect.AnchorMin.Y) };
                rect.Drive(rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, delta);
                break;
            }
            case AspectMode.HeightControlsWidth:
            {
                var height = rect.SizeIn(parentSize).Y;
                var delta = rect.SizeDelta with { X = height * aspectRatio - parentSize.X * (rect.AnchorMax.X - rect.AnchorMin.X) };
                rect.Drive(rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, delta);
                break;
            }
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                if (parentSize.X <= 0 || parentSize.Y <= 0) return;
                var size = new Vector2(parentSize.X, parentSize.X / aspectRatio);
                var wider = size.Y < parentSize.Y;
                // Fitting inside keeps the axis that would overflow; enveloping grows the one that falls short.
                if ((aspectMode == AspectMode.FitInParent) != wider) size = new Vector2(parentSize.Y * aspectRatio, parentSize.Y);
                rect.Drive(Vector2.Zero, Vector2.One, Vector2.Zero, size - parentSize);
                break;
            }
        }
    }
}
