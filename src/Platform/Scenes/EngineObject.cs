namespace Platform;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null,
/// so a stale reference reads as "missing" everywhere.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject()
    {
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Identity unique within the process; never -1.</summary>
    public int Id { get; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    internal void MarkDestroyed() => IsAlive = false;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        if (left is null) return right is null || !right.IsAlive;
        if (right is null) return !left.IsAlive;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public static implicit operator bool(EngineObject? value) => value is not null && value.IsAlive;

    public override bool Equals(object? obj) => obj switch
    {
        null => !IsAlive,
        EngineObject other => ReferenceEquals(this, other),
        _ => false,
    };

    public override int GetHashCode() => Id;
}
