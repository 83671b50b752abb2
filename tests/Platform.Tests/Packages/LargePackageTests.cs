/*
 * Packs a scene and six assets of one mebibyte each, then checks that an intact package reads back
 * exactly and that damage to any tested place refuses it. Asset contents are computed from their
 * index, so the tests can rebuild the expected bytes at will. The later tests open in the
 * background, where a caller's first step runs before the package is checked and the key comes
 * from the settings.
 */
using System.IO.Compression;
using Platform.Packages;

namespace Platform.Tests.Packages;

/// <summary>A package large enough to be checked on several threads: every entry is checked, whichever thread takes it.</summary>
public sealed class LargePackageTests
{
    private const int AssetCount = 6;
    private const int AssetSize = 1024 * 1024;

    private static string AssetPath(int index) => $"Assets/a{index}.bin";

    /// <summary>
    /// The index seeds the generator, so each call for an index gives the same bytes. Asset(2), for
    /// example, starts with 524,288 bytes of value 2 and goes on with random ones, while Asset(3)
    /// is random throughout.
    /// </summary>
    private static byte[] Asset(int index)
    {
        var bytes = new byte[AssetSize];
        new Random(index).NextBytes(bytes);
        // Half of them deflate, half stay as they are.
        if (index % 2 == 0) Array.Fill(bytes, (byte)index, 0, AssetSize / 2);
        return bytes;
    }

    /// <summary>
    /// Writes the package signed with the key of these files, so their public key opens it.
    /// </summary>
    private static string WriteLarge(PackageFiles files)
    {
        var writer = new ScenePackageWriter().AddScene(PackageFiles.MainScene, PackageFiles.Scene("Main"));
        for (var i = 0; i < AssetCount; i++) writer.AddFile(AssetPath(i), Asset(i));
        var path = files.PathOf("large.bundle");
        writer.Write(path, files.Key);
        return path;
    }

    [Fact]
    public void Every_entry_reads_back_as_it_was_packed()
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        using var package = ScenePackage.Open(WriteLarge(files), files.Key.PublicKey);

        for (var i = 0; i < AssetCount; i++)
        {
            using var stream = package.OpenRead(AssetPath(i));
            // The cast holds only while OpenRead returns a MemoryStream; another stream type would
            // fail here.
            Assert.Equal(Asset(i), ((MemoryStream)stream).ToArray());
        }
        // The extra entry is the scene; the manifest and its signature are not counted.
        Assert.Equal(AssetCount + 1, package.EntryPaths.Count);
    }

    /// <summary>
    /// The scene and the first, a middle and the last asset, so a check that skips either end of
    /// the list is noticed.
    /// </summary>
    public static TheoryData<string> Entries => new([PackageFiles.MainScene, AssetPath(0), AssetPath(3), AssetPath(AssetCount - 1)]);

    [Theory]
    [MemberData(nameof(Entries))]
    public void One_changed_entry_refuses_the_whole_package_naming_it(string entry)
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        var path = WriteLarge(files);
        // The same size with other bytes: only its hash can tell.
        var changed = ReadEntry(path, entry);
        // XOR with a non-zero value always changes the byte, whatever it was.
        changed[changed.Length / 2] ^= 0x5A;
        PackageFiles.ReplaceEntry(path, entry, changed);

        var failure = Assert.Throws<ScenePackageException>(() => ScenePackage.Open(path, files.Key.PublicKey));

        Assert.Equal($"'{path}' is refused: '{entry}' does not match its manifest (tampered or corrupted).", failure.Message);
    }

    [Fact]
    public void Damaged_compressed_data_refuses_the_package()
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        var path = WriteLarge(files);
        var bytes = File.ReadAllBytes(path);
        // Somewhere inside the assets' data, past the manifest at the start and before the directory at the end.
        for (var i = bytes.Length / 3; i < bytes.Length / 3 + 64; i++) bytes[i] ^= 0xFF;
        File.WriteAllBytes(path, bytes);

        // Which entry is hit depends on the archive's layout, so the assertion below names none.
        var failure = Assert.Throws<ScenePackageException>(() => ScenePackage.Open(path, files.Key.PublicKey));

        Assert.Contains("does not match its manifest (tampered or corrupted)", failure.Message);
    }

    [Fact]
    public async Task A_background_open_runs_its_first_step_then_checks_the_package()
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        // OpenInBackground is given no key, so the publisher key has to be in the settings first.
        Settings.Use([new(SettingKeys.PublisherKey, files.Key.PublicKey.Text)]);
        var written = WriteLarge(files);
        var target = files.PathOf("placed.bundle");

        // Nothing exists at the target until the first step has moved the file there, so opening
        // before that step would fail.
        using (var opened = await ScenePackage.OpenInBackground(target, beforeOpening: () => File.Move(written, target)))
        {
            Assert.Equal(target, opened.FilePath);
            Assert.Equal([PackageFiles.MainScene], opened.ScenePaths);
        }

        // The first package is disposed by now, which frees the file for rewriting. The zeros have
        // the asset's exact size, so a size check would pass them.
        PackageFiles.ReplaceEntry(target, AssetPath(1), new byte[AssetSize]);
        var refused = await Assert.ThrowsAsync<ScenePackageException>(() => ScenePackage.OpenInBackground(target));
        Assert.Contains($"'{AssetPath(1)}' does not match its manifest", refused.Message);
    }

    [Fact]
    public async Task A_failing_first_step_fails_the_background_open_as_it_is_and_a_malformed_key_after_it()
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        var path = WriteLarge(files);
        Settings.Use([new(SettingKeys.PublisherKey, files.Key.PublicKey.Text)]);

        // The package itself is valid; the step's own exception must come through without being
        // wrapped in a ScenePackageException.
        var thrown = await Assert.ThrowsAsync<IOException>(() => ScenePackage.OpenInBackground(path, () => throw new IOException("disk full")));
        Assert.Equal("disk full", thrown.Message);

        // A value the key parser rejects, set only now so that the first half runs with a good
        // key.
        Settings.Use([new(SettingKeys.PublisherKey, "bm90IGEga2V5")]);
        var ran = false;
        var refused = await Assert.ThrowsAsync<ScenePackageException>(() => ScenePackage.OpenInBackground(path, () => ran = true));
        // Shows that the first step has run even though the key is then refused.
        Assert.True(ran);
        Assert.Contains("the setting ContentDelivery:PublisherKey is malformed", refused.Message);
    }

    /// <summary>
    /// Copies the entry out and closes the archive again, so that the caller can rewrite the same
    /// file afterwards.
    /// </summary>
    private static byte[] ReadEntry(string package, string entry)
    {
        using var archive = ZipFile.OpenRead(package);
        using var stream = archive.GetEntry(entry)!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
