/// <summary>
/// Names taken from the launcher record become file names and addresses: each must be a plain
/// piece of one file name (letters, digits, '.', '_', '-'; never ".."), so no record can reach
/// outside the data directory or change which address is fetched.
/// </summary>
internal static class FileNameSegment
{
    public static bool IsPlain(string? value)
    {
        if (string.IsNullOrEmpty(value)) return true;
        if (value.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in value)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        }
        return true;
    }

    /// <summary>Throws, naming the field, when a value is not a plain name piece.</summary>
    public static void Require(string field, string? value)
    {
        if (!IsPlain(value))
            throw new InvalidDataException($"The launcher record's {field} \"{value}\" is not a plain file name; only letters, digits, '.', '_' and '-' are allowed.");
    }
}
