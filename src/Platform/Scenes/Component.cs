namespace Platform;


/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public RectTransform RectTransform => SceneObject.RectTransform;

    public string Name => SceneObject.Name;

    internal bool Awoken { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Removes this component from its object; its destruction step runs at once.</summary>
    public void Destroy() => SceneObject.Graph.Destroy(this);

    /// <summary>Creation step: runs once, when the object is first active in the hierarchy.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Destruction step: runs once when the component or its object is destroyed, if it was created.</summary>
    protected virtual void OnDestroy()
    {
    }

    internal void NotifyAwake() => Awake();

    internal void NotifyDestroy() => OnDestroy();

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
