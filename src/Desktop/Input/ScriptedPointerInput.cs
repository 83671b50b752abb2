using System.Globalization;
using Desktop.Host;
using Platform;
using Platform.UI;
using Vector2 = System.Numerics.Vector2;

namespace Desktop.Input;

/// <summary>
/// Pointer events played at given times, for window tests: the setting Input:Script holds steps separated by
/// ';', each "&lt;seconds&gt; press|release|move &lt;x&gt; &lt;y&gt;" in window pixels (left button). At most one step is
/// handed over per frame, so a press and its release always fall in different frames.
/// </summary>
internal sealed class ScriptedPointerInput
{

    private readonly record struct Step(double At, string Kind, Vector2 Position);

    private readonly Queue<Step> steps;

    private ScriptedPointerInput(IEnumerable<Step> steps) => this.steps = new Queue<Step>(steps.OrderBy(static s => s.At));

    /// <summary>The script of the setting Input:Script; none when the setting is absent.</summary>
    public static ScriptedPointerInput? FromSettings() => Settings.Get(DesktopSettingKeys.InputScript) is { Length: > 0 } script ? Parse(script) : null;

    public static ScriptedPointerInput Parse(string script)
    {
        var steps = new List<Step>();
        foreach (var text in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || parts[1] is not ("press" or "release" or "move")
                || !TryNumber(parts[0], out var at) || !TryNumber(parts[2], out var x) || !TryNumber(parts[3], out var y))
                throw new FormatException($"the step '{text}' is not '<seconds> press|release|move <x> <y>'.");
            steps.Add(new Step(at, parts[1], new Vector2((float)x, (float)y)));
        }
        return new ScriptedPointerInput(steps);
    }

    public void Poll(PointerInputSystem pointer, double elapsed)
    {
        if (steps.Count == 0 || steps.Peek().At > elapsed) return;
        var step = steps.Dequeue();
        switch (step.Kind)
        {
            case "press": pointer.Press(step.Position); break;
            case "release": pointer.Release(step.Position); break;
            default: pointer.Move(step.Position); break;
        }
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value >= 0;
}
