/*
 * Turns a coordinate into a red, green and blue triple and compares triples channel by channel.
 */
using Platform.UI;

namespace Desktop.Tests;

/// <summary>Reads pixels of a screenshot.</summary>
internal static class Pixels
{
    public static (int R, int G, int B) At(this Texture image, int x, int y)
    {
        // Four bytes per pixel, row by row: at width 540, (1, 2) starts at byte 4324.
        var i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    public static bool IsNear(this (int R, int G, int B) pixel, (int R, int G, int B) expected, int tolerance = 12) =>
        Math.Abs(pixel.R - expected.R) <= tolerance && Math.Abs(pixel.G - expected.G) <= tolerance && Math.Abs(pixel.B - expected.B) <= tolerance;
}
