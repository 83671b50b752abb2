/*
 * Starts the desktop program without a window and judges it by its exit code, its captured output
 * and the files it leaves in its folder. xUnit builds a new instance for each test, so each test
 * gets its own DesktopProgram, which Dispose releases afterwards. Runs made within one test share
 * that program's folder, which lets the second run find what the first one cached.
 */
namespace Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly DesktopProgram program = new();

    public void Dispose() => program.Dispose();

    [Fact]
    public void A_headless_run_loads_the_first_scene_logs_the_version_once_and_exits_cleanly()
    {
        // Too short for the start-up road, so it ends by --max-seconds before the launcher scene: status 3.
        var exitCode = program.RunHeadless(0.3);

        Assert.True(exitCode == 3, $"Exit code {exitCode}. Output:\n{program.Output}");
        Assert.Contains("INFO Scene 'PreloaderScene' loaded.", program.Output);
        // Single fails on no match as well as on two, so a repeated version line is caught.
        Assert.Single(program.Output.Split('\n'), line => line.Contains("INFO Kestro Version: 1.0.5"));
        Assert.Contains("Shell stopped.", program.Output);
        Assert.True(File.Exists(Path.Combine(program.Folder, "data", "shell.log")), "the log file is written in the data directory");
    }

    [Fact]
    public void A_headless_run_takes_the_start_up_road_to_the_launcher_scene_and_the_second_run_starts_from_the_cache()
    {
        var first = program.RunHeadless(30);
        // Saved before the second run, after which Output holds that run's text.
        var firstOutput = program.Output;
        var second = program.RunHeadless(30);

        Assert.True(first == 0, $"Exit code {first}. Output:\n{firstOutput}");
        Assert.Contains("INFO Content server listening on http://127.0.0.1:", firstOutput);
        Assert.Contains("INFO url:http://127.0.0.1:", firstOutput);
        Assert.Contains("INFO Scene 'LauncherScene' is active.", firstOutput);
        Assert.DoesNotContain(" ERROR ", firstOutput);
        Assert.True(second == 0, $"Exit code {second}. Output:\n{program.Output}");
        Assert.Contains("INFO Scene 'LauncherScene' is active.", program.Output);
        // The first run logged this line, so its absence marks a start from the cache.
        Assert.DoesNotContain("INFO url:", program.Output);
        Assert.True(File.Exists(Path.Combine(program.Folder, "data", "Launcher", "velmarin--3-v12.bundle")));
    }
}
