using Platform;

/// <summary>A scene-wired click target for the button tests.</summary>
internal sealed class ClickRecorder : Behaviour
{
    public List<string> Calls { get; } = [];

    public void OnWiredClick() => Calls.Add("wired");
}
