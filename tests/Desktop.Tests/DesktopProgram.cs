/*
 * Gives a test a temporary folder and a child process that works in it. The constructor creates
 * the folder, the two public run methods build the argument list, and Run starts the process,
 * waits, stores both output streams in Output and returns the exit code. Screenshot needs an
 * earlier run that wrote the picture. Runs on one instance share the same data folder until
 * Dispose deletes it.
 */
using System.Diagnostics;
using Platform.UI;

namespace Desktop.Tests;

/// <summary>
/// Runs the built program in a window of its own process (MonoGame allows one window per process), under
/// xvfb-run when there is no display, and reads back its screenshot.
/// </summary>
internal sealed class DesktopProgram : IDisposable
{
    /// <summary>
    /// Longer than the 30 seconds a windowed run is given to stop by itself, so it catches a
    /// process that hangs.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public DesktopProgram() => Directory.CreateDirectory(Folder);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "kestro-desktop-tests", Guid.NewGuid().ToString("N"));

    public string ScreenshotPath => Path.Combine(Folder, "screenshot.png");

    public string Output { get; private set; } = "";

    /// <summary>Runs the program with a data folder of its own and a screenshot after <paramref name="after"/> seconds.</summary>
    public int RunWithScreenshot(double after, params string[] options)
    {
        // Numbers are written in the invariant culture, so 0.5 stays "0.5" where the decimal
        // separator is a comma.
        string[] args =
        [
            "--data-dir", Path.Combine(Folder, "data"),
            "--screenshot", ScreenshotPath,
            "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--max-seconds", "30",
            .. options,
        ];
        return Run(args);
    }

    /// <summary>Runs the program without a window, with a data folder of its own.</summary>
    public int RunHeadless(double maxSeconds, params string[] options) =>
        Run(["--headless", "--data-dir", Path.Combine(Folder, "data"), "--max-seconds", maxSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), .. options], windowed: false);

    public Texture Screenshot()
    {
        Assert.True(File.Exists(ScreenshotPath), $"No screenshot was written. Program output:\n{Output}");
        using var stream = File.OpenRead(ScreenshotPath);
        return TextureDecoder.Decode(stream, ScreenshotPath);
    }

    private int Run(string[] args, bool windowed = true)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        Assert.True(File.Exists(program), $"The built program is missing: {program}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!windowed || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start.FileName = dotnet;
        }
        else
        {
            var xvfb = FindOnPath("xvfb-run")
                ?? throw new InvalidOperationException("The window tests need a display: set DISPLAY, or install xvfb-run (Debian: xvfb xauth).");
            start.FileName = xvfb;
            // With -a xvfb-run picks a free display number, and -s hands the screen size to the
            // server. The dotnet host comes last because the program and its arguments follow it.
            foreach (var arg in (string[])["-a", "-s", "-screen 0 1280x1024x24", dotnet]) start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // Both streams are read while the process runs: a full pipe that nobody empties would
        // block the child until the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            // Under xvfb-run the program is a descendant of the started process. Killing only the
            // parent could leave it running with the pipes open, and the reads below would not
            // finish.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Output = stdout.Result + stderr.Result;
            Assert.Fail($"The program did not exit within {Limit.TotalSeconds} s. Output:\n{Output}");
        }
        process.WaitForExit();
        Output = stdout.Result + stderr.Result;
        return process.ExitCode;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        // A file still in use raises an IOException, which is dropped so that clean-up does not
        // fail a test; other exception types still pass through.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
