namespace Platform;

/// <summary>One line of the log.</summary>
public sealed record LogEntry(DateTimeOffset Timestamp, LogLevel Level, string Message)
{
    /// <summary>The entry as one line: time, level, message (line breaks folded).</summary>
    public string ToLine()
    {
        var level = Level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        var message = Message.Replace("\r\n", " | ").Replace('\n', ' ').Replace('\r', ' ');
        return $"{Timestamp:yyyy-MM-dd HH:mm:ss.fff} {level} {message}";
    }
}
