using System.Reflection;

namespace Platform;

/// <summary>
/// Owns the loaded scenes and runs the component notifications: creation, enable, start,
/// per-frame, disable and destruction steps.
/// </summary>
internal sealed class SceneGraph(Engine engine)
{
    private readonly List<Scene> scenes = [];
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> updatables = [];
    private readonly List<SceneObject> destroyedObjects = [];
    private readonly HashSet<SceneObject> objectsWithDestroyedComponents = [];
    private readonly Dictionary<Type, bool> updateOverrides = [];
    private Scene? keptScene;
    private int batchDepth;
    private bool anyDestroyed;

    public Engine Engine => engine;

    /// <summary>Changes to any rectangle so far, so the layout knows when a pass changed something.</summary>
    public int RectChanges { get; private set; }

    public void CountRectChange() => RectChanges++;

    public Scene? ActiveScene { get; set; }

    public IReadOnlyList<Scene> LoadedScenes => scenes;

    public Scene KeptScene => keptScene ??= new Scene(this, Scene.KeptSceneName, string.Empty, null, isKeptScene: true);

    public event Action<Scene>? SceneLoaded;

    public Scene SceneForNewObjects()
    {
        if (ActiveScene is { IsLoaded: true } active) return active;
        var scene = new Scene(this, "Untitled", string.Empty, null);
        scenes.Add(scene);
        ActiveScene = scene;
        return scene;
    }

    /// <summary>
    /// Replaces every loaded scene with <paramref name="build"/>'s result, all or nothing. The new scene is built aside,
    /// with creation steps held back; when the build fails, its half-built objects are dropped unseen and the loaded
    /// scenes stay as they were. Otherwise objects kept across loads stay, all other objects are destroyed, with their
    /// destruction steps, and then the new scene's creation steps run.
    /// </summary>
    public Scene ReplaceScenes(string name, string path, ISceneSource? source, Action<Scene> build)
    {
        var scene = new Scene(this, name, path, source);
        List<Component> created;
        try
        {
            created = Collect(() => build(scene));
        }
        catch
        {
            Discard(scene);
            throw;
        }
        foreach (var old in scenes.ToArray())
        {
            foreach (var root in old.Roots.ToArray()) Destroy(root);
            old.IsLoaded = false;
        }
        scenes.Clear();
        scenes.Add(scene);
        ActiveScene = scene;
        RunCreationSteps(created);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation steps held back, then runs them for every component
    /// created, in creation order and, within one order, in creation sequence.
    /// </summary>
    public void BuildInBatch(Action build) => RunCreationSteps(Collect(build));

    private List<Component> Collect(Action build)
    {
        var created = new List<Component>();
        batchDepth++;
        batchCollectors.Push(created.Add);
        try
        {
            build();
        }
        finally
        {
            batchCollectors.Pop();
            batchDepth--;
        }
        return created;
    }

    private void RunCreationSteps(List<Component> created)
    {
        // One pass per creation order, lowest first, each in creation sequence: a scene uses a few orders only, and
        // plain loops over the components need no code compiled at run time, as a sort of tuples would.
        var orders = new int[created.Count];
        for (var i = 0; i < created.Count; i++) orders[i] = CreationOrderAttribute.Of(created[i].GetType());
        var ascending = (int[])orders.Clone();
        Array.Sort(ascending);
        for (var pass = 0; pass < ascending.Length; pass++)
        {
            var order = ascending[pass];
            if (pass > 0 && ascending[pass - 1] == order) continue;
            for (var i = 0; i < orders.Length; i++)
            {
                var component = created[i];
                if (orders[i] == order && component.IsAlive && !component.Awoken && component.SceneObject.ActiveInHierarchy) Awaken(component);
            }
        }
    }

    // None of a discarded scene's components was created, so dropping it runs no notification.
    private void Discard(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) Destroy(root);
        scene.IsLoaded = false;
    }

    private readonly Stack<Action<Component>> batchCollectors = new();

    public void ComponentAdded(Component component)
    {
        if (batchDepth > 0)
        {
            batchCollectors.Peek()(component);
            return;
        }
        if (component.SceneObject.ActiveInHierarchy) Awaken(component);
    }

    private void Awaken(Component component)
    {
        component.Awoken = true;
        Notify(component, static c => c.NotifyAwake());
        if (component is not Behaviour behaviour || !behaviour.IsAlive) return;
        if (HasUpdate(behaviour.GetType())) updatables.Add(behaviour);
        pendingStart.Add(behaviour);
        if (behaviour.Enabled && behaviour.SceneObject.ActiveInHierarchy)
        {
            behaviour.EnableNotified = true;
            Notify(behaviour, static b => b.NotifyEnable());
        }
    }

    // Only behaviours that override the per-frame step are visited each frame.
    private bool HasUpdate(Type type)
    {
        if (!updateOverrides.TryGetValue(type, out var has))
        {
            var method = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            has = method is not null && method.DeclaringType != typeof(Behaviour);
            updateOverrides[type] = has;
        }
        return has;
    }

    public void RefreshEnabled(Behaviour behaviour)
    {
        var shouldBeEnabled = behaviour.Enabled && behaviour.SceneObject.ActiveInHierarchy;
        if (shouldBeEnabled == behaviour.EnableNotified) return;
        behaviour.EnableNotified = shouldBeEnabled;
        if (shouldBeEnabled) Notify(behaviour, static b => b.NotifyEnable());
        else Notify(behaviour, static b => b.NotifyDisable());
    }

    /// <summary>Brings the subtree's activation in line with its active flags, with the notifications that follow.</summary>
    public void RefreshActivation(SceneObject root)
    {
        if (!root.RecomputeActiveInHierarchy()) return;
        var becameActive = root.ActiveInHierarchy;
        foreach (var obj in Subtree(root))
        {
            if (!ReferenceEquals(obj, root) && !obj.RecomputeActiveInHierarchy()) continue;
            foreach (var component in obj.ComponentList.ToArray())
            {
                if (!component.IsAlive) continue;
                if (becameActive)
                {
                    if (!component.Awoken)
                    {
                        if (batchDepth == 0) Awaken(component);
                    }
                    else if (component is Behaviour behaviour) RefreshEnabled(behaviour);
                }
                else if (component is Behaviour behaviour)
                {
                    engine.Routines.StopAll(behaviour);
                    RefreshEnabled(behaviour);
                }
            }
        }
    }

    private static IEnumerable<SceneObject> Subtree(SceneObject root)
    {
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            var children = obj.ChildList;
            for (var i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
    }

    public void Keep(SceneObject root)
    {
        if (root.Scene.IsKeptScene) return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(KeptScene);
        KeptScene.AddRoot(root);
    }

    public void Destroy(SceneObject target)
    {
        if (!target.IsAlive) return;
        var subtree = Subtree(target).Where(static o => o.IsAlive).ToList();
        foreach (var obj in subtree)
        {
            obj.MarkDestroyed();
            foreach (var component in obj.ComponentList) component.MarkDestroyed();
        }
        foreach (var obj in subtree)
        {
            foreach (var component in obj.ComponentList.ToArray()) RunDestructionSteps(component);
        }
        destroyedObjects.Add(target);
        anyDestroyed = true;
    }

    public void Destroy(Component component)
    {
        if (!component.IsAlive) return;
        if (component is RectTransform)
            throw new InvalidOperationException("An object's rectangle goes only with the object.");
        component.MarkDestroyed();
        RunDestructionSteps(component);
        objectsWithDestroyedComponents.Add(component.SceneObject);
        anyDestroyed = true;
    }

    private void RunDestructionSteps(Component component)
    {
        if (component is Behaviour behaviour)
        {
            engine.Routines.StopAll(behaviour);
            if (behaviour.EnableNotified)
            {
                behaviour.EnableNotified = false;
                Notify(behaviour, static b => b.NotifyDisable());
            }
        }
        if (component.Awoken) Notify(component, static c => c.NotifyDestroy());
    }

    public void RunStartSteps()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var behaviour in batch)
        {
            if (!behaviour.IsAlive || behaviour.Started) continue;
            if (!behaviour.IsActiveAndEnabled)
            {
                pendingStart.Add(behaviour);
                continue;
            }
            behaviour.Started = true;
            Notify(behaviour, static b => b.NotifyStart());
        }
    }

    public void RunUpdates()
    {
        var count = updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = updatables[i];
            if (!behaviour.Started || !behaviour.EnableNotified || !behaviour.IsAlive) continue;
            try
            {
                behaviour.NotifyUpdate();
            }
            catch (Exception ex)
            {
                Log.Error(ex, $"Update of {behaviour} failed");
            }
        }
    }

    /// <summary>End of frame: destroyed objects and components leave their scenes and lists.</summary>
    public void RemoveDestroyed()
    {
        if (!anyDestroyed) return;
        anyDestroyed = false;
        foreach (var obj in destroyedObjects)
        {
            obj.DetachFromParent();
            obj.PruneDestroyed();
        }
        destroyedObjects.Clear();
        foreach (var obj in objectsWithDestroyedComponents) obj.PruneDestroyed();
        objectsWithDestroyedComponents.Clear();
        updatables.RemoveAll(static b => !b.IsAlive);
        pendingStart.RemoveAll(static b => !b.IsAlive);
    }

    private static void Notify<T>(T component, Action<T> step) where T : Component
    {
        try
        {
            step(component);
        }
        catch (Exception ex)
        {
            Log.Error(ex, $"{component}");
        }
    }
}
