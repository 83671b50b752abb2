namespace Platform.UI;

/// <summary>Draws a sprite stretched over its rectangle, tinted by its colour; without a sprite, a solid colour.</summary>
public sealed class Image : Graphic
{
    [SceneField] private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Shown in place of <see cref="Sprite"/> while set: a button's state sprite.</summary>
    internal Sprite? OverrideSprite { get; set; }

    protected override void Draw(DrawList list, Rect rect, float alpha)
    {
        var color = DrawColor;
        color = color.WithAlpha(color.A * alpha);
        var sprite = OverrideSprite ?? this.sprite;
        if (sprite is null) list.Add(null, default, rect, color);
        else list.Add(sprite.Texture, sprite.Rect, rect, color);
    }
}
