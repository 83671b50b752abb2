using System.Buffers.Binary;
using HarfBuzzSharp;
using StbTrueTypeSharp;

namespace Platform.Text;

/// <summary>
/// One face of a font file (a face of a collection by its index): HarfBuzz for shaping,
/// stb_truetype for metrics and rasterizing glyphs by index.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly FontFileData file;
    private readonly StbTrueType.stbtt_fontinfo info = new();
    private readonly Face face;
    private readonly Dictionary<int, bool> coverage = [];

    internal FontFace(FontFileData file, int index, string name, string? language)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        this.file = file;
        Name = name;
        Index = index;
        Language = string.IsNullOrEmpty(language) ? null : new Language(language);
        var offset = FaceOffset(file, index);
        if (offset < 0 || StbTrueType.stbtt_InitFont(info, file.Pointer, offset) == 0)
            throw new InvalidDataException($"{name}: no font face at index {index}.");
        face = new Face(file.Blob, index);
        Font = new Font(face);
        UnitsPerEm = face.UnitsPerEm;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascender = ascent;
        Descender = descent;
        LineGap = lineGap;
    }

    /// <summary>A face of a font file on disk (.ttf, .otf, or a .ttc with <paramref name="index"/>), mapped rather than read.</summary>
    public static FontFace FromFile(string path, int index = 0, string? language = null) =>
        new(FontFileData.Map(path), index, Path.GetFileName(path), language);

    /// <summary>File name of the face, for messages.</summary>
    public string Name { get; }

    /// <summary>Index of the face in its collection; 0 for a single font file.</summary>
    public int Index { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The language its shaping uses for scripts it is chosen for, when set.</summary>
    internal Language? Language { get; }

    internal Font Font { get; }

    /// <summary>The glyph of <paramref name="codepoint"/>, or 0 when the face has none.</summary>
    public int GetGlyphIndex(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(info, codepoint);

    /// <summary>Whether the face has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint)
    {
        if (!coverage.TryGetValue(codepoint, out var covered))
        {
            covered = GetGlyphIndex(codepoint) != 0;
            coverage[codepoint] = covered;
        }
        return covered;
    }

    /// <summary>Scale from font units to pixels for an em of <paramref name="size"/> pixels.</summary>
    public float ScaleFor(float size) => size / UnitsPerEm;

    /// <summary>
    /// Renders <paramref name="glyph"/> at an em of <paramref name="size"/> pixels as 8-bit coverage.
    /// The box is relative to the pen on the baseline, y down.
    /// </summary>
    internal byte[] Rasterize(int glyph, float size, out int x0, out int y0, out int width, out int height)
    {
        var scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, size);
        int ix0, iy0, ix1, iy1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &ix0, &iy0, &ix1, &iy1);
        x0 = ix0;
        y0 = iy0;
        width = ix1 - ix0;
        height = iy1 - iy0;
        if (width <= 0 || height <= 0)
        {
            width = height = 0;
            return [];
        }
        var pixels = new byte[width * height];
        fixed (byte* output = pixels)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(info, output, width, height, width, scale, scale, glyph);
        }
        return pixels;
    }

    public override string ToString() => Index == 0 ? Name : $"{Name}#{Index}";

    /// <summary>
    /// Where face <paramref name="index"/> starts in the file, or -1 when there is none or its table directory names
    /// bytes beyond the file's end: stb_truetype reads wherever the file points, and past a mapping's end is no memory.
    /// </summary>
    private static int FaceOffset(FontFileData file, int index)
    {
        var data = file.Pointer;
        var length = file.Length;
        const int HeaderLength = 12;
        const int TableRecordLength = 16;
        if (length < HeaderLength) return -1;
        if (data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f' && HeaderLength + 4L * ReadUInt32(data + 8) > length) return -1;
        var offset = StbTrueType.stbtt_GetFontOffsetForIndex(data, index);
        if (offset < 0 || offset + HeaderLength > length) return -1;
        var tables = ReadUInt16(data + offset + 4);
        if (offset + HeaderLength + (long)tables * TableRecordLength > length) return -1;
        for (var i = 0; i < tables; i++)
        {
            var record = data + offset + HeaderLength + i * TableRecordLength;
            if ((long)ReadUInt32(record + 8) + ReadUInt32(record + 12) > length) return -1;
        }
        return offset;
    }

    private static uint ReadUInt32(byte* at) => BinaryPrimitives.ReadUInt32BigEndian(new ReadOnlySpan<byte>(at, 4));

    private static ushort ReadUInt16(byte* at) => BinaryPrimitives.ReadUInt16BigEndian(new ReadOnlySpan<byte>(at, 2));
}
