/*
 * Gives LastResort an exception and compares the two places it reports to: one short line on the
 * console's error writer and the full text in the log file. Console.Error belongs to the whole
 * process, so the class joins the ProcessConsole collection and puts the original writer back in a
 * finally block.
 */
using Desktop.Host;
using Platform;

namespace Desktop.Tests;

[Collection(nameof(ProcessConsole))]
public sealed class LastResortTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kestro-last-resort").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_unhandled_failure_is_one_line_on_the_console_and_its_whole_report_in_the_log_file()
    {
        var logPath = Path.Combine(folder, "shell.log");
        var console = new StringWriter();
        var original = Console.Error;
        Console.SetError(console);
        int status;
        try
        {
            using var lastResort = new LastResort();
            // Both objects are disposed on leaving the try block, the sink first, so the log is
            // closed before it is read below.
            using var file = new FileLogSink(logPath);
            lastResort.LogFile = file;
            status = lastResort.Report(Thrown(new InvalidOperationException("The renderer lost its device.\nSecond line.")));
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.Equal(1, status);
        // The line break in the exception's message must arrive as a space, or this would find two
        // lines.
        var line = Assert.Single(console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Unexpected failure: InvalidOperationException: The renderer lost its device. Second line. (the full report is in {logPath})", line);
        var log = File.ReadAllText(logPath);
        Assert.Contains("ERROR Unexpected failure: System.InvalidOperationException: The renderer lost its device.", log);
        Assert.Contains(nameof(Thrown), log);
    }

    /// <summary>
    /// An exception has no stack trace until it is thrown; the test looks for this method's name in
    /// that trace.
    /// </summary>
    private static Exception Thrown(Exception failure)
    {
        try
        {
            throw failure;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
