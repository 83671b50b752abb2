using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Platform.UI;

/// <summary>Teaches the scene reader the toolkit's own forms: image assets and scene-wired listener lists.</summary>
internal static class ToolkitRegistration
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Scenes may be read before any toolkit type is touched.")]
    internal static void Register()
    {
        Assets.RegisterLoader(static (stream, path) => Sprite.FromImage(stream, path));
        Assets.RegisterLoader(static (stream, path) => TextureDecoder.Decode(stream, path));
        SceneValueConverters.Register(typeof(SceneEvent), SceneEvent.Read);
    }
}
