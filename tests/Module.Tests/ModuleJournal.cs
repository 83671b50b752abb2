using Platform;

namespace Module.Tests;

/// <summary>What the module's components were told, in order; each engine keeps its own.</summary>
public static class ModuleJournal
{
    private static readonly EngineLocal<List<string>> Kept = new(static () => []);

    public static List<string> Lines => Kept.Value;

    public static void Write(string line)
    {
        // A per-frame step is written once for each run of frames, so the journal stays readable.
        if (Lines.Count == 0 || Lines[^1] != line) Lines.Add(line);
    }
}
