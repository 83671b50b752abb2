/*
 * Checks the LanguageDemo scene in two ways: in process, by asking the text layout which font face
 * and glyph each character got, and in a window, by measuring coloured pixels in a screenshot.
 * Both tests walk Codes by index, and that index picks the language as well as the row on screen.
 * The helpers Ink and MeanRun scan a horizontal band of the screenshot between the same two text
 * columns, so callers pass only the top and bottom of a line.
 */
using Desktop.Demos;
using Platform;
using Platform.Text;

namespace Desktop.Tests;

public sealed class LanguageDemoTests : IDisposable
{
    /// <summary>
    /// The order is a contract: an index is cast to Initial_Language and also places the row in the
    /// window. "cn" at index 3, for example, has its row start at y 60 + 3 * 105 = 375.
    /// </summary>
    private static readonly string[] Codes = ["id", "en", "tw", "cn", "pt", "hi", "vi", "th"];

    private readonly DesktopProgram program = new();

    public void Dispose() => program.Dispose();

    [Fact]
    public void Each_row_of_the_demo_popup_shapes_its_language_with_its_family_and_no_missing_glyph()
    {
        using var engine = TestEngine.Start();
        // Both assemblies are registered before LoadScene, because the scene file names its
        // components by type.
        ComponentTypes.Register(typeof(LanguageDemoDriver).Assembly);
        ComponentTypes.Register(typeof(Initial_LanguageHandler).Assembly);
        var content = new DirectorySceneSource(Path.Combine(AppContext.BaseDirectory, "Content"));
        SceneManager.AddSource(content);
        var scene = SceneManager.LoadScene("LanguageDemo");
        engine.Frames(2);
        var table = Assets.Load<Initial_LanguageScriptable>(content, "Demo/Language/Message.table.json");
        // OfType drops the nulls of objects without a label. ToDictionary throws on a repeated
        // key, so label names must be unique in the scene.
        var labels = scene.GetRootObjects().SelectMany(Descendants).Select(static o => o.GetComponent<TextLabel>()).OfType<TextLabel>().ToDictionary(static l => l.Name);

        for (var i = 0; i < Codes.Length; i++)
        {
            var code = Codes[i];
            var message = labels[$"Message-{code}"];
            var title = labels[$"Title-{code}"];
            Assert.Equal(table.GetConvertedLanguage((Initial_Language)i, 0), message.Text);
            // Called for the layout it makes at width 920, which the next line reads; the height
            // itself is not needed.
            message.GetPreferredHeight(920);
            var glyphs = message.Layout.Glyphs;
            Assert.NotEmpty(glyphs);
            // Glyph 0 is the index a font uses for a character it doesn't have.
            Assert.All(glyphs, g => Assert.True(g.Glyph != 0, $"{code}: a character of \"{message.Text}\" has no glyph in {g.Face.Name}"));
            // The index tells apart the faces packed in one .ttc file: cn and tw use the same file
            // and differ only by 2 and 3.
            var faces = glyphs.Select(static g => (g.Face.Name, g.Face.Index)).Distinct().ToList();
            switch (code)
            {
                case "cn":
                    Assert.All(faces, static f => Assert.Equal(("NotoSansCJK-Regular.ttc", 2), f));
                    break;
                case "th":
                    Assert.All(faces, static f => Assert.StartsWith("NotoSansThai", f.Name, StringComparison.Ordinal));
                    break;
                // For tw and hi one matching face is enough, so other faces may appear in the row,
                // while every face of cn and th must be the expected one.
                case "tw":
                    Assert.Contains(("NotoSansCJK-Regular.ttc", 3), faces);
                    break;
                case "hi":
                    Assert.Contains(faces, static f => f.Name.StartsWith("NotoSansDevanagari", StringComparison.Ordinal));
                    break;
                default:
                    Assert.All(faces, static f => Assert.StartsWith("NotoSans-", f.Name, StringComparison.Ordinal));
                    break;
            }
            // Only cn and th have a material of their own; the other six languages share the
            // default one.
            var family = code switch { "cn" => "Chinese", "th" => "Thai", _ => "Default" };
            Assert.Equal($"Demo {family} Material", message.FontMaterial!.Name);
            Assert.Equal($"Demo {family} Material", title.FontMaterial!.Name);
            Assert.Equal(code == "cn" ? FontStyles.Normal : FontStyles.Bold, title.FontStyle);
        }
    }

    [Fact]
    public void The_demo_window_shows_every_row_in_its_familys_colour_and_the_chinese_title_in_normal_weight()
    {
        var exitCode = program.RunWithScreenshot(1, "--App:FirstScene", "LanguageDemo");

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        Assert.DoesNotContain("ERROR", program.Output);
        var shot = program.Screenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // Rows of 200 canvas units with 10 between them from canvas y 120: window rows of 100 pixels every 105 from y 60,
        // a 35-pixel title line over a 65-pixel message line, text from window x 40.
        for (var i = 0; i < Codes.Length; i++)
        {
            var code = Codes[i];
            var colour = code switch { "cn" => (0xFF, 0xCC, 0x33), "th" => (0x55, 0xDD, 0xFF), _ => (0xFF, 0xFF, 0xFF) };
            // The last row, th at index 7, starts at 60 + 7 * 105 = 795: its title is read from
            // 795 to 829 and its message from 830 to 894.
            var top = 60 + i * 105;
            var titleInk = Ink(shot, top, top + 35, colour);
            var messageInk = Ink(shot, top + 35, top + 100, colour);
            Assert.True(titleInk > 150, $"{code} title shows {titleInk} pixels of its family's colour");
            Assert.True(messageInk > 150, $"{code} message shows {messageInk} pixels of its family's colour");
            // Finding the family's colour doesn't rule out text left in white beside it, so white
            // is counted separately.
            if (code is "cn" or "th") Assert.True(Ink(shot, top, top + 100, (0xFF, 0xFF, 0xFF)) < 20, $"{code} row still shows the default colour");
        }
        // Strokes of the normal-weight chinese title are thinner than those of the same script's bold message below it.
        var cnTitle = MeanRun(shot, 60 + 3 * 105, 60 + 3 * 105 + 35, (0xFF, 0xCC, 0x33));
        // The factors 3 and 2 in these bands are the positions of cn and tw in Codes and must
        // follow any reordering there.
        var cnMessage = MeanRun(shot, 60 + 3 * 105 + 35, 60 + 3 * 105 + 100, (0xFF, 0xCC, 0x33));
        var twTitle = MeanRun(shot, 60 + 2 * 105, 60 + 2 * 105 + 35, (0xFF, 0xFF, 0xFF));
        // The title is held against two bold texts: if both average runs of 5 pixels, the title
        // must stay below 3.5.
        Assert.True(cnTitle < 0.7 * cnMessage && cnTitle < 0.7 * twTitle, $"stroke runs: cn title {cnTitle}, cn message {cnMessage}, bold tw title {twTitle}");
    }

    /// <summary>
    /// Counts the pixels near the colour from top up to, but not including, bottom, so adjoining
    /// bands share no row.
    /// </summary>
    private static int Ink(Platform.UI.Texture shot, int top, int bottom, (int, int, int) colour)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = 30; x < 510; x++)
            {
                if (shot.At(x, y).IsNear(colour, 40)) count++;
            }
        }
        return count;
    }

    // Mean length of the horizontal runs of ink: a measure of stroke weight.
    private static double MeanRun(Platform.UI.Texture shot, int top, int bottom, (int, int, int) colour)
    {
        var (runs, pixels) = (0, 0);
        for (var y = top; y < bottom; y++)
        {
            var run = 0;
            // Goes one column past the text area so that a run touching the right edge is still
            // closed. With ink at x 508 and 509, the run of 2 is added at x 510, where the bound
            // check fails before a pixel is read.
            for (var x = 30; x < 511; x++)
            {
                if (x < 510 && shot.At(x, y).IsNear(colour, 60)) { run++; continue; }
                if (run > 0) { runs++; pixels += run; run = 0; }
            }
        }
        // Avoids dividing by zero when the band has no ink. The test's earlier Ink checks use a
        // tighter tolerance on the same rows, so its bands do hold runs.
        return runs == 0 ? 0 : (double)pixels / runs;
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject root) => [root, .. root.Children.SelectMany(Descendants)];
}
