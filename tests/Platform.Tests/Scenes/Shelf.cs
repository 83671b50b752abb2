namespace Platform.Tests.Scenes;

/// <summary>A plain record holding an asset.</summary>
public sealed class Shelf
{
    public Table? table;
}
