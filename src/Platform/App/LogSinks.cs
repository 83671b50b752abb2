namespace Platform;

/// <summary>An engine's log sinks, written by <see cref="Log"/>.</summary>
internal sealed class LogSinks
{
    private readonly Lock gate = new();
    private ILogSink[] sinks = [];

    public void Add(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public void Remove(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (IOException)
                {
                    // A sink that cannot write (a full disk, a closed console) must not take the game down.
                }
            }
        }
    }
}
