using Platform;

namespace Desktop.Host;

/// <summary>
/// Turns a failure nobody handled, on any thread, into one line on the console and the whole report (type,
/// message, trace) in the log file, and ends the program with 1.
/// </summary>
internal sealed class LastResort : IDisposable
{
    public LastResort() => AppDomain.CurrentDomain.UnhandledException += OnUnhandled;

    /// <summary>The log file that takes the whole report; until there is one, a file in the temporary folder does.</summary>
    public FileLogSink? LogFile { get; set; }

    public int Report(Exception failure)
    {
        var entry = new LogEntry(DateTimeOffset.Now, LogLevel.Error, $"Unexpected failure: {failure}");
        string where;
        try
        {
            if (LogFile is { } file)
            {
                file.Write(entry);
                where = file.Path;
            }
            else
            {
                where = Path.Combine(Path.GetTempPath(), $"kestro-failure-{Environment.ProcessId}.log");
                File.WriteAllText(where, entry.Message + Environment.NewLine);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            where = "nowhere: the log could not be written";
        }
        var message = failure.Message.ReplaceLineEndings(" ");
        Console.Error.WriteLine($"Unexpected failure: {failure.GetType().Name}: {message} (the full report is in {where})");
        return ExitStatus.Failure;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is not Exception failure) return;
        Environment.Exit(Report(failure));
    }

    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
}
