using Platform;

/// <summary>
/// What writes cut short by a crash or a kill left behind: their temporary files in the data directory and in its
/// package cache. Removed once at start, before anything writes there again.
/// </summary>
public static class InterruptedWrites
{
    /// <summary>Removes those temporary files (only the shell's own kind, only there) and logs one line when there were any.</summary>
    public static void RemoveLeftovers()
    {
        var data = Application.PersistentDataPath;
        var removed = AtomicFile.RemoveLeftovers(data)
            .Concat(AtomicFile.RemoveLeftovers(Path.Combine(data, Initial_PreloaderManager.CacheFolderName)))
            .Select(path => Path.GetRelativePath(data, path))
            .ToList();
        if (removed.Count > 0)
            Log.Info($"Removed {removed.Count} temporary file(s) left by interrupted writes: {string.Join(", ", removed)}");
    }
}
