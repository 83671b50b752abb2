/*
 * Builds a PNG in memory and returns its bytes. Encode puts a filter byte before each pixel row,
 * compresses the rows into one zlib stream and has WriteChunk frame the header, data and end
 * chunks. WriteChunk adds each chunk's length and a checksum, which Crc computes from the shared
 * table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Rendering;

/// <summary>Writes RGBA pixels (rows from the top) as a PNG file.</summary>
internal static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        // Each row takes one filter byte plus four bytes per pixel: 2x3 pixels need (2 * 4 + 1) *
        // 3 = 27 bytes.
        var raw = new byte[(width * 4 + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (width * 4 + 1);
            // Filter type 0 stores the row unchanged.
            raw[row] = 0;
            rgba.Slice(y * width * 4, width * 4).CopyTo(raw.AsSpan(row + 1));
        }
        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final bytes, so this must happen before compressed
        // is read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(raw);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, compressed.ToArray());
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        // The checksum covers type and data but not the length; it starts with all bits set and is
        // inverted when written.
        var crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, ~crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Works out the checksum step for each byte value bit by bit, so Crc needs one lookup per
    /// byte.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
