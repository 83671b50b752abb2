using Platform;

namespace Desktop.Host;

/// <summary>Keeps the first line of the last error logged, to say why a run did not get where it should.</summary>
internal sealed class LastErrorSink : ILogSink
{
    private volatile string? last;

    public string? LastError => last;

    public void Write(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        var message = entry.Message;
        var end = message.IndexOfAny(['\r', '\n']);
        last = end < 0 ? message : message[..end];
    }
}
