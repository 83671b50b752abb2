/*
 * Starts the tweens once in setup, each writing its own array slot, then times single engine steps
 * over them.
 */
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Tweens;

namespace Bench;

/// <summary>One frame of 1,000 float tweens running at once; steady state allocates nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TweenCount = 1000;
    private readonly float[] values = new float[TweenCount];
    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start();
        for (var i = 0; i < TweenCount; i++)
        {
            // A for loop's closures share one i, which ends at 1000, past the array; the copy
            // gives each callback its own slot.
            var index = i;
            Tween.Float(0, 1, 1e7f, v => values[index] = v).SetEase((Ease)(i % Enum.GetValues<Ease>().Length));
        }
        engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void FrameWithThousandFloatTweens() => engine.Step(1f / 60f);
}
