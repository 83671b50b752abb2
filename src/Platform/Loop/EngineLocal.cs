namespace Platform;

/// <summary>
/// A value that each engine holds apart, like a static field that starts afresh with every engine: what
/// <see cref="Value"/> reads and writes is the running engine's.
/// </summary>
/// <param name="initial">Makes an engine's value on its first use; without it the value starts as the default.</param>
public sealed class EngineLocal<T>(Func<T>? initial = null)
{
    /// <summary>The running engine's value; throws when no engine is running.</summary>
    public T Value
    {
        get => (T)Engine.Current.Local(this, () => initial is null ? default : initial())!;
        set => Engine.Current.SetLocal(this, value);
    }
}
