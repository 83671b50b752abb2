using System.Text;

namespace Platform;

/// <summary>
/// Where a value sits in a scene file ("objects[0](Canvas).components[1](Image).color"), kept as links to its parent and
/// put into words only when an error or a custom value reader asks for it.
/// </summary>
internal sealed class ScenePath
{
    /// <summary>The file itself: no path.</summary>
    public static readonly ScenePath Root = new(null, null, 0, Step.Root);

    private readonly ScenePath? parent;
    private readonly string? text;
    private readonly int index;
    private readonly Step step;

    private ScenePath(ScenePath? parent, string? text, int index, Step step)
    {
        this.parent = parent;
        this.text = text;
        this.index = index;
        this.step = step;
    }

    private enum Step
    {
        Root,
        Text,
        Member,
        Index,
        Named,
    }

    /// <summary>A path given as text (by a custom value reader).</summary>
    public static ScenePath Of(string text) => text.Length == 0 ? Root : new ScenePath(null, text, 0, Step.Text);

    /// <summary>"path.name" (".name" at the root, as the text of an empty path and a member joins).</summary>
    public ScenePath Member(string name) => new(this, name, 0, Step.Member);

    /// <summary>"path[index]".</summary>
    public ScenePath Item(int position) => new(this, null, position, Step.Index);

    /// <summary>"path(name)": an object by its name, a component by its type.</summary>
    public ScenePath Named(string name) => new(this, name, 0, Step.Named);

    public override string ToString()
    {
        if (step == Step.Root) return "";
        if (step == Step.Text) return text!;
        var builder = new StringBuilder();
        Append(builder);
        return builder.ToString();
    }

    private void Append(StringBuilder builder)
    {
        parent?.Append(builder);
        switch (step)
        {
            case Step.Text:
                builder.Append(text);
                break;
            case Step.Member:
                builder.Append('.').Append(text);
                break;
            case Step.Index:
                builder.Append('[').Append(index).Append(']');
                break;
            case Step.Named:
                builder.Append('(').Append(text).Append(')');
                break;
        }
    }
}
