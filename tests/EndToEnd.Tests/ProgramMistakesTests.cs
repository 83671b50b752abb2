/*
 * Starts the program with one wrong option or setting at a time and checks the exit status and the
 * message on standard error. Mistakes supplies the cases as templates, and the theory fills in
 * paths from the test's own folder before it runs them. Two further tests cover a wrong value from
 * the environment and the help text, which is the one run here that must succeed.
 */
using EndToEnd.Tests.Fixture;

namespace EndToEnd.Tests;

/// <summary>Ordinary mistakes on the command line and in the settings, each caught at start with one line and its exit status.</summary>
public sealed class ProgramMistakesTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Made anew for each case, so the files and folders laid out for one mistake cannot affect
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kestro-mistakes").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A folder nobody may write in: a read-only one, or, for an administrator who writes anywhere, /sys.</summary>
    private string ReadOnlyFolder()
    {
        // Permission bits do not hold root back, so a read-only folder would prove nothing there.
        // Windows takes this branch as well because SetUnixFileMode is not supported on it.
        if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return "/sys";
        var readOnly = Directory.CreateDirectory(Path.Combine(folder, "read-only")).FullName;
        // Without the write bit nothing can be created inside. The folder stays empty, so Dispose
        // can still remove it through its writable parent.
        File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return readOnly;
    }

    /// <summary>
    /// A row holds a label for the failure message, the arguments, the exit status and a part of
    /// the expected line. Status 1 goes with paths that the file system does not allow, status 2
    /// with a wrong option, value or combination. Names in braces are placeholders, because this
    /// static data exists before the test's folder does.
    /// </summary>
    public static TheoryData<string, string[], int, string> Mistakes() => new()
    {
        { "data directory is a file", ["--data-dir", "{file}"], 1, "--data-dir '{file}': is a file, not a folder." },
        { "data directory cannot be written", ["--data-dir", "{read-only}"], 1, "cannot be written" },
        { "log file is a folder", ["--data-dir", "{log-is-folder}"], 1, "is a folder" },
        { "screenshot folder is a file", ["--screenshot", "{file}/shot.png"], 1, "--screenshot '{file}/shot.png': the folder '{file}' is a file, not a folder." },
        { "screenshot folder cannot be written", ["--screenshot", "{read-only}/shot.png"], 1, "cannot be written" },
        { "screenshot is a folder", ["--screenshot", "{folder}"], 1, "is a folder, not a file" },
        { "input script", ["--Input:Script", "1 jump 3 4"], 2, "--Input:Script: the step '1 jump 3 4' is not" },
        { "first scene", ["--App:FirstScene", "NoSuchScene"], 2, "--App:FirstScene: there is no scene 'NoSuchScene' (scenes: " },
        { "cdn not an address", ["--cdn", "notaurl"], 2, "--cdn: 'notaurl' is not an absolute http or https address." },
        { "cdn scheme", ["--cdn", "ftp://cdn.example/"], 2, "--cdn: 'ftp://cdn.example/' uses the scheme 'ftp'" },
        { "cdn plain http off this machine", ["--cdn", "http://cdn.example/"], 2, "--cdn: Plain http is refused for 'cdn.example'" },
        { "probe address", ["--Connectivity:ProbeUrl", "nowhere"], 2, "--Connectivity:ProbeUrl: 'nowhere' is not an absolute" },
        { "window width", ["--Window:Width", "abc"], 2, "--Window:Width: 'abc' is not a whole number of 1 or more." },
        { "window height zero", ["--Window:Height", "0"], 2, "--Window:Height: '0' is not a whole number of 1 or more." },
        { "switch", ["--Net:LoopbackOnly", "maybe"], 2, "--Net:LoopbackOnly: 'maybe' is neither true nor false." },
        { "idle time-out", ["--Net:IdleTimeoutSeconds", "-1"], 2, "--Net:IdleTimeoutSeconds: '-1' is not a number above 0." },
        { "publisher key", ["--ContentDelivery:PublisherKey", "not-a-key"], 2, "--ContentDelivery:PublisherKey: The publisher key is not base64 text." },
        { "max seconds", ["--max-seconds", "soon"], 2, "--max-seconds: 'soon' is not a number of seconds (0 or more)." },
        { "missing value", ["--headless", "--data-dir"], 2, "--data-dir needs a value." },
        { "unknown option", ["--fullscreen"], 2, "Unknown option '--fullscreen'." },
        { "verb after an option", ["--headless", "keygen"], 2, "The verb 'keygen' goes first" },
        { "screenshot without a window", ["--headless", "--screenshot", "{folder}/shot.png"], 2, "--screenshot needs the window" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_ends_the_program_at_start_with_one_line_naming_it_and_no_stack_trace(string mistake, string[] arguments, int status, string line)
    {
        // An ordinary file, used where a case needs a folder, so that the path exists but is of
        // the wrong kind.
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");
        // Here shell.log is itself a folder, so the data directory is usable but the log file
        // cannot be opened.
        var logIsFolder = Path.Combine(folder, "data-with-folder-log");
        Directory.CreateDirectory(Path.Combine(logIsFolder, "shell.log"));
        // Made only for the rows that name it; the other rows need no permission changes.
        var readOnly = arguments.Any(a => a.Contains("{read-only}")) ? ReadOnlyFolder() : "";
        // Arguments and expected text go through the same replacement, so the message has to quote
        // the path just as it was passed. For example, '{file}/shot.png' becomes the path of
        // a-file followed by /shot.png in both.
        string Fill(string text) => text.Replace("{file}", file).Replace("{read-only}", readOnly).Replace("{log-is-folder}", logIsFolder).Replace("{folder}", folder);
        // Rows without a data directory get one inside the test's folder. A row that has the
        // option keeps it as written, which matters for the missing-value case, where it must stay
        // last and without a value.
        var dataDir = arguments.Contains("--data-dir") ? [] : new[] { "--data-dir", Path.Combine(folder, "data") };

        // No display is needed: every mistake is found before the window would open.
        using var program = ChildProgram.Run([.. dataDir, .. arguments.Select(Fill)], Patience, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(program.ExitCode == status, $"{mistake}: exit {program.ExitCode}\n{program.AllText}");
        // Blank lines are not counted, but a second line with text fails the test.
        var error = Assert.Single(program.Errors, static l => l.Length > 0);
        Assert.Contains(Fill(line), error);
        // Stack trace lines start with "at " after their indent, so this catches a trace on either
        // stream.
        Assert.DoesNotContain(program.Output.Concat(program.Errors), static l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception"));
        // The mistake must be found before the first scene is loaded, not merely before the
        // program ends.
        Assert.DoesNotContain(program.Output, static l => l.Contains("Scene 'PreloaderScene' loaded."));
    }

    [Fact]
    public void A_wrong_setting_from_the_environment_is_named_by_its_key()
    {
        // A double underscore in an environment variable name stands for the colon of a settings
        // key: KESTRO_Window__Height sets Window:Height.
        using var program = ChildProgram.Run(["--headless", "--data-dir", Path.Combine(folder, "data")], Patience,
            new Dictionary<string, string?> { ["KESTRO_Window__Height"] = "tall" });

        Assert.Equal(2, program.ExitCode);
        // The message names the settings key and not an option, unlike the --Window:Height row
        // above, so the user is sent to the right place.
        Assert.Contains("the setting Window:Height: 'tall' is not a whole number of 1 or more.", Assert.Single(program.Errors));
    }

    [Fact]
    public void Help_lists_the_options_the_tool_verbs_where_settings_come_from_and_the_exit_statuses()
    {
        // Both spellings must give the full text, status 0 and nothing on standard error.
        foreach (var flag in new[] { "--help", "-h" })
        {
            using var program = ChildProgram.Run([flag], Patience);

            Assert.Equal(0, program.ExitCode);
            var text = string.Join('\n', program.Output);
            // Only the presence of each part is checked, so the help may be reordered or reworded
            // around them.
            foreach (var part in new[] { "--headless", "--max-seconds", "--data-dir", "--cdn", "--screenshot", "--after", "--Section:Key", "pack", "keygen", "sign", "new-language-table", "appsettings.json", "KESTRO_", "143 SIGTERM" })
                Assert.Contains(part, text);
            Assert.Empty(program.Errors);
        }
    }
}
