namespace Platform.Tweens;

/// <summary>
/// A keyframe curve: cubic Hermite segments between keys. As an ease, a tween's progress 0..1 is
/// mapped onto the span from the first key's time to the last key's time.
/// Scene form: an array of keys, each <c>[time, value]</c> (straight lines to the neighbours) or
/// <c>[time, value, inTangent, outTangent]</c>, e.g. <c>[[0, 0], [0.7, 1.1], [1, 1]]</c>.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] keys;

    /// <summary>A curve through <paramref name="keys"/> (at least one; sorted by time here).</summary>
    public Curve(params IEnumerable<Keyframe> keys)
    {
        var sorted = keys is Keyframe[] array ? (Keyframe[])array.Clone() : keys.ToArray();
        if (sorted.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        SortByTime(sorted);
        foreach (var key in sorted)
        {
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
                throw new ArgumentException("Key times and values must be finite numbers.", nameof(keys));
        }
        for (var i = 0; i < sorted.Length; i++)
        {
            var key = sorted[i];
            var inTangent = float.IsNaN(key.InTangent) ? (i > 0 ? Slope(sorted[i - 1], key) : 0f) : key.InTangent;
            var outTangent = float.IsNaN(key.OutTangent) ? (i < sorted.Length - 1 ? Slope(key, sorted[i + 1]) : 0f) : key.OutTangent;
            sorted[i] = key with { InTangent = inTangent, OutTangent = outTangent };
        }
        this.keys = sorted;
    }

    /// <summary>The keys in time order, with every tangent resolved.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>The curve's value at <paramref name="time"/>; before the first and after the last key it holds their values.</summary>
    public float Evaluate(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        var index = 1;
        while (keys[index].Time < time) index++;
        var from = keys[index - 1];
        var to = keys[index];
        var span = to.Time - from.Time;
        if (span <= 0f) return to.Value;
        var s = (time - from.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * from.Value
            + (s3 - 2f * s2 + s) * span * from.OutTangent
            + (-2f * s3 + 3f * s2) * to.Value
            + (s3 - s2) * span * to.InTangent;
    }

    /// <summary>The eased value for a tween's progress <paramref name="progress"/> (0..1).</summary>
    public float EvaluateProgress(float progress)
    {
        var first = keys[0].Time;
        return Evaluate(first + Math.Clamp(progress, 0f, 1f) * (keys[^1].Time - first));
    }

    // Stable, in place: keys of equal time keep their order. A curve has a handful of keys, and a loop of its own needs
    // no code compiled at run time, as the library's sorts over this value type would when a scene is first read.
    private static void SortByTime(Keyframe[] keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].Time > key.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }

    private static float Slope(Keyframe a, Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
