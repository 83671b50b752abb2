namespace Platform;


/// <summary>
/// A node of a scene: a name, an active flag, a rectangle, components and children.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private readonly List<SceneObject> children = [];
    private bool activeInHierarchy;

    /// <summary>Creates an object at run time: beneath <paramref name="parent"/>, or at the root of the active scene.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(name, parent?.Scene ?? Engine.Current.Graph.SceneForNewObjects(), parent, active: true)
    {
    }

    internal SceneObject(string name, Scene scene, SceneObject? parent, bool active)
    {
        Name = name;
        ActiveSelf = active;
        Scene = scene;
        RectTransform = new RectTransform();
        AttachComponent(RectTransform);
        if (parent is null)
        {
            scene.AddRoot(this);
            activeInHierarchy = active;
        }
        else
        {
            Parent = parent;
            parent.children.Add(this);
            activeInHierarchy = active && parent.activeInHierarchy;
        }
    }

    public string Name { get; set; }

    public bool ActiveSelf { get; private set; }

    /// <summary>True when this object and all its parents are active (and the object is alive).</summary>
    public bool ActiveInHierarchy => activeInHierarchy && IsAlive;

    public SceneObject? Parent { get; private set; }

    /// <summary>The scene this object belongs to; objects kept across loads belong to the kept scene.</summary>
    public Scene Scene { get; private set; }

    public RectTransform RectTransform { get; }

    /// <summary>Children in sibling order; destroyed ones stay listed until the end of the frame.</summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>Components in the order they were added; the rectangle always comes first.</summary>
    public IReadOnlyList<Component> Components => components;

    public bool IsKeptAcrossSceneLoads => Scene.IsKeptScene;

    /// <summary>The scene graph of the engine this object lives in.</summary>
    internal SceneGraph Graph => Scene.Graph;

    public int SiblingIndex => Parent is null ? Scene.IndexOfRoot(this) : Parent.children.IndexOf(this);

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && component.IsAlive) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && component.IsAlive) return component;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && component.IsAlive) found.Add(match);
        }
        return found;
    }

    /// <summary>The first component of type T on this object or beneath it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var current = this; current is not null; current = current.Parent)
        {
            var found = current.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (type == typeof(RectTransform))
            throw new InvalidOperationException("Every object already has its rectangle.");
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        Graph.ComponentAdded(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
    }

    /// <summary>Activates or deactivates this object; children follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (!IsAlive || ActiveSelf == active) return;
        ActiveSelf = active;
        Graph.RefreshActivation(this);
    }

    /// <summary>Moves this object beneath <paramref name="parent"/>, or to the root of its scene.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (!IsAlive || ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot become its own descendant.");
        }
        if (Parent is null) Scene.RemoveRoot(this);
        else Parent.children.Remove(this);
        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent.children.Add(this);
            MoveToScene(parent.Scene);
        }
        Graph.RefreshActivation(this);
        RectTransform.MarkLayoutDirty();
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list is null)
        {
            Scene.MoveRoot(this, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>
    /// Destroys this object with its components and children: it compares equal to null at once,
    /// its destruction steps run, its routines stop, and it leaves the scene by the end of the frame.
    /// </summary>
    public void Destroy() => Graph.Destroy(this);

    /// <summary>Keeps this object (and what stands beneath it) when scenes are replaced. Root objects only.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (!IsAlive) return;
        if (Parent is not null)
        {
            Log.Warning($"KeepAcrossSceneLoads only works for root objects; '{Name}' has a parent.");
            return;
        }
        Graph.Keep(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in children) child.MoveToScene(scene);
    }

    internal bool RecomputeActiveInHierarchy()
    {
        var now = ActiveSelf && (Parent?.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return false;
        activeInHierarchy = now;
        return true;
    }

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    internal void PruneDestroyed()
    {
        components.RemoveAll(static c => !c.IsAlive);
        children.RemoveAll(static c => !c.IsAlive);
    }

    internal void DetachFromParent()
    {
        if (Parent is null) Scene.RemoveRoot(this);
        else Parent.children.Remove(this);
    }

    public override string ToString() => Name;
}
