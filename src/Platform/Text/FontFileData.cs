using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HarfBuzzSharp;

namespace Platform.Text;

/// <summary>The bytes of a font file, pinned for stb_truetype and shared with HarfBuzz.</summary>
internal sealed unsafe class FontFileData
{
    private readonly byte[] bytes;

    private FontFileData(byte[] bytes)
    {
        this.bytes = bytes;
        Pointer = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(bytes));
        Blob = new Blob((IntPtr)Pointer, bytes.Length, MemoryMode.ReadOnly);
        Blob.MakeImmutable();
    }

    public byte* Pointer { get; }

    public Blob Blob { get; }

    public int Length => bytes.Length;

    /// <summary>Copies the file into memory that the garbage collector never moves.</summary>
    public static FontFileData Read(ReadOnlySpan<byte> content)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(content.Length, pinned: true);
        content.CopyTo(pinned);
        return new FontFileData(pinned);
    }

    public static FontFileData Read(Stream stream)
    {
        if (stream.CanSeek)
        {
            var pinned = GC.AllocateUninitializedArray<byte>(checked((int)(stream.Length - stream.Position)), pinned: true);
            stream.ReadExactly(pinned);
            return new FontFileData(pinned);
        }
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Read(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }
}
