using System.Runtime.InteropServices;

namespace Platform.Text;

/// <summary>
/// Shaped and broken lines of one text, and, once placed, the atlas quads that draw it. Lines break
/// at explicit newlines and, when a width is given, where the Unicode line-breaking rules allow
/// (<see cref="LineBreaker"/>), or between clusters when a word alone is too wide.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<ShapedGlyph> glyphs = [];
    private readonly List<TextLine> lines = [];
    private readonly List<PlacedQuad> faceQuads = [];
    private readonly List<PlacedQuad> outlineQuads = [];
    private readonly List<int> opportunities = [];
    private string text = "";
    // The break opportunities depend on the text alone: a label trying sizes to fit finds them once.
    private string? opportunitiesOf;

    public IReadOnlyList<ShapedGlyph> Glyphs => glyphs;

    public IReadOnlyList<TextLine> Lines => lines;

    public ReadOnlySpan<PlacedQuad> FaceQuads => CollectionsMarshal.AsSpan(faceQuads);

    public ReadOnlySpan<PlacedQuad> OutlineQuads => CollectionsMarshal.AsSpan(outlineQuads);

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>Whether some word had to be split between lines, or a single cluster is wider than the width.</summary>
    public bool Overflows { get; private set; }

    /// <summary>Shapes <paramref name="value"/> and breaks it into lines no wider than <paramref name="maxWidth"/> (infinity: no wrapping).</summary>
    public void Build(string value, FontAsset asset, float fontSize, bool bold, float maxWidth)
    {
        Clear();
        text = value;
        if (value.Length == 0 || fontSize <= 0) return;
        var findBreaks = float.IsFinite(maxWidth) && !ReferenceEquals(opportunitiesOf, value);
        if (findBreaks)
        {
            opportunities.Clear();
            opportunitiesOf = null;
        }
        var shaper = TextShaper.Shared;
        var paragraphStart = 0;
        while (paragraphStart <= value.Length)
        {
            var newline = value.IndexOf('\n', paragraphStart);
            var paragraphEnd = newline < 0 ? value.Length : newline;
            var contentEnd = paragraphEnd > paragraphStart && value[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            var first = glyphs.Count;
            shaper.Shape(value, paragraphStart, contentEnd - paragraphStart, asset, bold, fontSize, glyphs);
            if (findBreaks) LineBreaker.Shared.Find(value, paragraphStart, contentEnd - paragraphStart, opportunities);
            BreakLines(first, glyphs.Count, maxWidth);
            if (newline < 0) break;
            paragraphStart = newline + 1;
        }
        if (findBreaks) opportunitiesOf = value;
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
        Overflows = false;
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

    // Greedy: a line takes clusters while they fit. An overflowing cluster ends the line at its last break
    // opportunity, and the clusters after it are taken again on the next line; a line without one is cut
    // before the cluster, splitting a word.
    private void BreakLines(int first, int end, float maxWidth)
    {
        var lineStart = first;
        var lastBreak = -1;
        var x = 0f;
        var i = first;
        while (i < end)
        {
            var cluster = glyphs[i].Cluster;
            var clusterEnd = i + 1;
            while (clusterEnd < end && glyphs[clusterEnd].Cluster == cluster) clusterEnd++;
            if (i > lineStart && opportunities.BinarySearch(cluster) >= 0) lastBreak = i;
            var width = 0f;
            for (var g = i; g < clusterEnd; g++) width += glyphs[g].Advance;
            var overflowing = !IsSpace(cluster) && x + width > maxWidth;
            if (overflowing && i > lineStart)
            {
                if (lastBreak > lineStart)
                {
                    EndLine(lineStart, lastBreak);
                    lineStart = i = lastBreak;
                }
                else
                {
                    Overflows = true;
                    EndLine(lineStart, i);
                    lineStart = i;
                }
                lastBreak = -1;
                x = 0f;
                continue;
            }
            if (overflowing) Overflows = true;
            x += width;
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
}
