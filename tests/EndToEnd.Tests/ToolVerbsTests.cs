using Desktop;
using Platform;
using Platform.Modules;
using Platform.Packages;

namespace EndToEnd.Tests;

public sealed class ToolVerbsTests
{
    [Fact]
    public void KeygenPackAndSignMakeContentThatOpensAndLoads()
    {
        using var engine = TestEngine.Start();
        var folder = Directory.CreateTempSubdirectory("kestro-tools").FullName;
        try
        {
            var privateKey = Path.Combine(folder, "publisher.pem");
            var publicKey = Path.Combine(folder, "publisher.pub");
            var package = Path.Combine(folder, "velmarin--3-v12");
            var module = Path.Combine(folder, "velmarin--3.dll.bytes");
            File.Copy(Path.Combine(AppContext.BaseDirectory, "cdn", "kestro", "utilities", "velmarin--3.dll.bytes"), module);
            var output = new StringWriter();
            var errors = new StringWriter();

            Assert.Equal(0, ToolVerbs.Run("keygen", [privateKey, publicKey], output, errors));
            Assert.Equal(0, ToolVerbs.Run("pack", [Path.Combine(RepositoryRoot(), "src", "Launcher", "Scenes"), package, "--key", privateKey], output, errors));
            Assert.Equal(0, ToolVerbs.Run("sign", [module, "--key", privateKey], output, errors));

            Assert.Empty(errors.ToString());
            var secret = File.ReadAllText(privateKey);
            Assert.Contains("PRIVATE KEY", secret);
            Assert.DoesNotContain(secret.Split('\n')[1], output.ToString());
            Settings.Use([new(PublisherKey.SettingKey, File.ReadAllText(publicKey))]);
            using (var opened = ScenePackage.Open(package)) Assert.Equal(["LauncherScene.scene.json"], opened.ScenePaths);
            Assert.True(ModuleLoader.LoadFile(module).Succeeded);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kestro.slnx"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("The repository root was not found above the test output.");
    }

    [Theory]
    [InlineData("pack", new[] { "only-one" })]
    [InlineData("keygen", new[] { "a.pem" })]
    [InlineData("sign", new[] { "file" })]
    [InlineData("sign", new[] { "file", "--key" })]
    [InlineData("pack", new[] { "a", "b", "--salt", "x" })]
    public void WrongArgumentsAreRefused(string verb, string[] arguments)
    {
        var errors = new StringWriter();
        Assert.NotEqual(0, ToolVerbs.Run(verb, arguments, TextWriter.Null, errors));
        Assert.NotEmpty(errors.ToString());
    }
}
