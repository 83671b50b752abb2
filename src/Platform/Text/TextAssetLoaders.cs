using System.Runtime.CompilerServices;

namespace Platform.Text;

/// <summary>Makes font assets, font materials and font files loadable from scene sources.</summary>
internal static class TextAssetLoaders
{
    // Scene files can name a font asset before any text type has run, so the loaders are
    // registered as soon as the engine assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Assets.RegisterLoader(FontAsset.Read);
        Assets.RegisterLoader((stream, path) => FontMaterial.Read(stream, path));
        Assets.RegisterLoader((stream, _) => FontFileData.Read(stream));
    }
}
