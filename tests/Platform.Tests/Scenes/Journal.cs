namespace Platform.Tests.Scenes;

/// <summary>Records the notifications test components receive, in order.</summary>
internal static class Journal
{
    public static List<string> Lines { get; } = [];

    public static void Write(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();
}
