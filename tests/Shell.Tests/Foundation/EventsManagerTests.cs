/*
 * Checks how the hub behaves when events are raised: who is called, in which order, with which
 * arguments, and what happens when handlers change, fail or come from several threads. Two tests
 * cover every raise operation by reflection, using EventOf to find the matching event, HandlerFor
 * to build a fitting delegate and SampleOf to supply arguments. The others subscribe directly to
 * one event that stands for the rest. Recorder collects the calls, and each test starts its own
 * engine before it creates a hub.
 */
using System.Linq.Expressions;
using System.Reflection;
using Platform;

public sealed class EventsManagerTests
{

    private static Initial_EventsManager NewHub() => new SceneObject("Hub").AddComponent<Initial_EventsManager>();

    /// <summary>
    /// Yields one theory case per raise method, so a newly added operation is covered without
    /// touching this list. It passes names rather than MethodInfo objects, which keeps the cases
    /// readable and easy to serialize.
    /// </summary>
    public static TheoryData<string> RaiseOperations() =>
        [.. typeof(Initial_EventsManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(static m => m.Name.StartsWith("Invoke", StringComparison.Ordinal))
            .Select(static m => m.Name)];

    [Theory]
    [MemberData(nameof(RaiseOperations))]
    public void Raising_an_event_nobody_listens_to_does_nothing(string raiseOperation)
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        var method = typeof(Initial_EventsManager).GetMethod(raiseOperation)!;
        // Builds default arguments: zero or false for value types and null for the others.
        // InvokeOnDownloadProgressUpdate, for example, gets null and 0.
        var arguments = method.GetParameters()
            .Select(static p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null)
            .ToArray();

        // There is no assertion because an exception from the raise would itself fail the test.
        method.Invoke(hub, arguments);
        // Also after a handler came and went again.
        var eventInfo = EventOf(method);
        // Kept in a variable because the removal below has to be given a delegate equal to the one
        // added.
        var handler = HandlerFor(eventInfo, new Recorder());
        eventInfo.AddEventHandler(hub, handler);
        eventInfo.RemoveEventHandler(hub, handler);
        method.Invoke(hub, arguments);
    }

    [Fact]
    public void Every_raise_operation_reaches_its_own_event_with_its_arguments()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        foreach (var method in typeof(Initial_EventsManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                     .Where(static m => m.Name.StartsWith("Invoke", StringComparison.Ordinal)))
        {
            // A fresh recorder for each operation. If a raise went to another event, this recorder
            // would stay empty and the Single below would fail.
            var recorder = new Recorder();
            var eventInfo = EventOf(method);
            eventInfo.AddEventHandler(hub, HandlerFor(eventInfo, recorder));
            // Values depend on the position, so swapped arguments show up: InvokeOnShowLibraryPage
            // gets 7 and 8, InvokeOnAccountBalanceUpdated 2.5 and 3.5.
            var arguments = method.GetParameters().Select(static (p, i) => SampleOf(p.ParameterType, i)).ToArray();

            method.Invoke(hub, arguments);

            Assert.Equal(arguments, Assert.Single(recorder.Calls));
        }
    }

    [Fact]
    public void A_handler_added_twice_is_called_twice_and_one_remove_takes_out_one_entry()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        var recorder = new Recorder();

        hub.OnInternetConnected += recorder.Connected;
        hub.OnInternetConnected += recorder.Connected;
        hub.InvokeOnInternetConnected(true);
        hub.OnInternetConnected -= recorder.Connected;
        hub.InvokeOnInternetConnected(false);

        // The first raise reaches both entries, the removal leaves one, and the second raise
        // therefore adds a single False.
        Assert.Equal(["Connected:True", "Connected:True", "Connected:False"], recorder.Names);
    }

    [Fact]
    public void Removing_drops_the_last_equal_entry()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        var a = new Recorder("A");
        var b = new Recorder("B");
        var order = new List<string>();
        // Both recorders write to one list, because their separate Names could not show the order
        // between them.
        a.Shared = b.Shared = order;

        hub.OnToastShow += a.Toast;
        hub.OnToastShow += b.Toast;
        hub.OnToastShow += a.Toast;
        // A new delegate bound to the same object and method is equal to the subscribed one.
        hub.OnToastShow -= new Action(a.Toast);
        // The list was A, B, A. Dropping the last A leaves A, B, whereas dropping the first would
        // have left B, A.
        hub.InvokeOnToastShow();

        Assert.Equal(["A", "B"], order);
    }

    [Fact]
    public void Removing_a_handler_that_is_not_subscribed_changes_nothing()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        var subscribed = new Recorder();
        var stranger = new Recorder();

        // Removing from an empty list has to be harmless as well, and must not make the hub report
        // a listener.
        hub.OnStartupLoadingUpdate -= stranger.Progress;
        Assert.False(hub.HasOnStartupLoadingUpdateListener);

        hub.OnStartupLoadingUpdate += subscribed.Progress;
        hub.OnStartupLoadingUpdate -= stranger.Progress;
        hub.InvokeOnStartupLoadingUpdate(42f);

        Assert.Equal(["Progress:42"], subscribed.Names);
        Assert.Empty(stranger.Names);
    }

    [Fact]
    public void Changes_during_a_raise_count_from_the_next_raise()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        var order = new List<string>();
        void Late() => order.Add("late");
        void SelfRemoving()
        {
            order.Add("self");
            hub.OnErrorRefresh -= SelfRemoving;
            hub.OnErrorRefresh += Late;
        }
        void After() => order.Add("after");
        hub.OnErrorRefresh += SelfRemoving;
        hub.OnErrorRefresh += After;

        // The raise works on the list as it stood at the start: "after" still runs although the
        // handler before it changed the list, and Late is not called yet. The second raise sees
        // the removal and the addition, hence "after", then "late".
        hub.InvokeOnErrorRefresh();
        Assert.Equal(["self", "after"], order);

        order.Clear();
        hub.InvokeOnErrorRefresh();
        Assert.Equal(["after", "late"], order);
    }

    [Fact]
    public void A_failing_handler_ends_the_raise_and_passes_its_failure_to_the_raiser()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        var order = new List<string>();
        // Makes the handler throw just once, so the second raise can show that the failure removed
        // nobody from the list.
        var failNext = true;
        hub.OnGameLoaded += id => order.Add("before " + id);
        hub.OnGameLoaded += id =>
        {
            if (failNext)
            {
                failNext = false;
                throw new InvalidOperationException("handler failed");
            }
            order.Add("failing one, now fine");
        };
        hub.OnGameLoaded += id => order.Add("after " + id);

        // The raise is called directly, not by reflection, so the handler's own exception type is
        // expected here without a wrapper. "after g1" is missing from the order because the raise
        // stopped at the failure.
        var failure = Assert.Throws<InvalidOperationException>(() => hub.InvokeOnGameLoaded("g1"));
        Assert.Equal("handler failed", failure.Message);
        Assert.Equal(["before g1"], order);

        order.Clear();
        hub.InvokeOnGameLoaded("g2");
        Assert.Equal(["before g2", "failing one, now fine", "after g2"], order);
    }

    [Fact]
    public void HasOnStartupLoadingUpdateListener_follows_the_subscriptions()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        var recorder = new Recorder();

        Assert.False(hub.HasOnStartupLoadingUpdateListener);
        hub.OnStartupLoadingUpdate += recorder.Progress;
        Assert.True(hub.HasOnStartupLoadingUpdateListener);
        // Taking out the only handler has to bring the property back to false; it reflects the
        // current list, not whether anyone ever subscribed.
        hub.OnStartupLoadingUpdate -= recorder.Progress;
        Assert.False(hub.HasOnStartupLoadingUpdateListener);
    }

    [Fact]
    public void ShowLibraryPage_with_the_page_only_passes_minus_one_as_id()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        var pages = new List<(int Page, int Id)>();
        hub.OnShowLibraryPage += (page, id) => pages.Add((page, id));

        // Leaves out the id, so the declared default of -1 must arrive; the second call shows that
        // an explicit id replaces it.
        hub.InvokeOnShowLibraryPage(3);
        hub.InvokeOnShowLibraryPage(4, 9);

        Assert.Equal([(3, -1), (4, 9)], pages);
    }

    [Fact]
    public void A_destroyed_hub_keeps_its_handler_lists_usable()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        var recorder = new Recorder();
        hub.OnToastHide += recorder.Toast;

        hub.SceneObject.Destroy();
        engine.Frames(1);
        // Goes through Instance rather than the local variable: after the destruction, the
        // singleton must still give access to the subscription made before it.
        Initial_EventsManager.Instance.InvokeOnToastHide();

        Assert.Equal(["Toast"], recorder.Names);
    }

    [Fact]
    public void Concurrent_adds_and_removes_from_many_threads_lose_nothing()
    {
        using var engine = TestEngine.Start();
        var hub = NewHub();
        const int Threads = 8;
        const int PerThread = 400;
        var calls = 0;
        // The handlers all close over the same counter and compare equal, so the test is about how
        // many entries remain, not which ones.
        var handlers = Enumerable.Range(0, Threads)
            .Select(_ => Enumerable.Range(0, PerThread).Select(_ => (Action<float>)(_ => Interlocked.Increment(ref calls))).ToArray())
            .ToArray();
        // Holds the threads back until all eight have arrived, so that their additions really
        // overlap.
        using var start = new Barrier(Threads);

        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            foreach (var handler in handlers[t]) hub.OnStartupLoadingUpdate += handler;
            // Every other one goes again, while the other threads are still adding.
            for (var i = 0; i < PerThread; i += 2) hub.OnStartupLoadingUpdate -= handlers[t][i];
        })).ToList();
        workers.ForEach(static w => w.Start());
        // The raise must wait for all workers, or it would count a list that is still changing.
        workers.ForEach(static w => w.Join());

        hub.InvokeOnStartupLoadingUpdate(1f);
        // Eight threads add 400 each, 3200 in total. Each removes the even indexes 0 to 398, which
        // is 200, so 1600 remain. A lost addition or removal would shift that number.
        Assert.Equal(Threads * PerThread / 2, calls);
    }

    private static EventInfo EventOf(MethodInfo raise)
    {
        // Cutting off "Invoke" turns InvokeOnToastShow into OnToastShow. The two names listed
        // first differ from their event by more than the prefix, so the cut would find no event
        // and GetEvent would return null.
        var name = raise.Name switch
        {
            "InvokeOnGameWithdrawal" => "OnGameWithdrwal",
            "InvokeOnEnableNoEmailDataIcon" => "OnEnableNoDataIcon",
            var other => other["Invoke".Length..],
        };
        return typeof(Initial_EventsManager).GetEvent(name)!;
    }

    /// <summary>A handler of the event's own delegate type that records its arguments.</summary>
    private static Delegate HandlerFor(EventInfo eventInfo, Recorder recorder)
    {
        // An event accepts only its own delegate type, so one general handler cannot be attached
        // to all of them. This compiles a lambda of the required type; for a string and a float it
        // amounts to (a, b) => recorder.Any(new object[] { a, b }).
        var type = eventInfo.EventHandlerType!;
        var parameters = type.GetMethod("Invoke")!.GetParameters().Select(static p => Expression.Parameter(p.ParameterType)).ToArray();
        // The explicit conversion boxes value types, which NewArrayInit would otherwise reject as
        // elements of an object array.
        var arguments = Expression.NewArrayInit(typeof(object), parameters.Select(static p => Expression.Convert(p, typeof(object))));
        var body = Expression.Call(Expression.Constant(recorder), typeof(Recorder).GetMethod(nameof(Recorder.Any))!, arguments);
        return Expression.Lambda(type, body, parameters).Compile();
    }

    /// <summary>
    /// Adds the position to numbers and text so that two arguments of one type differ. A parameter
    /// type without a sample throws, so an event with a new type needs an arm here.
    /// </summary>
    private static object? SampleOf(Type type, int position) => type switch
    {
        _ when type == typeof(bool) => true,
        _ when type == typeof(int) => 7 + position,
        _ when type == typeof(float) => 0.25f + position,
        _ when type == typeof(double) => 2.5 + position,
        _ when type == typeof(string) => "text" + position,
        _ when type == typeof(System.Numerics.Vector2) => new System.Numerics.Vector2(1, 2),
        _ when type == typeof(Initial_Language) => Initial_Language.th,
        _ when type == typeof(Initial_SelectLangData[]) => new[] { new Initial_SelectLangData { name = "vi" } },
        _ when type == typeof(Platform.UI.Sprite) => new Platform.UI.Sprite(new Platform.UI.Texture(1, 1), new Rect(0, 0, 1, 1)),
        _ => throw new ArgumentException($"No sample for {type}"),
    };

    /// <summary>
    /// Any stores raw arguments for the compiled handlers, while the typed methods can be
    /// subscribed directly and write readable text to Names. The constructor's name is used only
    /// for entries in Shared.
    /// </summary>
    private sealed class Recorder(string name = "")
    {
        public List<object?[]> Calls { get; } = [];

        public List<string> Names { get; } = [];

        public List<string>? Shared { get; set; }

        public void Any(object?[] arguments) => Calls.Add(arguments);

        public void Connected(bool state) => Names.Add($"Connected:{state}");

        public void Progress(float progress) => Names.Add($"Progress:{progress}");

        public void Toast()
        {
            Names.Add("Toast");
            Shared?.Add(name);
        }
    }
}
