/*
 * Loads the shipped fonts and materials through one shared source and shapes text with the shared
 * TextShaper.
 */
using Platform.Text;

namespace Platform.Tests.Text;

/// <summary>The shipped font assets, read from the content folder copied next to the tests.</summary>
internal static class TestFonts
{
    public static DirectorySceneSource Content { get; } = new(Path.Combine(AppContext.BaseDirectory, "Content"));

    /// <summary>
    /// Loads on each access; repeated loads are expected to return the same instance.
    /// </summary>
    public static FontAsset Default => Assets.Load<FontAsset>(Content, "Fonts/Default.font.json");

    public static FontAsset Chinese => Assets.Load<FontAsset>(Content, "Fonts/Chinese.font.json");

    public static FontAsset Thai => Assets.Load<FontAsset>(Content, "Fonts/Thai.font.json");

    public static FontMaterial Material(string family) => Assets.Load<FontMaterial>(Content, $"Fonts/{family}.material.json");

    public static List<ShapedGlyph> Shape(string text, FontAsset asset, bool bold = false, float size = 48f)
    {
        // The shaper fills this list. Shaping starts at index 0, so clusters are indices into the
        // whole text.
        var glyphs = new List<ShapedGlyph>();
        TextShaper.Shared.Shape(text, 0, text.Length, asset, bold, size, glyphs);
        return glyphs;
    }
}
