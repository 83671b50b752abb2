namespace Platform;

/// <summary>Keeps entries in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    /// <summary>A capture already listening to the log; disposing it stops listening.</summary>
    public static CaptureLogSink Attach()
    {
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        return sink;
    }

    public void Dispose() => Log.RemoveSink(this);

    private readonly List<LogEntry> entries = [];

    public void Write(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries) return entries.ToList();
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
