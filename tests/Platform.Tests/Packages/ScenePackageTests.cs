/*
 * Covers writing, signing and opening scene packages, including the reasons for which a package is
 * refused. Most tests let PackageFiles write a package into a temporary folder and open it with
 * the matching public key, or damage it first and expect a ScenePackageException. TryOpen is
 * tested apart: it takes the key from the settings, and logs the reason and returns null where
 * Open throws. The last tests check which names the writer accepts and how a folder is packed and
 * signed afterwards.
 */
using System.Text;
using Platform.Packages;

namespace Platform.Tests.Packages;

public sealed class ScenePackageTests
{
    [Fact]
    public void Package_round_trips_with_its_scene_order_and_entries()
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        var path = files.WriteSample();

        using var package = ScenePackage.Open(path, files.Key.PublicKey);

        // Main was added first although Again sorts before it, so this order can only come from
        // the manifest and not from sorting.
        Assert.Equal([PackageFiles.MainScene, PackageFiles.SecondScene], package.ScenePaths);
        Assert.True(package.Contains("Sprites/logo.bin"));
        // The manifest is in the archive, but it is not offered as content.
        Assert.False(package.Contains("manifest.json"));
        Assert.False(package.Contains("Sprites/none.bin"));
        using (var stream = package.OpenRead("Sprites/logo.bin"))
        {
            Assert.Equal(5000, stream.Length);
            // The sample's byte i is i * 7, so the second byte is 7.
            Assert.Equal(7, new BinaryReader(stream).ReadBytes(2)[1]);
        }
        Assert.Throws<FileNotFoundException>(() => package.OpenRead("Sprites/none.bin"));
    }

    [Fact]
    public void Scenes_load_from_the_open_package()
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        // TryOpen has no key parameter, so the publisher key must be configured before the call.
        Settings.Use([new(SettingKeys.PublisherKey, files.Key.PublicKey.Text)]);
        using var package = ScenePackage.TryOpen(files.WriteSample());
        Assert.NotNull(package);
        SceneManager.AddSource(package);

        var scene = SceneManager.LoadScene(package.ScenePaths[0]);

        Assert.Equal("Main", scene.Name);
        // The source is taken out before the package is disposed at the end of the method, so the
        // scene manager is not left with a closed one.
        SceneManager.RemoveSource(package);
    }

    /// <summary>
    /// Pairs a situation, which selects a case in the test below, with a fragment of the message it
    /// must cause.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "truncated", "is not a zip archive, or it is truncated" },
        { "garbage", "is not a zip archive, or it is truncated" },
        { "empty file", "is not a zip archive, or it is truncated" },
        { "tampered entry", "'Sprites/logo.bin' does not match its manifest (tampered or corrupted)" },
        { "tampered scene", "'Scenes/Main.scene.json' does not match its manifest" },
        { "foreign key", "manifest signature does not match the publisher key" },
        { "unsigned", "is not signed: it has no manifest.sig" },
        { "no key", "no publisher key is configured" },
        { "missing file", "cannot be read" },
        { "unlisted entry", "holds 'extra.bin', which its manifest does not list" },
        { "missing entry", "lacks 'gone.bin', which its manifest lists" },
        { "dot-dot entry", "the entry name '../x' has a '..' segment" },
        { "listed dot-dot", "the entry name '../x' has a '..' segment" },
        { "rooted entry", "the entry name '/etc/x' is rooted" },
        { "backslash entry", "the entry name 'a\\b' holds a backslash" },
        { "not a package", "it has no manifest.json" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_packages_do_not_open(string situation, string reason)
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        using var stranger = SigningKey.Generate();
        // Starts from a valid signed sample and its matching key; each case then spoils one thing
        // or points path at another file.
        var path = files.WriteSample();
        var key = files.Key.PublicKey;
        byte[] asset = [1, 2, 3];
        switch (situation)
        {
            case "truncated":
                // A zip ends with its end-of-directory record, 22 bytes when it has no comment, so
                // cutting 30 bytes removes it.
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..^30]);
                break;
            case "garbage":
                File.WriteAllBytes(path, Encoding.ASCII.GetBytes(new string('x', 4000)));
                break;
            case "empty file":
                File.WriteAllBytes(path, []);
                break;
            case "tampered entry":
                // As long as the real asset, so the size still matches and only the hash differs.
                PackageFiles.ReplaceEntry(path, "Sprites/logo.bin", new byte[5000]);
                break;
            case "tampered scene":
                // "Evil" has as many letters as "Main", so the replacement is well-formed scene
                // JSON of unchanged size.
                PackageFiles.ReplaceEntry(path, PackageFiles.MainScene, PackageFiles.Scene("Evil"));
                break;
            case "foreign key":
                // Properly signed, but by a key other than the one it is opened with.
                path = files.WriteSample("foreign.bundle", stranger);
                break;
            case "unsigned":
                path = files.PathOf("unsigned.bundle");
                files.Sample().Write(path, key: null);
                break;
            case "no key":
                // Stands for a missing configuration; the operator only quiets the nullable
                // warning.
                key = null!;
                break;
            case "missing file":
                path = files.PathOf("absent.bundle");
                break;
            case "unlisted entry":
                // The first list is what the archive holds and the second what the manifest
                // claims, so extra.bin is present but unlisted. WriteRaw signs the manifest, which
                // keeps the signature from being the reason.
                path = files.WriteRaw("x.bundle", [("a.bin", asset), ("extra.bin", asset)], [("a.bin", asset)], files.Key);
                break;
            case "missing entry":
                path = files.WriteRaw("x.bundle", [("a.bin", asset)], [("a.bin", asset), ("gone.bin", asset)], files.Key);
                break;
            case "dot-dot entry":
                // The entry is unlisted as well, yet the expected reason is its name, so names
                // have to be checked before the comparison with the manifest.
                path = files.WriteRaw("x.bundle", [("../x", asset)], [], files.Key);
                break;
            case "listed dot-dot":
                // The reverse: the archive lacks the listed entry, but the bad name must be
                // reported before the absence.
                path = files.WriteRaw("x.bundle", [], [("../x", asset)], files.Key);
                break;
            case "rooted entry":
                path = files.WriteRaw("x.bundle", [("/etc/x", asset)], [], files.Key);
                break;
            case "backslash entry":
                path = files.WriteRaw("x.bundle", [("a\\b", asset)], [], files.Key);
                break;
            case "not a package":
                path = files.PathOf("plain.zip");
                using (var archive = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create))
                    PackageFiles.Put(archive, "readme.txt", asset);
                break;
        }

        // Disposing inside the lambda closes a package that opens against expectation, so its file
        // is not left open.
        var failure = Assert.Throws<ScenePackageException>(() => ScenePackage.Open(path, key).Dispose());

        Assert.Contains(reason, failure.Message);
        // Whatever the reason, the message has to say which file was refused.
        Assert.Contains(Path.GetFileName(path), failure.Message);
    }

    [Fact]
    public void Try_open_logs_why_and_answers_null()
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        using var log = CaptureLogSink.Attach();
        // No publisher key is set in this test, so even a valid package cannot be opened.
        Assert.Null(ScenePackage.TryOpen(files.WriteSample()));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no publisher key is configured"));
    }

    [Fact]
    public void Every_open_checks_the_file_again()
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        var path = files.WriteSample();
        // The first open succeeds, so a verdict remembered for this path would wrongly let the
        // second one pass.
        ScenePackage.Open(path, files.Key.PublicKey).Dispose();
        PackageFiles.ReplaceEntry(path, "Sprites/logo.bin", new byte[5000]);
        Assert.Throws<ScenePackageException>(() => ScenePackage.Open(path, files.Key.PublicKey));
    }

    /// <summary>
    /// Parent segments at the start and inside, rooted, backslashed and drive paths, empty and
    /// single-dot segments, a trailing slash, the empty name, and the two names the package uses
    /// for its manifest and signature.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("Scenes/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("./a")]
    [InlineData("")]
    [InlineData("C:/x")]
    [InlineData("manifest.json")]
    [InlineData("manifest.sig")]
    public void Writer_refuses_names_that_are_not_plain_relative_paths(string name)
    {
        var writer = new ScenePackageWriter();
        // Files and scenes enter through different methods, so both have to refuse the name.
        Assert.Throws<ScenePackageException>(() => writer.AddFile(name, [1]));
        Assert.Throws<ScenePackageException>(() => writer.AddScene(name, [1]));
    }

    [Fact]
    public void Writer_refuses_the_same_path_twice()
    {
        // The path is added once as a file and once as a scene, so the two kinds must share one
        // set of names.
        var writer = new ScenePackageWriter().AddFile("a.bin", [1]);
        Assert.Contains("already holds", Assert.Throws<ScenePackageException>(() => writer.AddScene("a.bin", [2])).Message);
    }

    [Fact]
    public void Folder_is_packed_with_scenes_in_path_order_and_signed_later()
    {
        using var engine = TestEngine.Start();
        using var files = new PackageFiles();
        var folder = Directory.CreateDirectory(files.PathOf("scenes")).FullName;
        Directory.CreateDirectory(Path.Combine(folder, "Sprites"));
        // B is created before A, so the order expected below comes from sorting and not from
        // creation.
        File.WriteAllBytes(Path.Combine(folder, "B.scene.json"), PackageFiles.Scene("B"));
        File.WriteAllBytes(Path.Combine(folder, "A.scene.json"), PackageFiles.Scene("A"));
        File.WriteAllBytes(Path.Combine(folder, "Sprites", "logo.bin"), [9, 9]);
        var path = files.PathOf("packed.bundle");
        // Writes everything but the signature, which is why the open that follows must be refused.
        ScenePackageWriter.FromFolder(folder).Write(path, key: null);
        Assert.Throws<ScenePackageException>(() => ScenePackage.Open(path, files.Key.PublicKey));

        // Signing adds to the existing archive and so needs read and write access. The stream is
        // closed before the package is opened again.
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
            ScenePackageWriter.Sign(stream, files.Key);

        using var package = ScenePackage.Open(path, files.Key.PublicKey);
        Assert.Equal(["A.scene.json", "B.scene.json"], package.ScenePaths);
        // Entries use forward slashes, whatever separator the platform put into the folder's
        // paths.
        Assert.True(package.Contains("Sprites/logo.bin"));
    }
}
