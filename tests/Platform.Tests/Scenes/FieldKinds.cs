using System.Numerics;

namespace Platform.Tests.Scenes;

public enum Mood
{
    Calm,
    Busy,
}

/// <summary>A nested plain record, as scene files write them.</summary>
public sealed class Record
{
    public string? label;
    public int count;
    public Vector2 offset;
    public Record? inner;
}

public struct Pair
{
    public int left;
    public int right;
}

/// <summary>A plain class read from a JSON data asset.</summary>
public sealed class Table
{
    public List<string> rows = [];
}

/// <summary>Carries one field of every kind the scene format knows.</summary>
public sealed class FieldKinds : Behaviour
{
    public bool flag;
    public int number;
    public long big;
    public float ratio;
    public double precise;
    public string? text = "default";
    public Mood mood;
    public Color tint;
    public Vector2 v2;
    public Vector3 v3;
    public Rect area;
    public Record? record;
    public Pair pair;
    public int[]? numbers;
    public List<Record> records = [];
    public SceneObject? other;
    public FieldKinds? sibling;
    public Behaviour? anyBehaviour;
    public RectTransform? rectangle;
    public Table? table;
    public int? maybe = 5;
    public readonly int fixedValue = 3;

    [SceneField] private string secret = "";
    private string hidden = "unchanged";

    public string Secret => secret;

    public string Hidden => hidden;

    public void Touch() => hidden = hidden.Trim();
}
