namespace Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly DesktopProgram program = new();

    public void Dispose() => program.Dispose();

    [Fact]
    public void A_headless_run_loads_the_first_scene_logs_the_version_once_and_exits_cleanly()
    {
        var exitCode = program.RunHeadless(1);

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        Assert.Contains("INFO Scene 'PreloaderScene' loaded.", program.Output);
        Assert.Single(program.Output.Split('\n'), line => line.Contains("INFO Kestro Version: 1.0.5"));
        Assert.Contains("Shell stopped.", program.Output);
        Assert.True(File.Exists(Path.Combine(program.Folder, "data", "shell.log")), "the log file is written in the data directory");
    }
}
