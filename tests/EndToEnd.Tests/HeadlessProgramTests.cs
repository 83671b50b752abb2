/*
 * Runs the program without a window and judges it from outside, by its output lines, exit status,
 * log file and HTTP answers. Tests that need to act during a run use ChildProgram.Start and wait
 * for a telling line; the others use ChildProgram.Run and look at the finished run. Each test has
 * its own data directory, and SilentServer stands in where a content host must hang.
 */
using System.Text.RegularExpressions;
using EndToEnd.Tests.Fixture;
using Platform.Packages;

namespace EndToEnd.Tests;

/// <summary>The real program as a child process, headless.</summary>
public sealed partial class HeadlessProgramTests : IDisposable
{
    /// <summary>
    /// An upper limit for a busy machine, not a pause: a wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit creates the class anew for each test and each theory case, so no key, log or download
    /// carries over between them.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("kestro-e2e").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public async Task Embedded_server_serves_the_module_from_its_logged_loopback_address()
    {
        // The toolkit demo runs no start-up road, so the program stays up for the whole six seconds: long enough for
        // the requests below also on a machine busy with other tests.
        using var program = ChildProgram.Start(["--headless", "--max-seconds", "6", "--data-dir", data, "--App:FirstScene", "ToolkitDemo"]);
        Assert.True(program.WaitForLine(l => ListeningLine().IsMatch(l), Patience), program.AllText);
        // The port is only known from this line. The captured address ends in a slash, so the
        // paths below are added without one.
        var baseUrl = ListeningLine().Match(program.Output.First(l => ListeningLine().IsMatch(l))).Groups[1].Value;

        using var client = new HttpClient();
        var module = await client.GetByteArrayAsync(baseUrl + "kestro/utilities/velmarin--3.dll.bytes");
        var signature = await client.GetByteArrayAsync(baseUrl + "kestro/utilities/velmarin--3.dll.bytes.sig");

        // The served module must equal, byte for byte, the file that the build laid out beside the
        // tests.
        Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(AppContext.BaseDirectory, "cdn", "kestro", "utilities", "velmarin--3.dll.bytes")), module);
        Assert.Equal(64, signature.Length);
        Assert.True(program.WaitForExit(Patience), program.AllText);
        // A scene without the start-up road never hands over to the launcher scene.
        Assert.Equal(3, program.ExitCode);
        Assert.Contains(program.Output, l => l.Contains("Shell stopped."));
    }

    [Fact]
    public void A_configured_base_starts_no_server()
    {
        // The time limit ends this run too, hence status 3; what counts is that no listening line
        // appears when --cdn names a base.
        using var program = ChildProgram.Run(["--headless", "--max-seconds", "0.2", "--data-dir", data, "--cdn", "http://127.0.0.1:9/"], Patience);

        Assert.Equal(3, program.ExitCode);
        Assert.DoesNotContain(program.Output, l => l.Contains("Content server listening"));
    }

    [Fact]
    public void A_run_that_reaches_the_launcher_scene_exits_0_and_one_ended_by_max_seconds_before_it_exits_3_naming_the_step_reached()
    {
        using var reached = ChildProgram.Run(["--headless", "--max-seconds", "30", "--data-dir", data], Patience);
        Assert.True(reached.ExitCode == 0, reached.AllText);
        Assert.Contains(reached.Output, l => l.Contains("INFO Scene 'LauncherScene' is active."));

        // The second run shares the data directory but gets no answer from its host, so it cannot
        // reach the launcher scene within its one second.
        using var silent = new SilentServer();
        using var stopped = ChildProgram.Run(["--headless", "--max-seconds", "1", "--data-dir", data, "--cdn", silent.BaseUrl], Patience);
        Assert.True(stopped.ExitCode == 3, stopped.AllText);
        // Exactly one line may give the reason, and it must also name the stage where the road
        // stood.
        var line = Assert.Single(stopped.Output, l => l.Contains("--max-seconds 1 ended the run before the launcher scene became active"));
        Assert.Contains("the start-up road reached the code module stage", line);
        Assert.Contains(stopped.Output, l => l.Contains("Shell stopped."));
    }

    [Fact]
    public void A_content_server_that_cannot_get_ready_ends_the_run_with_one_line_and_its_report_in_the_log()
    {
        // A folder where the server keeps its key: the key can be neither read nor written.
        Directory.CreateDirectory(Path.Combine(data, "content-server-key.pem"));

        using var program = ChildProgram.Run(["--headless", "--max-seconds", "30", "--data-dir", data], Patience);

        Assert.True(program.ExitCode == 1, program.AllText);
        // The failure is checked twice: as a single line on standard error, and as an ERROR entry
        // in shell.log.
        var line = Assert.Single(program.Errors, l => l.StartsWith("Unexpected failure: ", StringComparison.Ordinal));
        Assert.Contains("content-server-key.pem", line);
        Assert.Contains("ERROR Unexpected failure: ", File.ReadAllText(Path.Combine(data, "shell.log")));
        Assert.DoesNotContain(program.Output, l => l.Contains("Scene 'LauncherScene' is active."));
    }

    /// <summary>
    /// The statuses follow the shell convention of 128 plus the signal number: 128 + 15 = 143 for
    /// SIGTERM and 128 + 2 = 130 for SIGINT.
    /// </summary>
    [Theory]
    [InlineData(ChildProgram.SIGTERM, 143)]
    [InlineData(ChildProgram.SIGINT, 130)]
    public void A_signal_ends_a_run_waiting_on_an_unreachable_content_host_within_two_seconds(int signal, int status)
    {
        using var silent = new SilentServer();
        // With a usable publisher key the module stage sends its request, and then waits on the silent host.
        using var key = SigningKey.Generate();
        // No --max-seconds is given, so no time limit can end the run before the signal does.
        using var program = ChildProgram.Start(["--headless", "--data-dir", data, "--cdn", silent.BaseUrl, "--ContentDelivery:PublisherKey", key.PublicKey.Text]);
        // Waiting for this line makes sure that the signal arrives during the module stage and not
        // while the program is still starting.
        Assert.True(program.WaitForLine(l => l.Contains("DownloadAndLoadDll"), Patience), program.AllText);

        program.Signal(signal);

        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(2)), $"still running two seconds after signal {signal}\n{program.AllText}");
        Assert.Equal(status, program.ExitCode);
        Assert.Contains(program.Output, l => l.Contains("Shell stopped."));
        // The closing line in both the output and the log shows an orderly shutdown: a process
        // killed outright could not have written it.
        Assert.Contains("Shell stopped.", File.ReadAllText(Path.Combine(data, "shell.log")));
    }

    [GeneratedRegex(@"Content server listening on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ListeningLine();
}
