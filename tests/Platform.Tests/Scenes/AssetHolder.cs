namespace Platform.Tests.Scenes;

/// <summary>Names assets in every form a field can take: alone, in an array, in a list and inside a plain record.</summary>
public sealed class AssetHolder : Behaviour
{
    public Table? one;
    public Table[]? many;
    public List<Table> list = [];
    public Shelf? shelf;
}
