namespace Platform;

/// <summary>
/// The running engine's loaders of the assets that scene files reference with {"asset": "path"}, by the field's type.
/// Each asset is read once per source and shared.
/// </summary>
public static class Assets
{
    /// <summary>Registers how an asset of type T is read from its bytes; the path names it in errors.</summary>
    public static void RegisterLoader<T>(Func<Stream, string, T> loader) where T : class =>
        Engine.Current.Assets.RegisterLoader(loader);

    /// <summary>
    /// Registers a loader that also gets the source, for assets that name further files of the
    /// same source (a font asset and its font files).
    /// </summary>
    public static void RegisterLoader<T>(Func<Stream, string, ISceneSource, T> loader) where T : class =>
        Engine.Current.Assets.RegisterLoader(loader);

    /// <summary>Reads the asset at <paramref name="path"/> of <paramref name="source"/> as a <paramref name="type"/>.</summary>
    public static object Load(Type type, ISceneSource source, string path) => Engine.Current.Assets.Load(type, source, path);

    public static T Load<T>(ISceneSource source, string path) where T : class => (T)Load(typeof(T), source, path);
}
