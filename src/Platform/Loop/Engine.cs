namespace Platform;

/// <summary>
/// The running engine: one per process. Creating one makes it current and resets the clock;
/// disposing it ends it.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? current;
    private readonly Dictionary<Type, object> services = [];

    public Engine()
    {
        current?.Dispose();
        Time.Reset();
        Graph = new SceneGraph();
        Routines = new RoutineScheduler();
        MainThread = new MainThreadQueue();
        SceneLoads = new SceneLoadQueue(this);
        Loop = new FrameLoop(this);
        current = this;
    }

    /// <summary>The running engine.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");

    public static bool IsRunning => current is not null;

    public FrameLoop Loop { get; }

    /// <summary>Work from other threads, run on the main thread in the next frame.</summary>
    public MainThreadQueue MainThread { get; }

    internal SceneGraph Graph { get; }

    internal RoutineScheduler Routines { get; }

    internal SceneLoadQueue SceneLoads { get; }

    /// <summary>Scene sources searched by name, in the order they were added.</summary>
    internal List<ISceneSource> SceneSources { get; } = [];

    /// <summary>The engine's single instance of a frame system or service, created and registered on first use.</summary>
    public T GetService<T>() where T : class, new()
    {
        if (!services.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            services[typeof(T)] = service;
            if (service is IFrameSystem system) Loop.AddSystem(system);
        }
        return (T)service;
    }

    public void Step(float unscaledDeltaSeconds) => Loop.Step(unscaledDeltaSeconds);

    public void Dispose()
    {
        if (!ReferenceEquals(current, this)) return;
        foreach (var service in services.Values)
        {
            if (service is IDisposable disposable) disposable.Dispose();
        }
        services.Clear();
        current = null;
    }
}
