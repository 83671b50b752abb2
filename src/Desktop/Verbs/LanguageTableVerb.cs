/*
 * Checks the verb's single path argument, has the empty table created there, and reports the
 * outcome as an exit status.
 */
using Desktop.Host;

namespace Desktop.Verbs;

/// <summary>The verb <c>new-language-table &lt;path&gt;</c>: writes an empty translation table for authors.</summary>
internal static class LanguageTableVerb
{
    public const string Name = "new-language-table";

    public static int Run(IReadOnlyList<string> arguments, TextWriter output, TextWriter errors)
    {
        // An argument starting with two dashes is refused as an option instead of becoming a file
        // name.
        if (arguments.Count != 1 || arguments[0].StartsWith("--", StringComparison.Ordinal))
        {
            errors.WriteLine($"Usage: {HelpText.UsageOfVerb(Name)} (see {Name} --help)");
            return ExitStatus.Usage;
        }
        try
        {
            output.WriteLine($"Wrote {LanguageTableAsset.CreateEmpty(arguments[0])}");
            return ExitStatus.Success;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Only file, access and argument errors become a failure status; other exceptions
            // reach the caller.
            errors.WriteLine($"{Name}: {ex.Message}");
            return ExitStatus.Failure;
        }
    }
}
