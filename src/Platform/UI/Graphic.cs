namespace Platform.UI;

/// <summary>
/// A component that draws into its object's rectangle: images, sliders' parts, text labels.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SceneField] private Color color = Color.White;
    [SceneField] private bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The colour to draw with: <see cref="Color"/> times the tint of a button's colour transition.</summary>
    public Color DrawColor => color * Tint;

    internal Color Tint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>
    /// Adds this graphic's quads to <paramref name="list"/>. <paramref name="rect"/> is the object's
    /// rectangle in canvas units (origin top left, y down); <paramref name="alpha"/> is the opacity
    /// inherited from enclosing canvas groups.
    /// </summary>
    protected abstract void Draw(DrawList list, Rect rect, float alpha);

    internal void DrawInto(DrawList list, Rect rect, float alpha) => Draw(list, rect, alpha);
}
