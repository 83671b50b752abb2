namespace Platform.Tests.Scenes;

/// <summary>Writes every notification it receives to the journal, tagged with its object's name.</summary>
public class RecordingBehaviour : Behaviour
{
    protected internal override void Awake() => Journal.Write($"{Name}.Awake");
    protected internal override void OnEnable() => Journal.Write($"{Name}.OnEnable");
    protected internal override void Start() => Journal.Write($"{Name}.Start");
    protected internal override void Update() => Journal.Write($"{Name}.Update");
    protected internal override void OnDisable() => Journal.Write($"{Name}.OnDisable");
    protected internal override void OnDestroy() => Journal.Write($"{Name}.OnDestroy");
}
