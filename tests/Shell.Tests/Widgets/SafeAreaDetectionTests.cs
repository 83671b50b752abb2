/*
 * Checks when initial_SafeAreaDetection announces a changed safe area and how its static event
 * stores handlers. The first tests set the screen by hand, run frames and compare the areas
 * collected by Announcements: a watcher compares once per frame, so a change is never reported
 * inside Screen.Set. The last tests need no watcher; they add and remove handlers and read the
 * stored list by reflection. That list belongs to the running engine, so an engine must be started
 * before the event is used.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform;

public sealed class SafeAreaDetectionTests
{

    /// <summary>
    /// Each area lies inside the screen size it is used with, 1080×1920 and 1920×1080, and differs
    /// from the full screen, so setting it counts as a change.
    /// </summary>
    private static readonly Rect Portrait = new(0, 40, 1080, 1800);
    private static readonly Rect Rotated = new(60, 0, 1800, 1080);

    /// <summary>Records the announced areas for the length of one test.</summary>
    private sealed class Announcements : IDisposable
    {
        public List<Rect> Areas { get; } = [];

        /// <summary>
        /// The event is static, so the subscription must be taken back in Dispose. Declared after
        /// the engine in a using, this object is disposed first, while the engine is still running.
        /// </summary>
        public Announcements() => initial_SafeAreaDetection.OnSafeAreaChanged += Record;

        private void Record(Rect area) => Areas.Add(area);

        public void Dispose() => initial_SafeAreaDetection.OnSafeAreaChanged -= Record;
    }

    private static initial_SafeAreaDetection Watcher(string name) => new SceneObject(name).AddComponent<initial_SafeAreaDetection>();

    // The running engine's handler list behind the event.
    private static Delegate? Handlers()
    {
        // The field is found by its name as text, so renaming it compiles but fails here at run
        // time. The box holds null when no handler is registered.
        var local = (EngineLocal<StrongBox<initial_SafeAreaDetection.SafeAreaChanged?>>)typeof(initial_SafeAreaDetection)
            .GetField("Handlers", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        return local.Value.Value;
    }

    [Fact]
    public void The_area_at_creation_is_not_announced_and_a_change_is_announced_once_in_the_next_frame()
    {
        using var engine = TestEngine.Start();
        using var scenes = new TemporaryScenes(("Empty", """{ "name": "Empty", "objects": [] }"""));
        SceneManager.LoadScene("Empty");
        Screen.Set(1080, 1920, Portrait);
        using var announced = new Announcements();
        Watcher("Watcher");
        engine.Frames(3);
        Assert.Empty(announced.Areas);

        Screen.Set(1920, 1080, Rotated);
        // Setting the screen announces nothing by itself; the watcher notices in the next frame.
        Assert.Empty(announced.Areas);
        engine.Frames(1);
        Assert.Equal([Rotated], announced.Areas);
        engine.Frames(10);
        Assert.Equal([Rotated], announced.Areas);

        // Any difference counts, however small.
        Screen.Set(1920, 1080, Rotated with { Width = 1800.001f });
        engine.Frames(1);
        Assert.Equal(2, announced.Areas.Count);
    }

    [Fact]
    public void Two_watchers_announce_one_change_twice()
    {
        using var engine = TestEngine.Start();
        using var scenes = new TemporaryScenes(("Empty", """{ "name": "Empty", "objects": [] }"""));
        SceneManager.LoadScene("Empty");
        using var announced = new Announcements();
        Watcher("One");
        Watcher("Two");
        // This frame passes before the change so that both watchers are already running. Each
        // keeps its own last area, so one change gives two announcements.
        engine.Frames(1);
        Screen.Set(1080, 1920, Portrait);
        engine.Frames(2);
        Assert.Equal([Portrait, Portrait], announced.Areas);
    }

    [Fact]
    public void A_change_while_the_watcher_is_inactive_is_announced_once_it_is_active_again()
    {
        using var engine = TestEngine.Start();
        using var scenes = new TemporaryScenes(("Empty", """{ "name": "Empty", "objects": [] }"""));
        SceneManager.LoadScene("Empty");
        using var announced = new Announcements();
        var watcher = Watcher("Watcher");
        engine.Frames(1);
        watcher.SceneObject.SetActive(false);
        // The change happens while the watcher gets no frames. It still remembers the old area, so
        // its first active frame sees the difference.
        Screen.Set(1080, 1920, Portrait);
        engine.Frames(5);
        Assert.Empty(announced.Areas);
        watcher.SceneObject.SetActive(true);
        engine.Frames(1);
        Assert.Equal([Portrait], announced.Areas);
    }

    [Fact]
    public void Removing_drops_the_last_registration_ignores_strangers_and_leaves_no_list_when_empty()
    {
        using var engine = TestEngine.Start();
        var calls = 0;
        initial_SafeAreaDetection.SafeAreaChanged handler = _ => calls++;
        initial_SafeAreaDetection.SafeAreaChanged stranger = _ => { };
        Assert.Null(Handlers());

        initial_SafeAreaDetection.OnSafeAreaChanged += handler;
        // Registering the same handler twice makes two entries, and each removal takes off one.
        // Removing a handler that was never added leaves both in place.
        initial_SafeAreaDetection.OnSafeAreaChanged += handler;
        initial_SafeAreaDetection.OnSafeAreaChanged -= stranger;
        Assert.Equal(2, Handlers()!.GetInvocationList().Length);
        initial_SafeAreaDetection.OnSafeAreaChanged -= handler;
        Assert.Single(Handlers()!.GetInvocationList());
        initial_SafeAreaDetection.OnSafeAreaChanged -= handler;
        Assert.Null(Handlers());
    }

    [Fact]
    public void Handlers_added_and_removed_from_many_threads_at_once_are_all_kept_or_all_gone()
    {
        using var engine = TestEngine.Start();
        // These delegates wrap the same lambda, which captures nothing, so they compare equal and
        // a removal may take off any one entry. The test therefore counts entries and not
        // identities.
        var handlers = Enumerable.Range(0, 2000).Select(_ => new initial_SafeAreaDetection.SafeAreaChanged(_ => { })).ToArray();
        // Adding is a read, combine and write. If two threads could read the same list, one
        // addition would be lost and the count would fall below 2000; a lost removal would leave
        // the list non-null at the end.
        Parallel.ForEach(handlers, h => initial_SafeAreaDetection.OnSafeAreaChanged += h);
        Assert.Equal(handlers.Length, Handlers()!.GetInvocationList().Length);
        Parallel.ForEach(handlers, h => initial_SafeAreaDetection.OnSafeAreaChanged -= h);
        Assert.Null(Handlers());
    }
}
