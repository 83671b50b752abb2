/*
 * Checks the helper that writes a file under a temporary name beside its target and then moves it
 * into place. TempPathFor gives the name, Commit does the move, and RemoveLeftovers clears
 * temporary files that were never committed. The clean-up deletes by name alone in these tests, so
 * the recogniser must accept the helper's names and refuse similar ones.
 */
namespace Platform.Tests.Storage;

public sealed class AtomicFileTests
{
    /// <summary>
    /// Thirty-two lower-case hex digits, the form the recogniser expects between the target's name
    /// and .tmp.
    /// </summary>
    private const string Hex = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Most rows miss the pattern by one detail: capital digits, 31 digits instead of 32, no
    /// leading dot, text after .tmp, or no target name before the digits. Accepting one would let
    /// the clean-up delete a file that belongs to someone else.
    /// </summary>
    [Theory]
    [InlineData("notes.tmp")]
    [InlineData(".preferences.json.tmp")]
    [InlineData(".preferences.json.0123456789ABCDEF0123456789ABCDEF.tmp")]
    [InlineData(".preferences.json.0123456789abcdef0123456789abcde.tmp")]
    [InlineData("preferences.json." + Hex + ".tmp")]
    [InlineData(".preferences.json." + Hex + ".tmp.bak")]
    [InlineData("." + Hex + ".tmp")]
    [InlineData("preferences.json")]
    public void Lookalikes_are_not_taken_for_the_own_temporary_files(string lookalike) =>
        Assert.False(AtomicFile.IsTemporaryFileName(lookalike));

    [Fact]
    public void The_names_the_writer_gives_are_recognised()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestro-atomic-names");
        Assert.True(AtomicFile.IsTemporaryFileName(Path.GetFileName(AtomicFile.TempPathFor(Path.Combine(folder, "preferences.json")))));
        Assert.True(AtomicFile.IsTemporaryFileName(Path.GetFileName(AtomicFile.TempPathFor(Path.Combine(folder, "velmarin--3-v12.bundle")))));
    }

    [Fact]
    public void Leftovers_are_removed_from_the_directory_itself_and_nothing_else_is()
    {
        using var folder = new TemporaryFolder("kestro-atomic");
        var inner = Directory.CreateDirectory(Path.Combine(folder.Path, "Inner")).FullName;
        var ours = new[] { AtomicFile.TempPathFor(Path.Combine(folder.Path, "a.bin")), AtomicFile.TempPathFor(Path.Combine(folder.Path, "b.json")) };
        // Three files that must stay: a finished target, a foreign .tmp file, and a genuine
        // temporary name one folder deeper, which shows that the clean-up does not descend.
        var kept = new[] { Path.Combine(folder.Path, "a.bin"), Path.Combine(folder.Path, "notes.tmp"), AtomicFile.TempPathFor(Path.Combine(inner, "c.bin")) };
        foreach (var file in ours.Concat(kept)) File.WriteAllBytes(file, [1, 2, 3]);

        var removed = AtomicFile.RemoveLeftovers(folder.Path);

        // Both sides are sorted, so the order in which files are removed is left free.
        Assert.Equal(ours.Order(), removed.Order());
        Assert.All(ours, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        // A directory that does not exist counts as having no leftovers and raises no exception.
        Assert.Empty(AtomicFile.RemoveLeftovers(Path.Combine(folder.Path, "Missing")));
    }

    [Fact]
    public void A_committed_file_replaces_the_target_and_its_temporary_file_is_gone_also_when_the_move_fails()
    {
        var folder = Directory.CreateTempSubdirectory("kestro-atomic").FullName;
        var target = Path.Combine(folder, "package.bundle");
        File.WriteAllBytes(target, [1]);
        var temporary = AtomicFile.TempPathFor(target);
        File.WriteAllBytes(temporary, [7, 8, 9]);

        AtomicFile.Commit(temporary, target);

        Assert.Equal([7, 8, 9], File.ReadAllBytes(target));
        Assert.Equal([target], Directory.GetFiles(folder));

        var stray = AtomicFile.TempPathFor(target);
        File.WriteAllBytes(stray, [4]);
        // The target's folder is missing, so the move must fail. ThrowsAny also accepts types
        // derived from IOException, such as DirectoryNotFoundException. The listing afterwards
        // holds only the earlier target, so the failed commit has deleted its temporary file.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Commit(stray, Path.Combine(folder, "Missing", "package.bundle")));
        Assert.Equal([target], Directory.GetFiles(folder));
        Directory.Delete(folder, recursive: true);
    }
}
