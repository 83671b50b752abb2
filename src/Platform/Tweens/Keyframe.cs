namespace Platform.Tweens;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time with the slopes coming in and going out.
/// A NaN tangent means "straight line to the neighbouring key".
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A key whose tangents follow straight lines to its neighbours.</summary>
    public Keyframe(float time, float value)
        : this(time, value, float.NaN, float.NaN)
    {
    }
}
