/*
 * Pins down the order of work within one frame by letting every participant append a word to a
 * shared list. PhaseProbe systems mark the phases, OrderProbe marks creation, start, update and
 * routine, and a posted action marks completions. The first frame activates a scene loaded in the
 * background; the second shows what is left once nothing new is created. The other test covers
 * work posted from inside posted work.
 */
using System.Collections;
using Platform.Tests.Scenes;

namespace Platform.Tests.Loop;

public sealed class FrameOrderTests
{
    /// <summary>
    /// The text is made when the phase runs, not when the probe is added, so describe can report
    /// the state at that moment.
    /// </summary>
    private sealed class PhaseProbe(FramePhase phase, List<string> log, Func<string>? describe = null) : IFrameSystem
    {
        public FramePhase Phase => phase;

        public void Step() => log.Add(describe?.Invoke() ?? phase.ToString());
    }

    /// <summary>
    /// The scene loader creates this component from its type name, so the test cannot hand it
    /// anything. The static fields stand in for that and must be cleared afterwards, or later tests
    /// would write to an old list.
    /// </summary>
    public sealed class OrderProbe : Behaviour
    {
        public static List<string>? Log;
        public static SceneObject? Doomed;

        protected override void Awake() => Log?.Add("creation");
        protected override void Start()
        {
            Log?.Add("start");
            StartRoutine(Routine());
        }

        protected override void Update()
        {
            Log?.Add("update");
            Doomed?.Destroy();
        }

        private static IEnumerator Routine()
        {
            // Waits for the next frame, which is why "routine" is missing from the first frame and
            // follows "update" in the second.
            yield return null;
            Log?.Add("routine");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_fixed_order()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        var log = new List<string>();
        OrderProbe.Log = log;
        source.Add("Start.scene.json", """{ "objects": [ { "name": "Doomed" } ] }""");
        source.Add("Probe.scene.json", """{ "objects": [ { "name": "Probe", "components": [ { "type": "Platform.Tests.Loop.FrameOrderTests+OrderProbe" } ] } ] }""");
        try
        {
            SceneManager.LoadScene("Start");
            var load = SceneManager.LoadSceneInBackground("Probe");
            // The load gets as far as 0.9 without a frame, and the scene's objects are created in
            // the next step. Waiting here makes sure that "creation" falls into the first frame
            // measured.
            SpinWait.SpinUntil(() => load.Progress >= 0.9f, TimeSpan.FromSeconds(5));
            engine.MainThread.Post(() => log.Add("completion"));
            engine.Loop.AddSystem(new PhaseProbe(FramePhase.PointerInput, log, () => "input"));
            engine.Loop.AddSystem(new PhaseProbe(FramePhase.Tweens, log, () => "tweens"));
            // With no doomed object the expression is null and prints as nothing, giving
            // "destruction:". In the second frame "False" shows that the object has left its
            // scene's roots by this phase.
            engine.Loop.AddSystem(new PhaseProbe(FramePhase.Destruction, log, () => $"destruction:{OrderProbe.Doomed?.Scene.Roots.Contains(OrderProbe.Doomed)}"));
            engine.Loop.AddSystem(new PhaseProbe(FramePhase.Layout, log, () => "layout"));

            engine.Step(1 / 60f);
            Assert.Equal(["input", "completion", "creation", "start", "update", "tweens", "destruction:", "layout"], log);

            var extra = new SceneObject("Extra");
            OrderProbe.Doomed = extra;
            log.Clear();
            engine.Step(1 / 60f);
            Assert.Equal(["input", "update", "routine", "tweens", "destruction:False", "layout"], log);
        }
        finally
        {
            OrderProbe.Log = null;
            OrderProbe.Doomed = null;
        }
    }

    [Fact]
    public void Work_posted_during_a_frame_runs_in_the_next_frame()
    {
        using var engine = TestEngine.Start();
        var ranInFrame = 0;
        // The outer action runs in frame 1 and posts the inner one, which must wait for frame 2.
        // Zero after the first step means it has not run; running it at once would leave 1.
        engine.MainThread.Post(() => engine.MainThread.Post(() => ranInFrame = Platform.Time.FrameCount));
        engine.Step(0.01f);
        Assert.Equal(0, ranInFrame);
        engine.Step(0.01f);
        Assert.Equal(2, ranInFrame);
    }
}
