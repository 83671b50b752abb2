/// <summary>
/// A value that names no file and only appears in the version text (the module version): any text, but no control
/// characters, which would break the version label and the log line it is written to.
/// </summary>
internal static class VersionTextPiece
{
    /// <summary>Throws, naming the field, when a value holds a control character.</summary>
    public static void Require(string field, string? value)
    {
        if (value is not null && value.Any(char.IsControl))
            throw new InvalidDataException($"The launcher record's {field} holds a control character; it must be plain text.");
    }
}
