using Platform;

/// <summary>Announces, through <see cref="OnSafeAreaChanged"/>, every change of the screen's safe area after its creation.</summary>
public class initial_SafeAreaDetection : Behaviour
{
    public delegate void SafeAreaChanged(Rect safeArea);

    private Rect _safeArea;

    /// <summary>Shared by every watcher and kept across scenes; adding and removing are safe from any thread.</summary>
    public static event SafeAreaChanged? OnSafeAreaChanged;

    protected internal override void Awake() => _safeArea = Screen.SafeArea;

    protected internal override void Update()
    {
        var area = Screen.SafeArea;
        if (area.X == _safeArea.X && area.Y == _safeArea.Y && area.Width == _safeArea.Width && area.Height == _safeArea.Height) return;
        _safeArea = Screen.SafeArea;
        OnSafeAreaChanged?.Invoke(_safeArea);
    }
}
