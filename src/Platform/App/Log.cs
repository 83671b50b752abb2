namespace Platform;

/// <summary>The engine's log at information, warning and error level, written to its sinks.</summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static ILogSink[] sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a failure at error level with its full text (type, message and trace).</summary>
    public static void Error(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTimeOffset.Now, level, message);
        var current = sinks;
        lock (Gate)
        {
            foreach (var sink in current)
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
