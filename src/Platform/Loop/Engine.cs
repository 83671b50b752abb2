using System.Collections.Concurrent;
using Microsoft.Extensions.Configuration;
using Platform.Net;
using Platform.Text;
using Platform.Tweens;
using Platform.UI;
using Platform.Web;

namespace Platform;

/// <summary>
/// A running engine: its clock, scene graph, routines, frame systems, registries and the application, screen,
/// settings, preference and log state. A new engine starts from a fresh state. The static views (<see cref="Time"/>,
/// <see cref="Application"/>, <see cref="Screen"/>, <see cref="Settings"/>, <see cref="Log"/> and the rest) show
/// <see cref="Current"/>.
/// </summary>
/// <remarks>
/// An engine belongs to the execution flow that created it (and to the tasks that flow starts), so engines on
/// different threads do not meet. Threads of the program's own that no flow reaches see the engine given
/// <see cref="BindToProcess"/>. An engine created on a flow that had one takes its place there.
/// </remarks>
public sealed class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> FlowEngine = new();
    private static Engine? processEngine;

    private readonly ConcurrentDictionary<object, object?> locals = new(ReferenceEqualityComparer.Instance);
    private volatile bool disposed;

    /// <summary>An engine whose settings start empty.</summary>
    public Engine()
        : this(new ConfigurationBuilder().AddInMemoryCollection().Build())
    {
    }

    /// <summary>An engine that reads <paramref name="settings"/>.</summary>
    public Engine(IConfiguration settings)
    {
        Settings = settings;
        Graph = new SceneGraph(this);
        Routines = new RoutineScheduler(this);
        SceneLoads = new SceneLoadQueue(this);
        Loop = new FrameLoop(this);
        Pointer = new PointerInputSystem();
        Tweens = new TweenRunner(this);
        Layout = new LayoutSystem(Graph);
        Canvases = new CanvasDrawer(Layout);
        // In the frame's order: pointer input first, tweens after the routines, layout last.
        Loop.AddSystem(Pointer);
        Loop.AddSystem(Tweens);
        Loop.AddSystem(Layout);
        ToolkitRegistration.Register(this);
        TextAssetLoaders.Register(this);
        CurveSceneForm.Register(this);
        FlowEngine.Value = this;
    }

    /// <summary>The engine of this execution flow, else the program's; throws when there is none.</summary>
    public static Engine Current => Running ?? throw new InvalidOperationException("No engine is running.");

    public static bool IsRunning => Running is not null;

    /// <summary>The engine the static views show, or null: a flow whose engine has ended sees none.</summary>
    internal static Engine? Running
    {
        get
        {
            var flow = FlowEngine.Value;
            if (flow is not null) return flow.disposed ? null : flow;
            return processEngine;
        }
    }

    public FrameLoop Loop { get; }

    /// <summary>Work from other threads, run on the main thread in the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Pointer events from the host, turned into notifications in the pointer-input phase.</summary>
    public PointerInputSystem Pointer { get; }

    /// <summary>Every running tween, advanced in the tweens phase.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The canvases' rectangles, computed in the layout phase.</summary>
    public LayoutSystem Layout { get; }

    /// <summary>Builds what the canvases draw, from the last layout.</summary>
    public CanvasDrawer Canvases { get; }

    /// <summary>The glyph bitmaps of every label.</summary>
    public GlyphAtlas Glyphs { get; } = new();

    /// <summary>The host that new web views open pages through; one that only logs unless the program sets its own.</summary>
    public IWebViewHost WebViewHost { get; set; } = new LoggingWebViewHost();

    /// <summary>The bridge to the Android platform; a logging stand-in unless the program sets one that owns the process.</summary>
    public IAndroidBridge AndroidBridge { get; set; } = new StandInAndroidBridge();

    /// <summary>The application's version, which the program takes from its own assembly.</summary>
    public string Version { get; set; } = "0.0.0";

    internal IConfiguration Settings { get; set; }

    internal EngineClock Clock { get; } = new();

    internal ApplicationState Application { get; } = new();

    internal ScreenState Screen { get; } = new();

    internal LogSinks LogSinks { get; } = new();

    /// <summary>The stored preferences as read from the data directory; null until first used.</summary>
    internal Dictionary<string, string>? PreferenceValues { get; set; }

    internal ComponentTypeRegistry ComponentTypes { get; } = new();

    internal SceneValueConverterRegistry SceneValueConverters { get; } = new();

    internal AssetRegistry Assets { get; } = new();

    internal SceneGraph Graph { get; }

    internal RoutineScheduler Routines { get; }

    internal SceneLoadQueue SceneLoads { get; }

    /// <summary>Scene sources searched by name, in the order they were added.</summary>
    internal List<ISceneSource> SceneSources { get; } = [];

    /// <summary>A stand-in answer for reachability (tests); null asks the network interfaces.</summary>
    internal NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>A stand-in HTTP client for web requests (tests); null uses the shared one.</summary>
    internal HttpClient? WebRequestClient { get; set; }

    /// <summary>Raised once when the engine ends.</summary>
    internal event Action? Ended;

    /// <summary>Makes this the program's engine: the one that threads without an engine of their own see.</summary>
    public void BindToProcess() => processEngine = this;

    public void Step(float unscaledDeltaSeconds) => Loop.Step(unscaledDeltaSeconds);

    /// <summary>The value of <paramref name="key"/> held by this engine, made by <paramref name="create"/> on first use.</summary>
    internal object? Local(object key, Func<object?> create) => locals.GetOrAdd(key, _ => create());

    internal void SetLocal(object key, object? value) => locals[key] = value;

    public void Dispose()
    {
        if (disposed) return;
        // The flow keeps its ended engine, so it sees none rather than the program's engine.
        disposed = true;
        Interlocked.CompareExchange(ref processEngine, null, this);
        Ended?.Invoke();
    }
}
