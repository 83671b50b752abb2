namespace Platform.UI;

/// <summary>What one canvas draws in one frame, back to front.</summary>
public sealed class DrawList
{
    private readonly List<DrawQuad> quads = [];

    public IReadOnlyList<DrawQuad> Quads => quads;

    public void Add(Texture? texture, Rect source, Rect destination, Color color)
    {
        if (color.A <= 0f || destination.Width == 0 || destination.Height == 0) return;
        quads.Add(new DrawQuad(texture, source, destination, color));
    }

    public void Clear() => quads.Clear();
}
