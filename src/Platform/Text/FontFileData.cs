using System.IO.MemoryMappedFiles;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HarfBuzzSharp;

namespace Platform.Text;

/// <summary>
/// The bytes of a font file, shared by stb_truetype and HarfBuzz. A file on disk is mapped, so only the pages its faces
/// touch are ever read (a collection's unused faces, a fallback face no text needs); other content is copied into
/// memory the garbage collector never moves.
/// </summary>
internal sealed unsafe class FontFileData
{
    // What keeps the bytes where Pointer shows them: the pinned array, or the mapped view.
    private readonly object owner;

    private FontFileData(byte* pointer, long length, object owner)
    {
        this.owner = owner;
        Pointer = pointer;
        Length = length;
        Blob = new Blob((IntPtr)pointer, checked((int)length), MemoryMode.ReadOnly);
        Blob.MakeImmutable();
    }

    public byte* Pointer { get; }

    public Blob Blob { get; }

    public long Length { get; }

    /// <summary>Whether the bytes are the file's own pages rather than a copy.</summary>
    public bool IsMapped => owner is MemoryMappedViewAccessor;

    /// <summary>Copies the content into memory that the garbage collector never moves.</summary>
    public static FontFileData Read(ReadOnlySpan<byte> content)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(content.Length, pinned: true);
        content.CopyTo(pinned);
        return Pinned(pinned);
    }

    /// <summary>Maps a file stream's file; reads any other stream whole.</summary>
    public static FontFileData Read(Stream stream)
    {
        if (stream is FileStream file && file.Position == 0 && file.Length > 0) return Map(file);
        if (stream.CanSeek)
        {
            var pinned = GC.AllocateUninitializedArray<byte>(checked((int)(stream.Length - stream.Position)), pinned: true);
            stream.ReadExactly(pinned);
            return Pinned(pinned);
        }
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Read(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>Maps the file at <paramref name="path"/> read-only.</summary>
    public static FontFileData Map(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return file.Length > 0 ? Map(file) : Read(ReadOnlySpan<byte>.Empty);
    }

    // A view outlives its mapping and the file's stream; it is unmapped when this data is collected.
    private static FontFileData Map(FileStream file)
    {
        using var mapping = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
        var view = mapping.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        var start = (byte*)view.SafeMemoryMappedViewHandle.DangerousGetHandle() + view.PointerOffset;
        return new FontFileData(start, file.Length, view);
    }

    private static FontFileData Pinned(byte[] pinned) =>
        new((byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(pinned)), pinned.Length, pinned);
}
