using Platform;

/// <summary>
/// Base of every manager: the first instance of a class registers as that class's <see cref="Instance"/>
/// in its creation step; a second one created while the registered one is alive destroys its own object.
/// </summary>
[CreationOrder(-1000)]
public abstract class Initial_ASingleton<T> : Behaviour where T : Initial_ASingleton<T>
{
    private static T? instance;

    static Initial_ASingleton()
    {
        ManagerRegistrations.Add(static () => instance = null);
    }

    protected Initial_ASingleton()
    {
    }

    /// <summary>
    /// The registered instance, unchanged: null before the first registration, never created on demand,
    /// and still the old one after its object was destroyed until a newcomer registers.
    /// </summary>
    public static T Instance => instance!;

    protected internal sealed override void Awake()
    {
        if (instance is { IsAlive: true })
        {
            SceneObject.Destroy();
            return;
        }
        instance = (T)this;
        OnAwake();
        if (SurvivesSceneLoads() && SceneObject.Parent is null) SceneObject.KeepAcrossSceneLoads();
    }

    /// <summary>The manager's creation work, right after it registered.</summary>
    protected abstract void OnAwake();

    /// <summary>Asked once, after <see cref="OnAwake"/>: whether a root object keeps across scene loads.</summary>
    protected virtual bool SurvivesSceneLoads() => false;
}
