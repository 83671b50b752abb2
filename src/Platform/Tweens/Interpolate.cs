/*
 * Blends linearly without clamping: from 10 to 20, 1.5 gives 25.
 */
namespace Platform.Tweens;

internal static class Interpolate
{
    public static float Float(float from, float to, float t) => from + (to - from) * t;
}
