using System.Numerics;
using Platform.UI;

namespace Platform.Tweens;

/// <summary>Tweens of interface properties, each bound to the component it animates.</summary>
public static class TweenShortcuts
{
    /// <summary>Moves the rectangle's anchored position to <paramref name="end"/>.</summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchoredPosition, value => rect.AnchoredPosition = value, end, duration).SetTarget(rect);

    /// <summary>Scales the rectangle to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this RectTransform rect, Vector3 end, float duration) =>
        Tween.To(() => rect.LocalScale, value => rect.LocalScale = value, end, duration).SetTarget(rect);

    /// <summary>Scales the rectangle uniformly to <paramref name="end"/> on all three axes.</summary>
    public static ValueTween<Vector3> TweenScale(this RectTransform rect, float end, float duration) =>
        rect.TweenScale(new Vector3(end), duration);

    /// <summary>Fades the group's opacity to <paramref name="end"/>.</summary>
    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tween.To(() => group.Alpha, value => group.Alpha = value, end, duration).SetTarget(group);

    /// <summary>Fades the graphic's colour opacity to <paramref name="end"/>, leaving red, green and blue alone.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic graphic, float end, float duration) =>
        Tween.To(() => graphic.Color.A, value => graphic.Color = graphic.Color.WithAlpha(value), end, duration).SetTarget(graphic);

    /// <summary>Changes the graphic's colour to <paramref name="end"/>.</summary>
    public static ValueTween<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(() => graphic.Color, value => graphic.Color = value, end, duration).SetTarget(graphic);
}
