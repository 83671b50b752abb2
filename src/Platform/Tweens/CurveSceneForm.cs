/*
 * Registers Read as the converter for Curve values, which turns a JSON array into keys and reports
 * malformed input through the context with the path of the bad key. JSON null gives a null curve;
 * sorting and tangent slopes are left to the Curve constructor.
 */
using System.Text.Json;

namespace Platform.Tweens;

/// <summary>Reads <see cref="Curve"/> fields of scene files from their keyframe-list form.</summary>
internal static class CurveSceneForm
{
    internal static void Register(Engine engine) => engine.SceneValueConverters.Register(typeof(Curve), Read);

    internal static Curve? Read(JsonElement value, ISceneReadContext context, string path)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Array)
            throw context.Error(path, "a curve is an array of keys [time, value] or [time, value, inTangent, outTangent]");
        var keys = new Keyframe[value.GetArrayLength()];
        Span<float> numbers = stackalloc float[4];
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var keyPath = $"{path}[{index++}]";
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() is not (2 or 4))
                throw context.Error(keyPath, "a key is [time, value] or [time, value, inTangent, outTangent]");
            var count = 0;
            foreach (var number in item.EnumerateArray())
            {
                // The finite check also keeps out numbers too large for a float, such as 1e99.
                if (number.ValueKind != JsonValueKind.Number || !number.TryGetSingle(out var read) || !float.IsFinite(read))
                    throw context.Error(keyPath, "key entries must be numbers");
                numbers[count++] = read;
            }
            // Building the path already advanced index, hence the minus one. A two-number key gets
            // NaN tangents, which Curve replaces with slopes to its neighbours.
            keys[index - 1] = count == 2 ? new Keyframe(numbers[0], numbers[1]) : new Keyframe(numbers[0], numbers[1], numbers[2], numbers[3]);
        }
        if (keys.Length == 0) throw context.Error(path, "a curve needs at least one key");
        return new Curve(keys);
    }
}
