using Platform.Packages;

namespace Platform.Modules;

/// <summary>
/// Loads signed code modules (.NET class libraries) from bytes into the running process. A module is loaded only when its
/// detached signature verifies against the publisher key of the setting ContentDelivery:PublisherKey; otherwise nothing is
/// loaded and the reason is logged at error level.
/// </summary>
public static class ModuleLoader
{
    /// <summary>
    /// Why no downloaded module could load now, naming the setting ContentDelivery:PublisherKey (no key, or a malformed one);
    /// null when a usable key is configured. Logs nothing.
    /// </summary>
    public static string? PublisherKeyProblem()
    {
        try
        {
            using var key = PublisherKey.FromSettings();
            return key is null ? NoKey : null;
        }
        catch (FormatException ex)
        {
            return Malformed(ex);
        }
    }

    /// <summary>
    /// Verifies <paramref name="signature"/> (the bytes of "&lt;module file&gt;.sig", null when missing) against the configured
    /// publisher key, then loads from the verified bytes in memory; nothing touches the disk.
    /// </summary>
    public static ModuleLoadResult Load(string name, byte[] module, byte[]? signature)
    {
        PublisherKey? key;
        try
        {
            key = PublisherKey.FromSettings();
        }
        catch (FormatException ex)
        {
            return Fail(name, Malformed(ex));
        }
        using (key)
        {
            return Load(name, module, signature, key);
        }
    }

    /// <summary>Verifies against <paramref name="key"/> (null: no key configured, nothing loads), then loads.</summary>
    public static ModuleLoadResult Load(string name, byte[] module, byte[]? signature, PublisherKey? key)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(module);
        if (key is null) return Fail(name, NoKey);
        if (signature is null) return Fail(name, $"its signature file '{name}{SigningKey.SignatureExtension}' is missing");
        if (signature.Length != PublisherKey.SignatureLength)
            return Fail(name, $"its signature is malformed ({signature.Length} bytes, not {PublisherKey.SignatureLength})");
        if (!key.Verify(module, signature)) return Fail(name, "its signature does not match the publisher key");
        return LoadTrusted(name, module);
    }

    /// <summary>Reads a module file and its "&lt;file&gt;.sig" beside it, then loads as <see cref="Load(string, byte[], byte[])"/>.</summary>
    public static ModuleLoadResult LoadFile(string path)
    {
        var name = Path.GetFileName(path);
        byte[] module;
        try
        {
            module = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail(name, $"it cannot be read: {ex.Message}");
        }
        var signaturePath = path + SigningKey.SignatureExtension;
        byte[]? signature = null;
        try
        {
            signature = File.ReadAllBytes(signaturePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail(name, $"its signature file cannot be read: {ex.Message}");
        }
        return Load(name, module, signature);
    }

    private static ModuleLoadResult LoadTrusted(string name, byte[] module)
    {
        var context = new ModuleLoadContext(name);
        System.Reflection.Assembly assembly;
        try
        {
            using var image = new MemoryStream(module, writable: false);
            assembly = context.LoadFromStream(image);
        }
        catch (BadImageFormatException ex)
        {
            return Fail(name, $"its bytes are not a loadable .NET module: {ex.Message}");
        }
        ComponentTypes.Register(assembly);
        return new ModuleLoadResult(new CodeModule(name, assembly), null);
    }

    private static string NoKey => $"no publisher key is configured ({SettingKeys.PublisherKey}); downloaded code is not loaded";

    private static string Malformed(FormatException ex) => $"the setting {SettingKeys.PublisherKey} is malformed: {ex.Message}";

    private static ModuleLoadResult Fail(string name, string reason)
    {
        var error = $"Module '{name}' not loaded: {reason}.";
        Log.Error(error);
        return ModuleLoadResult.Failed(error);
    }
}
