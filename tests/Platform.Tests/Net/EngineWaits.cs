namespace Platform.Tests.Net;

internal static class EngineWaits
{
    /// <summary>Steps frames until <paramref name="done"/> holds, sleeping a little between frames so the network can run.</summary>
    public static void RunUntil(this Engine engine, Func<bool> done, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The engine did not reach the awaited state in time.");
            engine.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }
}
