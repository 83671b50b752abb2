/*
 * Runs the command-line verbs in process through ToolVerbs.Run and judges them by exit code, by
 * the text in the two writers and by the files left on disk. The codes seen here are 0 for
 * success, 1 for a key pair that may not be replaced and 2 for wrong arguments. The first test
 * chains keygen, pack and sign, then opens and loads the results with the engine's own
 * ScenePackage and ModuleLoader, so tool and runtime must agree on the formats. Tests that write
 * files do so in a temporary folder that a finally block deletes.
 */
using Desktop;
using Desktop.Verbs;
using Platform;
using Platform.Modules;
using Platform.Packages;

namespace EndToEnd.Tests;

public sealed class ToolVerbsTests
{
    [Fact]
    public void Keygen_pack_and_sign_make_content_that_opens_and_loads()
    {
        using var engine = TestEngine.Start();
        var folder = Directory.CreateTempSubdirectory("kestro-tools").FullName;
        try
        {
            var privateKey = Path.Combine(folder, "publisher.pem");
            var publicKey = Path.Combine(folder, "publisher.pub");
            var package = Path.Combine(folder, "velmarin--3-v12");
            var module = Path.Combine(folder, "velmarin--3.dll.bytes");
            // Signing works on a copy, so the module in the test output keeps its state for other
            // tests.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "cdn", "kestro", "utilities", "velmarin--3.dll.bytes"), module);
            var output = new StringWriter();
            var errors = new StringWriter();

            Assert.Equal(0, ToolVerbs.Run("keygen", [privateKey, publicKey], output, errors));
            Assert.Equal(0, ToolVerbs.Run("pack", [Path.Combine(RepositoryRoot(), "src", "Launcher", "Scenes"), package, "--key", privateKey], output, errors));
            Assert.Equal(0, ToolVerbs.Run("sign", [module, "--key", privateKey], output, errors));

            Assert.Empty(errors.ToString());
            var secret = File.ReadAllText(privateKey);
            Assert.Contains("PRIVATE KEY", secret);
            // In a PEM file the line after the header is the start of the encoded key, so this
            // checks that keygen does not echo the secret to the console.
            Assert.DoesNotContain(secret.Split('\n')[1], output.ToString());
            // The verbs took their keys as files; LoadFile below is given no key and looks it up
            // in the settings, so the new public key has to be configured first.
            Settings.Use([new(SettingKeys.PublisherKey, File.ReadAllText(publicKey))]);
            using (var opened = ScenePackage.Open(package)) Assert.Equal(["LauncherScene.scene.json"], opened.ScenePaths);
            Assert.True(ModuleLoader.LoadFile(module).Succeeded);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Climbs from the test output towards the drive root until a folder holds the solution file.
    /// The parent of the drive root is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kestro.slnx"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("The repository root was not found above the test output.");
    }

    [Fact]
    public void Keygen_keeps_an_existing_key_unless_told_to_replace_it()
    {
        var folder = Directory.CreateTempSubdirectory("kestro-keygen").FullName;
        try
        {
            var privateKey = Path.Combine(folder, "publisher.pem");
            var publicKey = Path.Combine(folder, "publisher.pub");
            Assert.Equal(0, ToolVerbs.Run("keygen", [privateKey, publicKey], TextWriter.Null, TextWriter.Null));
            // A tuple of both texts compares by value, so one assertion after the refused run
            // covers both files.
            var first = (File.ReadAllText(privateKey), File.ReadAllText(publicKey));

            var errors = new StringWriter();
            Assert.Equal(1, ToolVerbs.Run("keygen", [privateKey, publicKey], TextWriter.Null, errors));
            Assert.Equal($"keygen: '{privateKey}' already exists; nothing was written. Give --force to replace it.", errors.ToString().Trim());
            Assert.Equal(first, (File.ReadAllText(privateKey), File.ReadAllText(publicKey)));

            // Only the public key is there: still nothing is written, so no half-replaced pair is left.
            File.Delete(privateKey);
            Assert.Equal(1, ToolVerbs.Run("keygen", [privateKey, publicKey], TextWriter.Null, TextWriter.Null));
            Assert.False(File.Exists(privateKey));

            // Only the public key exists at this point, and --force overrides that too. A fresh
            // pair is generated, hence a different public key.
            Assert.Equal(0, ToolVerbs.Run("keygen", [privateKey, publicKey, "--force"], TextWriter.Null, TextWriter.Null));
            Assert.NotEqual(first.Item2, File.ReadAllText(publicKey));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("pack", "Usage: pack <scene folder> <package file> [--key <private key file>]")]
    [InlineData("keygen", "Usage: keygen <private key file> <public key file> [--force]")]
    [InlineData("sign", "Usage: sign <file> --key <private key file>")]
    [InlineData("new-language-table", "Usage: new-language-table <file or folder>")]
    public void Each_verb_explains_itself_with_help(string verb, string usage)
    {
        foreach (var flag in new[] { "--help", "-h" })
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(0, ToolVerbs.Run(verb, [flag], output, errors));
            // Splitting at the line feed alone means the usage line must not end in a carriage
            // return, or the comparison below fails. The description is expected in the third
            // line, with more than 20 characters.
            var lines = output.ToString().Split('\n');
            Assert.Equal(usage, lines[0]);
            Assert.True(lines.Length > 2 && lines[2].Length > 20, $"{verb} --help has no description:\n{output}");
            Assert.Empty(errors.ToString());
        }
    }

    /// <summary>
    /// Covers too few arguments, a sign without --key, a --key without its value, an unknown option
    /// and an empty argument list. They share exit code 2, which tells a wrong call from the 1 of a
    /// refused keygen.
    /// </summary>
    [Theory]
    [InlineData("pack", new[] { "only-one" })]
    [InlineData("keygen", new[] { "a.pem" })]
    [InlineData("sign", new[] { "file" })]
    [InlineData("sign", new[] { "file", "--key" })]
    [InlineData("pack", new[] { "a", "b", "--salt", "x" })]
    [InlineData("new-language-table", new string[0])]
    public void WrongArgumentsAreRefusedAsUsageErrors(string verb, string[] arguments)
    {
        var errors = new StringWriter();
        Assert.Equal(2, ToolVerbs.Run(verb, arguments, TextWriter.Null, errors));
        Assert.NotEmpty(errors.ToString());
    }
}
