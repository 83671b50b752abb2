using Microsoft.Win32.SafeHandles;

namespace Platform.Packages;

/// <summary>
/// A read-only view of an open file with a position of its own, buffered: several of them read one file handle from
/// several threads at once, all seeing the same file however its path changes meanwhile. Does not close the handle.
/// </summary>
internal sealed class PositionalFileStream(SafeFileHandle handle, long length, int bufferSize = 128 * 1024) : Stream
{
    private readonly byte[] buffer = new byte[bufferSize];
    private long position;
    private long bufferStart;
    private int bufferCount;

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => position;
        set => position = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public override int Read(byte[] target, int offset, int count) => Read(target.AsSpan(offset, count));

    public override int Read(Span<byte> target)
    {
        if (target.IsEmpty || position >= length) return 0;
        var inBuffer = position - bufferStart;
        if (inBuffer < 0 || inBuffer >= bufferCount)
        {
            // Large reads go straight to the file; small ones through the buffer.
            if (target.Length >= buffer.Length)
            {
                var direct = RandomAccess.Read(handle, target, position);
                position += direct;
                return direct;
            }
            bufferStart = position;
            bufferCount = RandomAccess.Read(handle, buffer, position);
            if (bufferCount == 0) return 0;
            inBuffer = 0;
        }
        var count = (int)Math.Min(target.Length, bufferCount - inBuffer);
        buffer.AsSpan((int)inBuffer, count).CopyTo(target);
        position += count;
        return count;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        var target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            _ => length + offset,
        };
        // As a file stream does: a seek before the start is an I/O error, which readers of damaged files expect.
        if (target < 0) throw new IOException("An attempt was made to move the position before the beginning of the file.");
        position = target;
        return position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] source, int offset, int count) => throw new NotSupportedException();
}
