/*
 * Starts an Xvfb process, waits in the constructor until it reports its display number, and kills
 * it on dispose.
 */
using System.Diagnostics;

namespace WindowMeasure;

/// <summary>An Xvfb of its own on the first free display number, 1280x1024 at 24 bits; stopped on dispose.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process server;

    public VirtualScreen()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]) start.ArgumentList.Add(arg);
        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        // Reading and dropping the error output keeps a full pipe from blocking the server.
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        // Descriptor 1 is standard output, so the number arrives there: 99 becomes ":99". A null
        // line means the output closed first.
        Display = ":" + (server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number.")).Trim();
    }

    public string Display { get; }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
