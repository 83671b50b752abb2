namespace Platform.UI;

/// <summary>
/// Draws the canvases that name it, over its background colour. A disabled camera draws nothing, and its
/// canvases are neither drawn nor hit by the pointer.
/// </summary>
public sealed class Camera : Behaviour
{
    [SceneField] private Color backgroundColor = new(0.1f, 0.1f, 0.12f, 1f);
    [SceneField] private float depth;

    /// <summary>Fills the canvas area before the camera's canvases draw; a transparent colour fills nothing.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    protected override void Awake() => SceneObject.Graph.Engine.Layout.Add(this);

    protected override void OnDestroy() => SceneObject.Graph.Engine.Layout.Remove(this);
}
