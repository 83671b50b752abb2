using System.Runtime.InteropServices;

namespace Platform.Text;

/// <summary>
/// Shaped and broken lines of one text, and, once placed, the atlas quads that draw it. Lines break
/// at explicit newlines and, when a width is given, after spaces, around Chinese characters, or
/// between clusters when a word alone is too wide.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<ShapedGlyph> glyphs = [];
    private readonly List<TextLine> lines = [];
    private readonly List<PlacedQuad> faceQuads = [];
    private readonly List<PlacedQuad> outlineQuads = [];
    private string text = "";

    public IReadOnlyList<ShapedGlyph> Glyphs => glyphs;

    public IReadOnlyList<TextLine> Lines => lines;

    public ReadOnlySpan<PlacedQuad> FaceQuads => CollectionsMarshal.AsSpan(faceQuads);

    public ReadOnlySpan<PlacedQuad> OutlineQuads => CollectionsMarshal.AsSpan(outlineQuads);

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>Shapes <paramref name="value"/> and breaks it into lines no wider than <paramref name="maxWidth"/> (infinity: no wrapping).</summary>
    public void Build(string value, FontAsset asset, float fontSize, bool bold, float maxWidth)
    {
        Clear();
        text = value;
        if (value.Length == 0 || fontSize <= 0) return;
        var shaper = TextShaper.Shared;
        var paragraphStart = 0;
        while (paragraphStart <= value.Length)
        {
            var newline = value.IndexOf('\n', paragraphStart);
            var paragraphEnd = newline < 0 ? value.Length : newline;
            var contentEnd = paragraphEnd > paragraphStart && value[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            var first = glyphs.Count;
            shaper.Shape(value, paragraphStart, contentEnd - paragraphStart, asset, bold, fontSize, glyphs);
            BreakLines(first, glyphs.Count, contentEnd, maxWidth);
            if (newline < 0) break;
            paragraphStart = newline + 1;
        }
        foreach (var line in lines) Width = Math.Max(Width, line.Width);
        Height = lines.Count * asset.LineHeight * fontSize;
    }

    public void Clear()
    {
        text = "";
        glyphs.Clear();
        lines.Clear();
        faceQuads.Clear();
        outlineQuads.Clear();
        Width = Height = 0;
    }

    /// <summary>
    /// Places the lines in a box of <paramref name="boxWidth"/> by the alignment's horizontal part and
    /// looks every glyph up in <paramref name="atlas"/>.
    /// </summary>
    public void Place(FontAsset asset, float fontSize, float boxWidth, TextAlignment alignment, int outline, GlyphAtlas atlas)
    {
        faceQuads.Clear();
        outlineQuads.Clear();
        var pixelSize = GlyphRaster.PixelSizeFor(fontSize);
        var scale = fontSize / pixelSize;
        var lineHeight = asset.LineHeight * fontSize;
        var ascender = asset.Ascender * fontSize;
        var horizontal = (int)alignment % 3;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var free = float.IsFinite(boxWidth) ? boxWidth - line.Width : 0f;
            var penX = horizontal switch { 1 => free / 2f, 2 => free, _ => 0f };
            var baseline = l * lineHeight + ascender;
            for (var i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
            {
                var glyph = glyphs[i];
                var x = penX + glyph.OffsetX;
                var y = baseline + glyph.OffsetY;
                Add(faceQuads, atlas.Get(glyph.Face, glyph.Glyph, pixelSize, glyph.FauxBold), x, y, scale);
                if (outline > 0) Add(outlineQuads, atlas.Get(glyph.Face, glyph.Glyph, pixelSize, glyph.FauxBold, outline), x, y, scale);
                penX += glyph.Advance;
            }
        }
    }

    private static void Add(List<PlacedQuad> quads, AtlasGlyph entry, float x, float y, float scale)
    {
        if (entry.Page is null) return;
        quads.Add(new PlacedQuad(entry.Page, entry.Source,
            new Rect(x + entry.OffsetX * scale, y + entry.OffsetY * scale, entry.Source.Width * scale, entry.Source.Height * scale)));
    }

    // Greedy: a line takes clusters while they fit; an overflowing cluster moves the line's tail
    // from the last break opportunity (or, with none, the cluster itself) to the next line.
    private void BreakLines(int first, int end, int paragraphEnd, float maxWidth)
    {
        var lineStart = first;
        var lastBreak = -1;
        var x = 0f;
        var i = first;
        while (i < end)
        {
            var clusterEnd = i + 1;
            while (clusterEnd < end && glyphs[clusterEnd].Cluster == glyphs[i].Cluster) clusterEnd++;
            var width = 0f;
            for (var g = i; g < clusterEnd; g++) width += glyphs[g].Advance;
            var space = IsSpace(glyphs[i].Cluster);
            if (!space && x + width > maxWidth && i > lineStart)
            {
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                EndLine(lineStart, breakAt);
                lineStart = breakAt;
                lastBreak = -1;
                x = 0f;
                for (var g = lineStart; g < i; g++) x += glyphs[g].Advance;
            }
            x += width;
            var nextCluster = clusterEnd < end ? glyphs[clusterEnd].Cluster : paragraphEnd;
            if (space || IsCjk(glyphs[i].Cluster) || (clusterEnd < end && IsCjk(nextCluster))) lastBreak = clusterEnd;
            i = clusterEnd;
        }
        EndLine(lineStart, end);
    }

    private void EndLine(int start, int end)
    {
        var width = 0f;
        var visibleEnd = end;
        while (visibleEnd > start && IsSpace(glyphs[visibleEnd - 1].Cluster)) visibleEnd--;
        for (var g = start; g < visibleEnd; g++) width += glyphs[g].Advance;
        lines.Add(new TextLine(start, end - start, width));
    }

    private bool IsSpace(int index) => index < text.Length && char.IsWhiteSpace(text[index]);

    // Chinese and Japanese text breaks between any two characters.
    private bool IsCjk(int index)
    {
        if (index >= text.Length) return false;
        var c = text[index];
        return c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF') || char.IsHighSurrogate(c) && index + 1 < text.Length && char.ConvertToUtf32(c, text[index + 1]) is >= 0x20000 and <= 0x3FFFF;
    }
}
