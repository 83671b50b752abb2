namespace Platform.Tests.UI;

/// <summary>Counts rectangle-change steps and records calls made through scene-wired listeners.</summary>
public sealed class RectRecorder : Behaviour
{
    private static readonly EngineLocal<List<string>> KeptCalls = new(static () => []);

    /// <summary>The running engine's calls through scene-wired listeners.</summary>
    public static List<string> Calls => KeptCalls.Value;

    public int RectChanges { get; private set; }

    [SceneField] private string label = "";

    protected override void OnRectChanged() => RectChanges++;

    private void Record() => Calls.Add(label);

    public void Fail() => throw new InvalidOperationException($"{label} failed");
}
