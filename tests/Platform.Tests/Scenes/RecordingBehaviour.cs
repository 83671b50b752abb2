namespace Platform.Tests.Scenes;

/// <summary>Writes every notification it receives to the journal, tagged with its object's name.</summary>
public class RecordingBehaviour : Behaviour
{
    protected override void Awake() => Journal.Write($"{Name}.Awake");
    protected override void OnEnable() => Journal.Write($"{Name}.OnEnable");
    protected override void Start() => Journal.Write($"{Name}.Start");
    protected override void Update() => Journal.Write($"{Name}.Update");
    protected override void OnDisable() => Journal.Write($"{Name}.OnDisable");
    protected override void OnDestroy() => Journal.Write($"{Name}.OnDestroy");
}
