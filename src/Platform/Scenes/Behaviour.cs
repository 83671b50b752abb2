using System.Collections;

namespace Platform;

/// <summary>
/// A component with an enabled switch, the per-frame notifications and routines.
/// </summary>
public abstract class Behaviour : Component
{
    [SceneField]
    private bool enabled = true;

    internal List<Routine>? Routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAlive && Awoken) SceneObject.Graph.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && SceneObject.ActiveInHierarchy;

    internal bool EnableNotified { get; set; }

    internal bool Started { get; set; }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Start step: runs once, before the first <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Per-frame step.</summary>
    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs when the size of this object's rectangle changes.</summary>
    protected virtual void OnRectChanged()
    {
    }

    internal void NotifyEnable() => OnEnable();

    internal void NotifyStart() => Start();

    internal void NotifyUpdate() => Update();

    internal void NotifyDisable() => OnDisable();

    internal void NotifyRectChanged() => OnRectChanged();

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => SceneObject.Graph.Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null) SceneObject.Graph.Engine.Routines.Stop(handle);
    }

    public void StopAllRoutines() => SceneObject.Graph.Engine.Routines.StopAll(this);
}
