/*
 * Recognises scene files by their ending, ignoring case, and derives from a path the name that
 * scenes are looked up by.
 */
namespace Platform;

/// <summary>Scene file naming: "Folder/PreloaderScene.scene.json" is the scene "PreloaderScene".</summary>
public static class SceneNames
{
    public const string Extension = ".scene.json";

    public static bool IsScenePath(string path) => path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    public static string NameOf(string path)
    {
        var file = path.Replace('\\', '/');
        // Without a slash LastIndexOf gives -1, so the slice starts at 0.
        file = file[(file.LastIndexOf('/') + 1)..];
        return IsScenePath(file) ? file[..^Extension.Length] : file;
    }
}
