namespace Platform;

/// <summary>
/// Writes files whole: to a temporary file beside the target, then moved into place. A write cut short by a crash or
/// a kill leaves only its temporary file, named ".&lt;target&gt;.&lt;32 hex digits&gt;.tmp", which
/// <see cref="RemoveLeftovers"/> recognises and removes.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Puts a temporary file written by someone else (from <see cref="TempPathFor"/>) in place at <paramref name="path"/>,
    /// replacing any file there: flushed to disk first, so the file at the path is whole after a crash too. The temporary
    /// file is gone afterwards, also when this fails.
    /// </summary>
    public static void Commit(string temporary, string path)
    {
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Open, FileAccess.Write, FileShare.None))
            {
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>A fresh temporary file name in the target's directory, so the final move stays on one volume.</summary>
    public static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        return Path.Combine(directory, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
    }

    /// <summary>True for a name that <see cref="TempPathFor"/> gives, and for no other.</summary>
    public static bool IsTemporaryFileName(string fileName)
    {
        // ".<target>.<32 lower-case hex digits>.tmp", the target at least one character.
        const string Suffix = ".tmp";
        const int Digits = 32;
        var name = fileName.AsSpan();
        if (name.Length < 1 + 1 + 1 + Digits + Suffix.Length || name[0] != '.' || !name.EndsWith(Suffix, StringComparison.Ordinal)) return false;
        if (name[^(Digits + Suffix.Length + 1)] != '.' || name[1..^(Digits + Suffix.Length + 1)].Contains('\n')) return false;
        foreach (var digit in name[^(Digits + Suffix.Length)..^Suffix.Length])
        {
            if (!char.IsAsciiHexDigitLower(digit)) return false;
        }
        return true;
    }

    /// <summary>
    /// Removes the temporary files of interrupted writes lying directly in <paramref name="directory"/> (not beneath it);
    /// every other file stays. Returns the paths removed; a missing directory holds none.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string directory)
    {
        if (!Directory.Exists(directory)) return [];
        var removed = new List<string>();
        foreach (var file in Directory.EnumerateFiles(directory))
        {
            if (IsTemporaryFileName(Path.GetFileName(file)) && TryDelete(file)) removed.Add(file);
        }
        return removed;
    }

    /// <summary>Deletes a file if it can; false when it could not be deleted.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
