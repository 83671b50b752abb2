namespace Platform;

/// <summary>Receives log entries, on whichever thread logged them.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
