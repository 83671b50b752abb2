namespace Platform;

/// <summary>
/// The running engine's log at information, warning and error level, written to that engine's sinks. A line
/// logged where no engine runs goes nowhere.
/// </summary>
public static class Log
{
    public static void AddSink(ILogSink sink) => Engine.Current.LogSinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => Engine.Running?.LogSinks.Remove(sink);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a failure at error level with its full text (type, message and trace).</summary>
    public static void Error(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");

    public static void Write(LogLevel level, string message) => Engine.Running?.LogSinks.Write(new LogEntry(DateTimeOffset.Now, level, message));
}
