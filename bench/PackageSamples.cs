/*
 * Builds a writer for a package with one empty scene and one large asset, whose fixed seed makes
 * the bytes repeat on every call.
 */
using System.Text;
using Platform.Packages;

namespace Bench;

internal static class PackageSamples
{
    /// <summary>
    /// Comes to 52,428,800 bytes.
    /// </summary>
    public const int LargeSize = 50 * 1024 * 1024;

    /// <summary>A scene and 50 MB of incompressible asset bytes.</summary>
    public static ScenePackageWriter Large()
    {
        var asset = new byte[LargeSize];
        new Random(7).NextBytes(asset);
        return new ScenePackageWriter()
            .AddScene("LauncherScene.scene.json", Encoding.UTF8.GetBytes("""{"name": "LauncherScene", "objects": []}"""))
            .AddFile("Assets/large.bin", asset);
    }
}
