using Platform;

namespace EndToEnd.Tests.Fixture;

internal static class EngineWaits
{
    /// <summary>Steps frames until <paramref name="done"/> holds, sleeping a little between frames so the network can run.</summary>
    public static void RunUntil(this Engine engine, Func<bool> done, double timeoutSeconds = 15, Action? eachFrame = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The engine did not reach the awaited state in time.");
            engine.Step(1f / 60f);
            eachFrame?.Invoke();
            Thread.Sleep(2);
        }
    }
}
