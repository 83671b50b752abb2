using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// Work posted from any thread, run on the main thread in the completions phase of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action action) => pending.Enqueue(action);

    public int Count => pending.Count;

    internal void Drain()
    {
        // Only what was queued before this frame's drain began; later posts wait for the next frame.
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error(ex, "Main-thread completion failed");
            }
        }
    }
}
