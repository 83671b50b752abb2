namespace Desktop;

/// <summary>The program's tool verbs.</summary>
internal static class ToolVerbs
{
    public static int Run(string verb, IReadOnlyList<string> arguments)
    {
        if (verb == LanguageTableVerb.Name) return LanguageTableVerb.Run(arguments);
        Console.Error.WriteLine($"The verb '{verb}' is not available in this build.");
        return 2;
    }
}
