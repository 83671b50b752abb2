/*
 * Passes the single argument to LanguageTableAsset.CreateEmpty, prints what it returns and turns
 * the outcome into an exit status: 0 when written, 1 for a file, access or argument error, 2 for a
 * wrong argument count.
 */
namespace Desktop;

/// <summary>The verb <c>new-language-table &lt;path&gt;</c>: writes an empty translation table for authors.</summary>
internal static class LanguageTableVerb
{
    public const string Name = "new-language-table";

    public static int Run(IReadOnlyList<string> arguments)
    {
        if (arguments.Count != 1)
        {
            Console.Error.WriteLine($"Usage: {Name} <file or folder>");
            return 2;
        }
        try
        {
            Console.WriteLine($"Wrote {LanguageTableAsset.CreateEmpty(arguments[0])}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
    }
}
