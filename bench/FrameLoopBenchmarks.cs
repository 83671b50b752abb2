/*
 * Measures the engine's frame loop with many small components and with many short routines. Setup
 * fills one engine with spinners plus a routine host, and both benchmarks step that same engine.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>The cost of one frame with many per-frame components, and of many routines.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private Engine engine = null!;
    private Spinner host = null!;

    public sealed class Spinner : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        for (var i = 0; i < 1000; i++) new SceneObject($"spinner {i}").AddComponent<Spinner>();
        // The host is a Spinner too, so every measured frame runs 1,001 updates.
        host = new SceneObject("routine host").AddComponent<Spinner>();
        engine.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark(Description = "one frame, 1,000 Update components")]
    public void FrameWithThousandUpdates() => engine.Step(1 / 60f);

    [Benchmark(Description = "start 1,000 routines and resume each once")]
    public void StartAndResumeThousandRoutines()
    {
        for (var i = 0; i < 1000; i++) host.StartRoutine(OneFrame());
        // OneFrame needs one advance to reach its yield and another to end, hence two steps; their
        // updates count in the result.
        engine.Step(1 / 60f);
        engine.Step(1 / 60f);
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }
}
