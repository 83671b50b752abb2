using System.Diagnostics;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>The real program as a child process, headless.</summary>
public sealed partial class HeadlessProgramTests
{
    private static readonly string Dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    [Fact]
    public async Task EmbeddedServerServesTheModuleFromItsLoggedLoopbackAddress()
    {
        var data = Directory.CreateTempSubdirectory("kestro-e2e").FullName;
        // The toolkit demo runs no start-up road, so the program stays up for the whole two seconds.
        using var program = Start("--headless", "--max-seconds", "2", "--data-dir", data, "--App:FirstScene", "ToolkitDemo");
        var output = new List<string>();
        string? baseUrl = null;
        while (baseUrl is null && program.StandardOutput.ReadLine() is { } line)
        {
            output.Add(line);
            baseUrl = ListeningLine().Match(line) is { Success: true } match ? match.Groups[1].Value : null;
        }
        if (baseUrl is null) Assert.Fail(string.Join('\n', output) + await program.StandardError.ReadToEndAsync());

        using var client = new HttpClient();
        var module = await client.GetByteArrayAsync(baseUrl + "kestro/utilities/velmarin--3.dll.bytes");
        var signature = await client.GetByteArrayAsync(baseUrl + "kestro/utilities/velmarin--3.dll.bytes.sig");

        Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(AppContext.BaseDirectory, "cdn", "kestro", "utilities", "velmarin--3.dll.bytes")), module);
        Assert.Equal(64, signature.Length);
        output.AddRange((await program.StandardOutput.ReadToEndAsync()).Split('\n'));
        await program.WaitForExitAsync();
        Assert.Equal(0, program.ExitCode);
        Assert.Contains(output, l => l.Contains("Shell stopped."));
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public async Task AConfiguredBaseStartsNoServer()
    {
        var data = Directory.CreateTempSubdirectory("kestro-e2e").FullName;
        using var program = Start("--headless", "--max-seconds", "0.2", "--data-dir", data, "--cdn", "http://127.0.0.1:9/");
        var output = await program.StandardOutput.ReadToEndAsync();
        await program.WaitForExitAsync();
        Assert.Equal(0, program.ExitCode);
        Assert.DoesNotContain("Content server listening", output);
        Directory.Delete(data, recursive: true);
    }

    private static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }

    [GeneratedRegex(@"Content server listening on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ListeningLine();
}
