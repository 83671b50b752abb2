using Platform;

/// <summary>
/// Base of every manager: the first instance of a class registers as that class's <see cref="Instance"/>
/// in its creation step; a second one created while the registered one is alive destroys its own object.
/// </summary>
/// <remarks>
/// The registration is held by the running engine: the game's one engine keeps it for the whole run, and a new
/// engine (a test's) starts with none.
/// </remarks>
[CreationOrder(-1000)]
public abstract class Initial_ASingleton<T> : Behaviour where T : Initial_ASingleton<T>
{
    private static readonly EngineLocal<T?> Registered = new();

    protected Initial_ASingleton()
    {
    }

    /// <summary>
    /// The registered instance, unchanged: null before the first registration, never created on demand,
    /// and still the old one after its object was destroyed until a newcomer registers.
    /// </summary>
    public static T Instance => Registered.Value!;

    protected sealed override void Awake()
    {
        if (Registered.Value is { IsAlive: true })
        {
            SceneObject.Destroy();
            return;
        }
        Registered.Value = (T)this;
        OnAwake();
        if (SurvivesSceneLoads() && SceneObject.Parent is null) SceneObject.KeepAcrossSceneLoads();
    }

    /// <summary>The manager's creation work, right after it registered.</summary>
    protected abstract void OnAwake();

    /// <summary>Asked once, after <see cref="OnAwake"/>: whether a root object keeps across scene loads.</summary>
    protected virtual bool SurvivesSceneLoads() => false;
}
