using System.Collections.Concurrent;
using System.Diagnostics;

namespace EndToEnd.Tests.Fixture;

/// <summary>The real program as a child process, its standard output collected line by line as it comes.</summary>
internal sealed class ShellProgram : IDisposable
{
    private static readonly string Dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private ShellProgram(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line) lines.Enqueue(line);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) lines.Enqueue("stderr: " + line);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Lines => lines.ToList();

    public bool HasExited => process.HasExited;

    public static ShellProgram Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return new ShellProgram(Process.Start(start)!);
    }

    /// <summary>The headless road of the program against <paramref name="server"/>, trusting its key.</summary>
    public static ShellProgram StartHeadless(ScriptedContentServer server, string dataDirectory, double maxSeconds) =>
        Start("--headless", "--max-seconds", maxSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataDirectory, "--cdn", server.BaseUrl,
            "--ContentDelivery:PublisherKey", server.Key.PublicKey.Text,
            "--Connectivity:ProbeUrl", server.BaseUrl, "--Net:LoopbackOnly", "true");

    /// <summary>Waits for the program to end on its own, or fails with what it wrote.</summary>
    public void WaitForExit(TimeSpan patience)
    {
        if (!process.WaitForExit(patience)) Assert.Fail("The program did not end in time:\n" + string.Join('\n', Lines));
        process.WaitForExit();
    }

    /// <summary>Ends the program at once, as the system does to a killed app: nothing of it runs any more.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
