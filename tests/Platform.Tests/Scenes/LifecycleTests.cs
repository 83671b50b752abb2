/*
 * Pins down when components receive their creation, frame and destruction steps, and what survives
 * a scene change. Recording behaviours write each step to the journal under their object's name,
 * so a test clears the journal, performs one action and compares the lines in exact order. Scenes
 * come from memory where load order matters, and objects are built directly in code elsewhere.
 * Frames advance only when a test calls Step, Frames or RunUntil, so anything recorded before such
 * a call happened inside the action itself.
 */
namespace Platform.Tests.Scenes;

public sealed class LifecycleTests
{
    /// <summary>
    /// C sits inside A and inherits the early order, B declares it, A and D have none, and Off is
    /// inactive. File order, parents before children, is A, C, B, D, Off.
    /// </summary>
    private const string OrderScene = """
        { "objects": [
          { "name": "A", "components": [ { "type": "RecordingBehaviour" } ],
            "children": [ { "name": "C", "components": [ { "type": "InheritedEarlyBehaviour" } ] } ] },
          { "name": "B", "components": [ { "type": "EarlyRecordingBehaviour" } ] },
          { "name": "D", "components": [ { "type": "RecordingBehaviour" } ] },
          { "name": "Off", "active": false, "components": [ { "type": "EarlyRecordingBehaviour" } ] }
        ] }
        """;

    [Fact]
    public void Creation_steps_run_by_order_then_scene_order_and_start_precedes_the_first_update()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        // A deconstructed variable cannot itself be declared with using, so a second variable
        // disposes the engine at the end of the test.
        using var _ = engine;
        source.Add("Order.scene.json", OrderScene);

        SceneManager.LoadScene("Order");
        // C and B come first because of their order of -1000, and C precedes B because its parent
        // A is earlier in the file. A and D follow in file order. Each component finishes Awake
        // and OnEnable before the next one begins, and Off writes nothing.
        Assert.Equal(
            ["C.Awake", "C.OnEnable", "B.Awake", "B.OnEnable", "A.Awake", "A.OnEnable", "D.Awake", "D.OnEnable"],
            Journal.Lines);

        Journal.Clear();
        engine.Step(1 / 60f);
        // Start runs for all components before any Update, and both passes use the same order as
        // creation.
        Assert.Equal(
            ["C.Start", "B.Start", "A.Start", "D.Start", "C.Update", "B.Update", "A.Update", "D.Update"],
            Journal.Lines);
    }

    [Fact]
    public void Every_field_of_the_scene_is_set_before_the_first_creation_step_references_to_later_objects_included()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        // First refers to an object further down the file, so its creation step sees the partner's
        // label and size only if all fields and rectangles are set beforehand.
        source.Add("Wired.scene.json", """
            { "objects": [
              { "name": "First", "components": [ { "type": "WiredBehaviour", "fields": { "label": "one", "partner": { "ref": "second", "component": "WiredBehaviour" } } } ] },
              { "id": "second", "name": "Second", "rect": { "sizeDelta": [7, 8] }, "components": [ { "type": "WiredBehaviour", "fields": { "label": "two" } } ] }
            ] }
            """);

        SceneManager.LoadScene("Wired");

        Assert.Equal(["one sees two sized 7x8", "two sees no partner"], Journal.Lines);
    }

    [Fact]
    public void An_inactive_object_is_created_when_first_activated_and_starts_in_the_next_start_phase()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Order.scene.json", OrderScene);
        var scene = SceneManager.LoadScene("Order");
        // This frame uses up the Start calls of the active objects, leaving Off as the only one
        // still waiting for its own.
        engine.Step(1 / 60f);
        Journal.Clear();

        var off = scene.GetRootObjects().Single(o => o.Name == "Off");
        off.SetActive(true);
        // Activation runs the creation steps inside the call, without waiting for a frame.
        Assert.Equal(["Off.Awake", "Off.OnEnable"], Journal.Lines);

        Journal.Clear();
        engine.Step(1 / 60f);
        Assert.Contains("Off.Start", Journal.Lines);
        Assert.True(Journal.Lines.IndexOf("Off.Start") < Journal.Lines.IndexOf("Off.Update"));
    }

    [Fact]
    public void Enable_and_disable_follow_the_component_switch_and_the_hierarchy()
    {
        using var engine = TestEngine.Start();
        Journal.Clear();
        var parent = new SceneObject("P");
        var child = new SceneObject("K", parent);
        var behaviour = child.AddComponent<RecordingBehaviour>();
        Assert.Equal(["K.Awake", "K.OnEnable"], Journal.Lines);

        Journal.Clear();
        // The first assignment writes OnDisable and the repeat changes nothing. Deactivating the
        // parent adds no second OnDisable, as the behaviour is already off, and switching it on
        // under an inactive parent writes no OnEnable yet. One line remains in total.
        behaviour.Enabled = false;
        behaviour.Enabled = false;
        parent.SetActive(false);
        behaviour.Enabled = true;
        Assert.Equal(["K.OnDisable"], Journal.Lines);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        Journal.Clear();
        // Now both the switch and the hierarchy are on, so OnEnable arrives. Awake is not
        // repeated.
        parent.SetActive(true);
        Assert.Equal(["K.OnEnable"], Journal.Lines);

        Journal.Clear();
        engine.Step(1 / 60f);
        // No frame has run until now, so Start was still due despite the earlier disabling and
        // enabling.
        Assert.Equal(["K.Start", "K.Update"], Journal.Lines);

        Journal.Clear();
        behaviour.Enabled = false;
        engine.Step(1 / 60f);
        Assert.Equal(["K.OnDisable"], Journal.Lines);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_starts_only_once_enabled()
    {
        using var engine = TestEngine.Start();
        Journal.Clear();
        var obj = new SceneObject("S");
        // Adding the component to an inactive object postpones Awake, which lets the test switch
        // the behaviour off before it is created.
        obj.SetActive(false);
        var behaviour = obj.AddComponent<RecordingBehaviour>();
        behaviour.Enabled = false;
        obj.SetActive(true);
        engine.Frames(2);
        // Activating the object runs Awake even for a disabled behaviour, but two frames bring
        // neither OnEnable nor Start.
        Assert.Equal(["S.Awake"], Journal.Lines);

        behaviour.Enabled = true;
        engine.Frames(2);
        // Start comes once, in the first frame after enabling, and that same frame already
        // updates. The second frame adds only an Update.
        Assert.Equal(["S.Awake", "S.OnEnable", "S.Start", "S.Update", "S.Update"], Journal.Lines);
    }

    [Fact]
    public void Destroy_makes_the_object_null_at_once_runs_destruction_steps_stops_routines_and_removes_children_by_frame_end()
    {
        using var engine = TestEngine.Start();
        Journal.Clear();
        var root = new SceneObject("R");
        var child = new SceneObject("Ch", root);
        var rootBehaviour = root.AddComponent<RecordingBehaviour>();
        child.AddComponent<RecordingBehaviour>();
        var resumed = 0;
        var routine = rootBehaviour.StartRoutine(Forever());
        engine.Step(1 / 60f);
        // Taken after one frame of the running routine, to show later that it was never resumed
        // again.
        var resumedBefore = resumed;
        Journal.Clear();

        root.Destroy();
        // The object, its child and its component all count as null or false straight after the
        // call, although the references still point to real instances.
        Assert.True(EqualsNull(root));
        Assert.True(EqualsNull(child));
        Assert.False(rootBehaviour);
        Assert.True(routine.IsDone);
        // The parent gets both of its destruction steps before the child gets any.
        Assert.Equal(["R.OnDisable", "R.OnDestroy", "Ch.OnDisable", "Ch.OnDestroy"], Journal.Lines);
        // The identity stays readable on a destroyed object.
        Assert.NotEqual(-1, root.Id);

        Journal.Clear();
        // Removal from the scene's roots and the parent's children is checked only after this
        // frame, since it is promised by frame end and not within Destroy.
        engine.Step(1 / 60f);
        Assert.Empty(Journal.Lines);
        Assert.Equal(resumedBefore, resumed);
        Assert.DoesNotContain(root, SceneManager.ActiveScene!.Roots);
        Assert.Empty(root.Children);

        IEnumerator<object?> Forever()
        {
            while (true)
            {
                resumed++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_its_siblings()
    {
        using var engine = TestEngine.Start();
        Journal.Clear();
        var obj = new SceneObject("O");
        var first = obj.AddComponent<RecordingBehaviour>();
        var second = obj.AddComponent<EarlyRecordingBehaviour>();
        first.Destroy();
        Assert.True(EqualsNull(first));
        // The lookup passes over the destroyed first component and finds the second, which matches
        // because its type derives from RecordingBehaviour.
        Assert.Same(second, obj.GetComponent<RecordingBehaviour>());
        engine.Step(1 / 60f);
        Assert.True(obj);
        Assert.Equal(2, obj.Components.Count);
    }

    [Fact]
    public void Identities_are_unique_and_never_minus_one()
    {
        using var engine = TestEngine.Start();
        var objects = Enumerable.Range(0, 200).Select(i => new SceneObject($"o{i}")).ToList();
        // Objects and their rectangles share one range of identities, so 200 objects must give 400
        // distinct values.
        var ids = objects.Select(o => o.Id).Concat(objects.Select(o => o.RectTransform.Id)).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(-1, ids);
    }

    [Fact]
    public void Only_root_objects_are_kept_across_scene_loads()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("One.scene.json", """{ "objects": [ { "id": "k", "name": "Kept", "children": [ { "name": "Nested" } ] }, { "name": "Gone" } ] }""");
        source.Add("Two.scene.json", """{ "objects": [ { "name": "New" } ] }""");
        using var capture = CaptureLogSink.Attach();
        var one = SceneManager.LoadScene("One");
        var kept = one.GetRootObjects()[0];
        var nested = kept.Children[0];
        var gone = one.GetRootObjects()[1];
        // Loose is a child of Gone, so asking to keep it only logs a warning and it is destroyed
        // with its parent. Kept is a root and takes Nested along.
        var loose = new SceneObject("Loose", gone);
        loose.KeepAcrossSceneLoads();
        kept.KeepAcrossSceneLoads();
        Assert.Single(capture.Messages(LogLevel.Warning));

        SceneManager.LoadScene("Two");
        Assert.True(kept);
        Assert.True(nested);
        Assert.True(kept.IsKeptAcrossSceneLoads);
        Assert.False(gone);
        Assert.False(loose);
        Assert.Equal("Two", SceneManager.ActiveScene!.Name);
        Assert.False(one.IsLoaded);
    }

    [Fact]
    public void Activation_destroys_the_replaced_scene_before_the_new_scene_is_created()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Old.scene.json", """{ "objects": [ { "name": "Old", "components": [ { "type": "RecordingBehaviour" } ] } ] }""");
        source.Add("New.scene.json", """{ "objects": [ { "name": "New", "components": [ { "type": "EarlyRecordingBehaviour" } ] } ] }""");
        SceneManager.LoadScene("Old");
        engine.Step(1 / 60f);
        Journal.Clear();

        var load = SceneManager.LoadSceneInBackground("New");
        load.AllowActivation = false;
        // With activation held back, progress stops at 0.9 and the load is not done, while the old
        // scene stays active and keeps running.
        engine.RunUntil(() => load.Progress >= 0.9f);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("Old", SceneManager.ActiveScene!.Name);

        // Drops the updates Old recorded while the load was waiting.
        Journal.Clear();
        load.AllowActivation = true;
        engine.Step(1 / 60f);
        Assert.True(load.IsDone);
        Assert.Equal("New", load.Scene!.Name);
        Assert.Same(load.Scene, SceneManager.ActiveScene);
        // Old is fully destroyed before New wakes, and New is created, started and updated within
        // the single frame that activates it.
        Assert.Equal(["Old.OnDisable", "Old.OnDestroy", "New.Awake", "New.OnEnable", "New.Start", "New.Update"], Journal.Lines);
        Assert.Same(load.Scene, SceneManager.GetSceneByName("New"));
        Assert.Null(SceneManager.GetSceneByName("Old"));
    }

    // Kept out of line so the compiler's null-state tracking does not take the answer as a fact.
    private static bool EqualsNull(EngineObject value) => value == null;
}
