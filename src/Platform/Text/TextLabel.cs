using System.Numerics;
using Platform.UI;

namespace Platform.Text;

/// <summary>
/// A text in the interface: shaped through its font asset's fallback chain, wrapped to its rectangle's
/// width, aligned in the rectangle and drawn from the glyph atlas. Null and empty text both draw
/// nothing but stay distinct. The text is laid out in the object's own units and scales with the
/// object and its ancestors, so a scale tween never wraps it differently. With <see cref="ShrinkToFit"/>
/// it takes the largest size of that range at which it fits its rectangle.
/// </summary>
public sealed class TextLabel : Graphic
{
    // Sizes that differ by float noise (a rectangle divided back by its scale) lay the text out the same.
    private const float SameSize = 0.01f;

    [SceneField] private string? text;
    [SceneField] private FontAsset? fontAsset;
    [SceneField] private FontMaterial? fontMaterial;
    [SceneField] private float fontSize = 36f;
    [SceneField] private TextAlignment alignment = TextAlignment.TopLeft;
    [SceneField] private FontStyles fontStyle = FontStyles.Normal;
    [SceneField] private FontSizeRange? shrinkToFit;

    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private bool layoutValid;
    private bool placed;
    private float layoutWidth;
    private float layoutHeight;
    private float appliedFontSize;
    private bool measureValid;
    private GlyphAtlas? placedIn;

    public string? Text
    {
        get => text;
        set
        {
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Invalidate();
        }
    }

    public FontAsset? FontAsset
    {
        get => fontAsset;
        set { if (!ReferenceEquals(fontAsset, value)) { fontAsset = value; Invalidate(); } }
    }

    /// <summary>Colours and outline of the glyphs; its <see cref="Text.FontMaterial.Name"/> is the label's material name.</summary>
    public FontMaterial? FontMaterial
    {
        get => fontMaterial;
        set { if (!ReferenceEquals(fontMaterial, value)) { fontMaterial = value; placed = false; } }
    }

    /// <summary>Em size in the object's own units; a label with <see cref="ShrinkToFit"/> takes its size from that range instead.</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = Math.Max(0f, value); Invalidate(); } }
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set { if (alignment != value) { alignment = value; placed = false; } }
    }

    /// <summary>The whole style; setting it replaces any earlier style.</summary>
    public FontStyles FontStyle
    {
        get => fontStyle;
        set { if (fontStyle != value) { fontStyle = value; Invalidate(); } }
    }

    /// <summary>The sizes to choose from so the text fits its rectangle; null: always <see cref="FontSize"/>.</summary>
    public FontSizeRange? ShrinkToFit
    {
        get => shrinkToFit;
        set { if (!ReferenceEquals(shrinkToFit, value)) { shrinkToFit = value; Invalidate(); } }
    }

    /// <summary>The size the text was last laid out at for drawing: <see cref="FontSize"/>, or the size chosen from <see cref="ShrinkToFit"/>.</summary>
    public float AppliedFontSize => layoutValid ? appliedFontSize : fontSize;

    /// <summary>Whether the text as last laid out for drawing fits its rectangle: no word split, no line too wide, not too tall.</summary>
    public bool Fits => !CanLayOut || layoutValid && Fitting(layoutHeight);

    /// <summary>Width of the text's widest line without wrapping at <see cref="FontSize"/>, in the object's own units.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureMeasured();
            return measure.Width;
        }
    }

    /// <summary>Height of the text without wrapping at <see cref="FontSize"/>, in the object's own units.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureMeasured();
            return measure.Height;
        }
    }

    /// <summary>Height of the text when wrapped to <paramref name="width"/>, at <see cref="FontSize"/>.</summary>
    public float GetPreferredHeight(float width)
    {
        if (!CanLayOut) return 0f;
        if (shrinkToFit is null)
        {
            EnsureLayout(width, float.PositiveInfinity);
            return layout.Height;
        }
        var wrapped = new TextLayout();
        wrapped.Build(text!, fontAsset!, fontSize, Bold, WrapWidth(width));
        return wrapped.Height;
    }

    /// <summary>How many lines the text takes at the width it was last drawn or measured at.</summary>
    internal int LineCount => layoutValid ? layout.Lines.Count : 0;

    internal TextLayout Layout => layout;

    private bool CanLayOut => !string.IsNullOrEmpty(text) && fontAsset is not null && (shrinkToFit?.Max ?? fontSize) > 0;

    private bool Bold => (fontStyle & FontStyles.Bold) != 0;

    protected override void Draw(DrawList list, Rect rect, float alpha)
    {
        if (!CanLayOut) return;
        var scale = SceneObject.RectTransform.CanvasScale;
        if (scale.X <= 0f || scale.Y <= 0f) return;
        var width = rect.Width / scale.X;
        var height = rect.Height / scale.Y;
        EnsureLayout(width, height);
        var atlas = GlyphAtlas.Shared;
        if (!placed || !ReferenceEquals(placedIn, atlas))
        {
            layout.Place(fontAsset!, appliedFontSize, WrapWidth(width), alignment, fontMaterial?.OutlineWidth ?? 0, atlas);
            placed = true;
            placedIn = atlas;
        }
        var vertical = (int)alignment / 3;
        var free = height - layout.Height;
        var top = rect.Y + scale.Y * vertical switch { 1 => free / 2f, 2 => free, _ => 0f };
        var tint = Color;
        tint = tint with { A = tint.A * alpha };
        if (fontMaterial is not null)
        {
            Emit(list, layout.OutlineQuads, rect.X, top, scale, fontMaterial.OutlineColor with { A = fontMaterial.OutlineColor.A * tint.A });
            tint *= fontMaterial.FaceColor;
        }
        Emit(list, layout.FaceQuads, rect.X, top, scale, tint);
    }

    private static void Emit(DrawList list, ReadOnlySpan<PlacedQuad> quads, float x, float y, Vector2 scale, Color color)
    {
        if (color.A <= 0f) return;
        foreach (ref readonly var quad in quads)
        {
            var d = quad.Destination;
            list.Add(quad.Page, quad.Source, new Rect(x + d.X * scale.X, y + d.Y * scale.Y, d.Width * scale.X, d.Height * scale.Y), color);
        }
    }

    private static float WrapWidth(float width) => width > 0 ? width : float.PositiveInfinity;

    private void EnsureLayout(float width, float height)
    {
        if (layoutValid && MathF.Abs(layoutWidth - width) < SameSize)
        {
            // Only a label that shrinks to fit lays out anew for another height.
            if (shrinkToFit is null) layoutHeight = height;
            if (shrinkToFit is null || layoutHeight == height || MathF.Abs(layoutHeight - height) < SameSize) return;
        }
        layoutWidth = width;
        layoutHeight = height;
        layoutValid = true;
        placed = false;
        if (shrinkToFit is null)
        {
            LayOutAt(fontSize);
            return;
        }
        LayOutFitting(shrinkToFit, height);
    }

    // The largest size of the range, in whole steps down from its maximum, at which the text fits: a binary
    // search, since a smaller size never needs more room.
    private void LayOutFitting(FontSizeRange range, float height)
    {
        var max = Math.Max(0f, range.Max);
        var min = Math.Min(Math.Max(range.Min, 1f), max);
        LayOutAt(max);
        if (Fitting(height) || max <= min) return;
        var steps = (int)MathF.Ceiling(max - min);
        var fitting = steps;
        var low = 1;
        var high = steps - 1;
        while (low <= high)
        {
            var step = (low + high) / 2;
            LayOutAt(max - step);
            if (Fitting(height))
            {
                fitting = step;
                high = step - 1;
            }
            else
            {
                low = step + 1;
            }
        }
        var size = fitting == steps ? min : max - fitting;
        if (appliedFontSize != size) LayOutAt(size);
    }

    private void LayOutAt(float size)
    {
        appliedFontSize = size;
        layout.Build(text!, fontAsset!, size, Bold, WrapWidth(layoutWidth));
    }

    private bool Fitting(float height) => !layout.Overflows && layout.Height <= height + SameSize;

    private void EnsureMeasured()
    {
        if (measureValid) return;
        if (CanLayOut) measure.Build(text!, fontAsset!, fontSize, Bold, float.PositiveInfinity);
        else measure.Clear();
        measureValid = true;
    }

    private void Invalidate()
    {
        layoutValid = false;
        measureValid = false;
        placed = false;
    }
}
