using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Platform.Text;

/// <summary>
/// Turns a paragraph into glyphs: splits it into runs by the first face of the fallback chain that
/// covers each whole grapheme cluster (so marks stay with their base), then shapes each run with
/// HarfBuzz, with script and direction guessed from the run.
/// </summary>
internal sealed class TextShaper
{
    [ThreadStatic] private static TextShaper? shared;

    private readonly Buffer buffer = new();

    /// <summary>This thread's shaper; shaping reuses one HarfBuzz buffer.</summary>
    public static TextShaper Shared => shared ??= new TextShaper();

    /// <summary>
    /// Appends the glyphs of <paramref name="text"/>[<paramref name="start"/>..+<paramref name="length"/>]
    /// to <paramref name="output"/>; clusters are indices into <paramref name="text"/>.
    /// </summary>
    public void Shape(string text, int start, int length, FontAsset asset, bool bold, float fontSize, List<ShapedGlyph> output)
    {
        var end = start + length;
        var runStart = start;
        var runFace = -1;
        var position = start;
        while (position < end)
        {
            var clusterLength = StringInfo.GetNextTextElementLength(text.AsSpan(position, end - position));
            if (clusterLength <= 0) clusterLength = 1;
            var face = ChooseFace(asset, text.AsSpan(position, clusterLength), runFace);
            if (face != runFace && runFace >= 0)
            {
                ShapeRun(text, start, length, runStart, position - runStart, asset.Faces[runFace], bold, fontSize, output);
                runStart = position;
            }
            runFace = face;
            position += clusterLength;
        }
        if (runFace >= 0) ShapeRun(text, start, length, runStart, end - runStart, asset.Faces[runFace], bold, fontSize, output);
    }

    /// <summary>
    /// The first face that has every character of the cluster; spaces and punctuation stay in the
    /// current run when its face has them, so a word of one script and its punctuation shape together.
    /// </summary>
    private static int ChooseFace(FontAsset asset, ReadOnlySpan<char> cluster, int current)
    {
        var faces = asset.Faces;
        Rune.DecodeFromUtf16(cluster, out var first, out _);
        if (current >= 0 && IsNeutral(first) && CoversAll(faces[current].Regular, cluster)) return current;
        for (var i = 0; i < faces.Count; i++)
        {
            if (CoversAll(faces[i].Regular, cluster)) return i;
        }
        for (var i = 0; i < faces.Count; i++)
        {
            if (faces[i].Regular.Covers(first.Value)) return i;
        }
        return current >= 0 ? current : 0;
    }

    private static bool CoversAll(FontFace face, ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            if (IsDefaultIgnorable(rune.Value)) continue;
            if (!face.Covers(rune.Value)) return false;
        }
        return true;
    }

    private static bool IsNeutral(Rune rune) =>
        Rune.IsWhiteSpace(rune) || Rune.IsPunctuation(rune) || Rune.IsDigit(rune) || Rune.IsSymbol(rune);

    // Joiners and variation selectors change shaping but have no glyph of their own.
    private static bool IsDefaultIgnorable(int codepoint) =>
        codepoint is 0x00AD or 0x034F or (>= 0x200B and <= 0x200F) or (>= 0x2060 and <= 0x206F)
            or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or (>= 0xE0100 and <= 0xE01EF);

    private void ShapeRun(string text, int contextStart, int contextLength, int runStart, int runLength,
        FallbackFace link, bool bold, float fontSize, List<ShapedGlyph> output)
    {
        var face = link.For(bold);
        var fauxBold = link.NeedsFauxBold(bold);
        buffer.ClearContents();
        buffer.AddUtf16(text.AsSpan(contextStart, contextLength), runStart - contextStart, runLength);
        buffer.GuessSegmentProperties();
        if (face.Language is { } language) buffer.Language = language;
        face.Font.Shape(buffer, null);
        var scale = face.ScaleFor(fontSize);
        var extra = fauxBold ? GlyphRaster.FauxBoldAdvance(fontSize) : 0f;
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (var i = 0; i < infos.Length; i++)
        {
            var advance = positions[i].XAdvance * scale;
            output.Add(new ShapedGlyph(
                face,
                fauxBold,
                (int)infos[i].Codepoint,
                contextStart + (int)infos[i].Cluster,
                advance == 0f ? 0f : advance + extra,
                positions[i].XOffset * scale,
                -positions[i].YOffset * scale));
        }
    }
}
