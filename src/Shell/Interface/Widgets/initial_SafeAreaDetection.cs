using System.Runtime.CompilerServices;
using Platform;

/// <summary>Announces, through <see cref="OnSafeAreaChanged"/>, every change of the screen's safe area after its creation.</summary>
public class initial_SafeAreaDetection : Behaviour
{
    public delegate void SafeAreaChanged(Rect safeArea);

    private Rect _safeArea;

    // One handler list per engine, so the game's watchers share it and a test's engine starts with none.
    private static readonly EngineLocal<StrongBox<SafeAreaChanged?>> Handlers = new(static () => new StrongBox<SafeAreaChanged?>());

    /// <summary>Shared by every watcher and kept across scenes; adding and removing are safe from any thread.</summary>
    public static event SafeAreaChanged? OnSafeAreaChanged
    {
        add => Change(list => (SafeAreaChanged?)Delegate.Combine(list, value));
        remove => Change(list => (SafeAreaChanged?)Delegate.Remove(list, value));
    }

    protected override void Awake() => _safeArea = Screen.SafeArea;

    protected override void Update()
    {
        var area = Screen.SafeArea;
        if (area.X == _safeArea.X && area.Y == _safeArea.Y && area.Width == _safeArea.Width && area.Height == _safeArea.Height) return;
        _safeArea = Screen.SafeArea;
        Handlers.Value.Value?.Invoke(_safeArea);
    }

    // The same compare-and-exchange loop that a field-like event compiles to.
    private static void Change(Func<SafeAreaChanged?, SafeAreaChanged?> change)
    {
        var box = Handlers.Value;
        var seen = box.Value;
        while (true)
        {
            var before = Interlocked.CompareExchange(ref box.Value, change(seen), seen);
            if (ReferenceEquals(before, seen)) return;
            seen = before;
        }
    }
}
