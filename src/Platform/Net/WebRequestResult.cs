namespace Platform.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke, or it went idle too long.</summary>
    ConnectionError,
    /// <summary>The server answered with an HTTP status of 400 or more.</summary>
    ProtocolError,
    /// <summary>An answer arrived but its body could not be taken in.</summary>
    DataProcessingError,
}
