namespace Platform;

/// <summary>Writes each entry as one line to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry) => Console.Out.WriteLine(entry.ToLine());
}
