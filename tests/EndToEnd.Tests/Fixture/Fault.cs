namespace EndToEnd.Tests.Fixture;

/// <summary>
/// What the scripted server does to the answer for one path. Unset members leave the normal answer alone;
/// the failures count down first (each failing request answers <see cref="FailureStatus"/>), then the rest applies.
/// </summary>
public sealed record Fault
{
    /// <summary>Answer with this status (and an empty body) instead of the file.</summary>
    public int? Status { get; init; }

    /// <summary>So many requests fail with <see cref="FailureStatus"/> before the path answers normally.</summary>
    public int FailuresBeforeSuccess { get; init; }

    public int FailureStatus { get; init; } = 503;

    /// <summary>Wait this long before answering at all.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Send the body in pieces of this many bytes, flushed one by one, <see cref="PieceInterval"/> apart.</summary>
    public int? PieceSize { get; init; }

    public TimeSpan PieceInterval { get; init; }

    /// <summary>Send the pieces with chunked transfer encoding: no Content-Length.</summary>
    public bool Chunked { get; init; }

    /// <summary>
    /// Send neither a Content-Length nor chunks: the body ends where the connection closes, so a cut one
    /// (<see cref="CutAfterBytes"/>) looks whole to the client.
    /// </summary>
    public bool CloseDelimited { get; init; }

    /// <summary>Announce the whole length (unless <see cref="Chunked"/> or <see cref="CloseDelimited"/>), send this many bytes, then cut the connection.</summary>
    public int? CutAfterBytes { get; init; }

    /// <summary>Serve only the first bytes, with a Content-Length that matches (a short file).</summary>
    public int? TruncateTo { get; init; }

    /// <summary>Flip the bits of the byte at this offset.</summary>
    public int? CorruptByteAt { get; init; }

    /// <summary>Serve these bytes instead of the file (a foreign signature, a foreign package).</summary>
    public byte[]? Body { get; init; }
}
