using System.Numerics;
using Platform;
using Platform.UI;

namespace Bench;

/// <summary>A component with the kinds of fields the shell's scenes set: numbers, text, an enum, a vector, a colour, a reference.</summary>
public sealed class SceneBuildProbe : Behaviour
{
    public int count;
    public float speed;
    public string label = "";
    public SampleContent kind;
    public Vector2 offset;
    [SceneField] private Color tint = Color.White;
    [SceneField] private Image? target = null;

    public Image? Target => target;

    public Color Tint => tint;
}
