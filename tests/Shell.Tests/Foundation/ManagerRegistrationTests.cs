/*
 * Checks what the static Instance of a class derived from Initial_ASingleton returns as managers
 * are created, refused and destroyed. Each test starts an engine first, because registrations are
 * held per engine, then adds test managers to scene objects and compares Instance with the hook
 * counters and the liveness of the objects. Batched builds show the order of creation within one
 * load, and scene loads from temporary JSON show which managers outlive their scene.
 */
using Platform;

public sealed class ManagerRegistrationTests
{

    [Fact]
    public void Instance_is_null_before_the_first_registration()
    {
        using var engine = TestEngine.Start();

        // Reading Instance with nothing registered gives null; it neither creates a manager nor
        // throws.
        Assert.Null(FirstTestManager.Instance);
        Assert.Null(Initial_EventsManager.Instance);
        Assert.Null(Initial_MainManager.Instance);
    }

    [Fact]
    public void A_second_instance_destroys_its_whole_object_and_the_first_stays_registered()
    {
        using var engine = TestEngine.Start();
        var first = new SceneObject("First").AddComponent<FirstTestManager>();

        var duplicateObject = new SceneObject("Duplicate");
        var otherManager = duplicateObject.AddComponent<SecondTestManager>();
        // The child exists before the duplicate manager arrives, so its end shows that the whole
        // object tree goes, not just the refused component.
        var child = new SceneObject("Child", duplicateObject);
        // The refusal takes effect inside this call: the checks below run no frame, yet the object
        // is already dead. The caller still gets the component back, with its creation hook not
        // run.
        var duplicate = duplicateObject.AddComponent<FirstTestManager>();

        Assert.Same(first, FirstTestManager.Instance);
        Assert.Equal(1, first.AwakeCount);
        Assert.Equal(0, duplicate.AwakeCount);
        Assert.False(duplicateObject.IsAlive);
        Assert.False(child.IsAlive);
        // The manager of another class on the duplicate's object went with it, yet stays registered.
        Assert.False(otherManager.IsAlive);
        Assert.Same(otherManager, SecondTestManager.Instance);
        Assert.True(first.SceneObject.IsAlive);
    }

    [Fact]
    public void Managers_of_different_classes_on_one_object_each_register()
    {
        using var engine = TestEngine.Start();
        var obj = new SceneObject("Managers");

        var first = obj.AddComponent<FirstTestManager>();
        // Registration goes by class, so a second manager on the same object is no duplicate as
        // long as its class differs.
        var second = obj.AddComponent<SecondTestManager>();

        Assert.Same(first, FirstTestManager.Instance);
        Assert.Same(second, SecondTestManager.Instance);
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void After_destruction_Instance_returns_the_destroyed_manager_until_a_newcomer_registers()
    {
        using var engine = TestEngine.Start();
        var first = new SceneObject("First").AddComponent<FirstTestManager>();
        first.SceneObject.Destroy();
        // One frame passes so that destruction has had its chance to complete before the checks.
        engine.Frames(1);

        // A non-null Instance is therefore no proof of a live manager; IsAlive has to be checked
        // as well.
        Assert.Same(first, FirstTestManager.Instance);
        Assert.False(first.IsAlive);

        // The dead registration does not count as a first instance, so this manager takes its
        // place and runs its creation hook instead of being destroyed.
        var newcomer = new SceneObject("Newcomer").AddComponent<FirstTestManager>();

        Assert.Same(newcomer, FirstTestManager.Instance);
        Assert.Equal(1, newcomer.AwakeCount);
        Assert.True(newcomer.SceneObject.IsAlive);
    }

    [Fact]
    public void In_one_load_managers_register_before_ordinary_components_whatever_their_place()
    {
        using var engine = TestEngine.Start();
        ManagerReader? reader = null;

        // Inside the batch the creation steps wait until both objects exist. Added one by one, the
        // reader would run Awake before any manager was there and would record null.
        engine.Graph.BuildInBatch(() =>
        {
            reader = new SceneObject("Reader").AddComponent<ManagerReader>();
            new SceneObject("Manager").AddComponent<FirstTestManager>();
        });

        // The null check is needed because Assert.Same would also pass if both sides were null.
        Assert.NotNull(reader!.SeenInAwake);
        Assert.Same(FirstTestManager.Instance, reader.SeenInAwake);
    }

    [Fact]
    public void Two_managers_of_one_class_in_one_load_keep_the_first_created()
    {
        using var engine = TestEngine.Start();
        FirstTestManager? first = null, second = null;

        engine.Graph.BuildInBatch(() =>
        {
            first = new SceneObject("A").AddComponent<FirstTestManager>();
            second = new SceneObject("B").AddComponent<FirstTestManager>();
        });

        Assert.Same(first, FirstTestManager.Instance);
        Assert.Equal(0, second!.AwakeCount);
        Assert.False(second.SceneObject.IsAlive);
    }

    [Fact]
    public void A_surviving_manager_is_kept_across_scene_loads_only_at_the_root()
    {
        using var engine = TestEngine.Start();
        using var scenes = new TemporaryScenes(("Next", """{"name":"Next","objects":[]}"""));
        var rootManager = new SceneObject("Root").AddComponent<SurvivingTestManager>();
        // This object carries no manager of its own; it outlives the load because its root does.
        var childBeneath = new SceneObject("Beneath", rootManager.SceneObject);

        SceneManager.LoadScene("Next");

        Assert.True(rootManager.SceneObject.IsAlive);
        Assert.True(rootManager.SceneObject.IsKeptAcrossSceneLoads);
        Assert.True(childBeneath.IsAlive);
        // The question is put once, at creation, and not again when a scene is loaded.
        Assert.Equal(1, rootManager.SurvivalAsked);
    }

    [Fact]
    public void A_surviving_manager_beneath_a_parent_ends_with_its_scene_and_is_not_marked_later()
    {
        using var engine = TestEngine.Start();
        using var scenes = new TemporaryScenes(("Next", """{"name":"Next","objects":[]}"""));
        var parent = new SceneObject("Parent");
        var manager = new SceneObject("Manager", parent).AddComponent<SurvivingTestManager>();

        // Moving to the root after creation does not reopen the decision: the manager was asked
        // once and said yes, but it had a parent then, so its object stayed unmarked.
        manager.SceneObject.SetParent(null);
        Assert.False(manager.SceneObject.IsKeptAcrossSceneLoads);
        SceneManager.LoadScene("Next");

        Assert.Equal(1, manager.SurvivalAsked);
        Assert.False(manager.SceneObject.IsAlive);
        Assert.Same(manager, SurvivingTestManager.Instance);
    }

    [Fact]
    public void A_failing_creation_hook_leaves_the_manager_registered_and_skips_the_survival_question()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        // The exception from OnAwake does not reach this caller; it ends up in the log as an
        // error. Registration comes before the hook and the survival question after it, which is
        // why Instance is set while the count stays at 0.
        var manager = new SceneObject("Failing").AddComponent<FailingTestManager>();

        Assert.Same(manager, FailingTestManager.Instance);
        Assert.Equal(0, manager.SurvivalAsked);
        Assert.False(manager.SceneObject.IsKeptAcrossSceneLoads);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("creation failed"));
    }

    [Fact]
    public async Task Registrations_belong_to_their_engine_and_a_new_engine_starts_with_none()
    {
        using (TestEngine.Start())
        {
            new SceneObject("A").AddComponent<FirstTestManager>();
            new SceneObject("B").AddComponent<Initial_EventsManager>();
            Assert.NotNull(FirstTestManager.Instance);
        }

        using var engine = TestEngine.Start();
        Assert.Null(FirstTestManager.Instance);
        Assert.Null(Initial_EventsManager.Instance);
        // A second engine runs inside the task while the outer one is still alive. Its
        // registration is visible there and must not appear in the outer engine once the await
        // returns.
        var other = await Task.Run(() =>
        {
            using var own = TestEngine.Start();
            new SceneObject("C").AddComponent<FirstTestManager>();
            return FirstTestManager.Instance;
        });
        Assert.NotNull(other);
        Assert.Null(FirstTestManager.Instance);
    }
}
