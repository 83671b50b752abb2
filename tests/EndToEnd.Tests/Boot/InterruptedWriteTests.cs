/*
 * Checks that files left by interrupted writes are recognised by name and removed at the next
 * start. One test plants such files beside others that must survive; the other kills the program
 * in the middle of a real package write and looks at what remains. QuietStart supplies the
 * following start, short and without downloads, so that changes in the folder come from the start
 * itself. Each test works in a temporary data folder of its own.
 */
using EndToEnd.Tests.Fixture;
using Platform;
using Platform.Tests;

namespace EndToEnd.Tests.Boot;

/// <summary>The real program, killed while it writes, and started again: no partial file is ever taken for a whole one.</summary>
public sealed class InterruptedWriteTests
{
    /// <summary>
    /// Thirty-two hexadecimal digits, as they stand in a temporary name: a dot, the target's name,
    /// a dot, these digits and ".tmp".
    /// </summary>
    private const string Hex = "0123456789abcdef0123456789abcdef";
    private const string Removed = "Removed ";

    [Fact]
    public void At_start_the_temporary_files_of_interrupted_writes_are_removed_and_nothing_else()
    {
        using var data = new TemporaryFolder("kestro-e2e");
        var ours = new[] { $".preferences.json.{Hex}.tmp", Path.Combine("Launcher", $".velmarin--3-v12.bundle.{Hex}.tmp") };
        // Each kept file misses one condition: the first has no digits in its name, the second is
        // a finished package, and the third has a fitting name but lies in a folder that is not
        // cleaned.
        var kept = new[] { "notes.tmp", Path.Combine("Launcher", "velmarin--3-v12.bundle"), Path.Combine("Other", $".x.{Hex}.tmp") };
        foreach (var file in ours.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data.Path, file))!);
            File.WriteAllBytes(Path.Combine(data.Path, file), [1, 2, 3]);
        }

        using var program = QuietStart(data.Path);

        Assert.All(ours, f => Assert.False(File.Exists(Path.Combine(data.Path, f)), f));
        Assert.All(kept, f => Assert.True(File.Exists(Path.Combine(data.Path, f)), f));
        var line = Assert.Single(program.Lines, l => l.Contains(Removed));
        Assert.EndsWith($"INFO Removed 2 temporary file(s) left by interrupted writes: {string.Join(", ", ours)}", line);

        // The second start finds nothing to remove and must then stay silent rather than report
        // zero files.
        using var again = QuietStart(data.Path);
        Assert.DoesNotContain(again.Lines, l => l.Contains(Removed));
    }

    [Fact]
    public void A_kill_while_the_package_is_written_leaves_no_package_and_the_next_start_clears_what_it_left()
    {
        // Large enough that its write to disk lasts long enough to be caught in the middle.
        var package = new byte[64 << 20];
        // 64 << 20 is 64 MiB, or 67,108,864 bytes. The content does not matter, as the program is
        // killed before the write ends.
        Array.Fill(package, (byte)0x5A);
        using var server = new ScriptedContentServer(new Dictionary<string, byte[]> { [ScriptedContentServer.PackagePath] = package });
        using var data = new TemporaryFolder("kestro-e2e");
        var cache = Path.Combine(data.Path, "Launcher");

        using (var program = ShellProgram.StartHeadless(server, data.Path, maxSeconds: 60))
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!Writing(cache))
            {
                // An early exit or a passed deadline fails the test with the program's output,
                // instead of polling for a write that will not come.
                if (program.HasExited || DateTime.UtcNow > deadline) Assert.Fail("The package write was never seen:\n" + string.Join('\n', program.Lines));
                // The temporary name exists only during the write, so the poll must be much
                // shorter than the write.
                Thread.Sleep(1);
            }
            program.Kill();
        }

        // Had the write finished before the kill, the one file here would bear the package's final
        // name and the next check would fail.
        var left = Assert.Single(Directory.GetFiles(cache));
        Assert.True(AtomicFile.IsTemporaryFileName(Path.GetFileName(left)), left);
        Assert.False(File.Exists(Path.Combine(cache, ShellUnderTest.PackageName + ".bundle")));

        using (var next = QuietStart(data.Path))
        {
            Assert.Single(next.Lines, l => l.EndsWith($"INFO Removed 1 temporary file(s) left by interrupted writes: {Path.Combine("Launcher", Path.GetFileName(left))}"));
        }
        Assert.Empty(Directory.GetFiles(cache));
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
    }

    /// <summary>
    /// The folder may not exist yet when polling begins, and enumerating a missing folder would
    /// throw.
    /// </summary>
    private static bool Writing(string folder) =>
        Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any(f => AtomicFile.IsTemporaryFileName(Path.GetFileName(f)));

    // A start that runs no road and asks no network: only what the program does at start happens.
    private static ShellProgram QuietStart(string data)
    {
        var program = ShellProgram.Start("--headless", "--max-seconds", "0.2", "--data-dir", data, "--cdn", "http://127.0.0.1:9/", "--App:FirstScene", "ToolkitDemo");
        program.WaitForExit(TimeSpan.FromSeconds(60));
        return program;
    }
}
