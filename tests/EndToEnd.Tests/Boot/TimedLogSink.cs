/*
 * Stamps each log entry with the engine's clock and frame and lets tests query what was logged.
 * Writing and copying share one lock, and the other queries work on the copy that Lines makes, so
 * a test can read while other threads still log. Text queries compare by ordinal prefix.
 */
using Platform;

namespace EndToEnd.Tests.Boot;

/// <summary>Keeps each log line with the game time and frame it was written in.</summary>
internal sealed class TimedLogSink : ILogSink
{
    private readonly List<(double Time, int Frame, LogEntry Entry)> lines = [];

    public void Write(LogEntry entry)
    {
        lock (lines) lines.Add((Time.Elapsed, Time.FrameCount, entry));
    }

    public IReadOnlyList<(double Time, int Frame, LogEntry Entry)> Lines
    {
        get
        {
            lock (lines) return lines.ToList();
        }
    }

    public IReadOnlyList<string> Messages => Lines.Select(l => l.Entry.Message).ToList();

    public IReadOnlyList<string> Errors => Lines.Where(l => l.Entry.Level == LogLevel.Error).Select(l => l.Entry.Message).ToList();

    /// <summary>
    /// Throws when no line matches, so wait for the line first.
    /// </summary>
    public (double Time, int Frame) When(string prefix) =>
        Lines.Where(l => l.Entry.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(l => (l.Time, l.Frame)).First();

    public bool Has(string prefix) => Messages.Any(m => m.StartsWith(prefix, StringComparison.Ordinal));

    public int Count(string prefix) => Messages.Count(m => m.StartsWith(prefix, StringComparison.Ordinal));
}
