namespace Platform.UI;

/// <summary>Teaches an engine's scene reader the toolkit's own forms: image assets and scene-wired listener lists.</summary>
internal static class ToolkitRegistration
{
    internal static void Register(Engine engine)
    {
        engine.Assets.RegisterLoader(static (stream, path) => Sprite.FromImage(stream, path));
        engine.Assets.RegisterLoader(static (stream, path) => TextureDecoder.Decode(stream, path));
        engine.SceneValueConverters.Register(typeof(SceneEvent), SceneEvent.Read);
    }
}
