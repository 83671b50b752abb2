namespace Platform.Text;

/// <summary>Makes font assets, font materials and font files loadable from an engine's scene sources.</summary>
internal static class TextAssetLoaders
{
    internal static void Register(Engine engine)
    {
        engine.Assets.RegisterLoader(FontAsset.Read);
        engine.Assets.RegisterLoader((stream, path) => FontMaterial.Read(stream, path));
        engine.Assets.RegisterLoader((stream, _) => FontFileData.Read(stream));
    }
}
