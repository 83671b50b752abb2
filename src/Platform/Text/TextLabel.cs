using Platform.UI;

namespace Platform.Text;

/// <summary>
/// A text in the interface: shaped through its font asset's fallback chain, wrapped to its rectangle's
/// width, aligned in the rectangle and drawn from the glyph atlas. Null and empty text both draw
/// nothing but stay distinct.
/// </summary>
public sealed class TextLabel : Graphic
{
    [SceneField] private string? text;
    [SceneField] private FontAsset? fontAsset;
    [SceneField] private FontMaterial? fontMaterial;
    [SceneField] private float fontSize = 36f;
    [SceneField] private TextAlignment alignment = TextAlignment.TopLeft;
    [SceneField] private FontStyles fontStyle = FontStyles.Normal;

    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private bool layoutValid;
    private bool placed;
    private float layoutWidth;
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

    /// <summary>Em size in canvas units.</summary>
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

    /// <summary>Width of the text's widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureMeasured();
            return measure.Width;
        }
    }

    /// <summary>Height of the text without wrapping, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureMeasured();
            return measure.Height;
        }
    }

    /// <summary>Height of the text when wrapped to <paramref name="width"/>.</summary>
    public float GetPreferredHeight(float width)
    {
        if (!CanLayOut) return 0f;
        EnsureLayout(width);
        return layout.Height;
    }

    /// <summary>How many lines the text takes at the width it was last drawn or measured at.</summary>
    internal int LineCount => layoutValid ? layout.Lines.Count : 0;

    internal TextLayout Layout => layout;

    private bool CanLayOut => !string.IsNullOrEmpty(text) && fontAsset is not null && fontSize > 0;

    private bool Bold => (fontStyle & FontStyles.Bold) != 0;

    protected internal override void Draw(DrawList list, Rect rect, float alpha)
    {
        if (!CanLayOut) return;
        EnsureLayout(rect.Width);
        var atlas = GlyphAtlas.Shared;
        if (!placed || !ReferenceEquals(placedIn, atlas))
        {
            layout.Place(fontAsset!, fontSize, WrapWidth(rect.Width), alignment, fontMaterial?.OutlineWidth ?? 0, atlas);
            placed = true;
            placedIn = atlas;
        }
        var vertical = (int)alignment / 3;
        var free = rect.Height - layout.Height;
        var top = rect.Y + vertical switch { 1 => free / 2f, 2 => free, _ => 0f };
        var tint = Color;
        tint = tint with { A = tint.A * alpha };
        if (fontMaterial is not null)
        {
            Emit(list, layout.OutlineQuads, rect.X, top, fontMaterial.OutlineColor with { A = fontMaterial.OutlineColor.A * tint.A });
            tint *= fontMaterial.FaceColor;
        }
        Emit(list, layout.FaceQuads, rect.X, top, tint);
    }

    private static void Emit(DrawList list, ReadOnlySpan<PlacedQuad> quads, float x, float y, Color color)
    {
        if (color.A <= 0f) return;
        foreach (ref readonly var quad in quads)
        {
            var d = quad.Destination;
            list.Add(quad.Page, quad.Source, new Rect(x + d.X, y + d.Y, d.Width, d.Height), color);
        }
    }

    private static float WrapWidth(float width) => width > 0 ? width : float.PositiveInfinity;

    private void EnsureLayout(float width)
    {
        if (layoutValid && layoutWidth == width) return;
        layout.Build(text!, fontAsset!, fontSize, Bold, WrapWidth(width));
        layoutValid = true;
        layoutWidth = width;
        placed = false;
    }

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
