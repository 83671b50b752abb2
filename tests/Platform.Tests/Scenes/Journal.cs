namespace Platform.Tests.Scenes;

/// <summary>Records the notifications test components receive, in order; each engine keeps its own.</summary>
internal static class Journal
{
    private static readonly EngineLocal<List<string>> Kept = new(static () => []);

    public static List<string> Lines => Kept.Value;

    public static void Write(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();
}
