/*
 * Runs the program on a chosen scene, lets it take a screenshot at a given time and checks single
 * pixels of that image. Every test looks at the exit code first, so that a failed run shows the
 * program's output rather than a puzzling pixel error. Coordinates are window pixels, half the
 * canvas units at the usual 540x960. The field holds one program per test, because xunit builds a
 * new instance for each, and Dispose ends it.
 */
namespace Desktop.Tests;

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// The slider's filled part and the rest of its bar; the letterbox test looks for the same
    /// colours at shifted places.
    /// </summary>
    private static readonly (int, int, int) Fill = (0xFF, 0xB0, 0x20);
    private static readonly (int, int, int) Track = (0x2B, 0x2F, 0x3A);
    private static readonly (int, int, int) Black = (0, 0, 0);

    private readonly DesktopProgram program = new();

    public void Dispose() => program.Dispose();

    [Fact]
    public void The_window_opens_on_the_first_scene_and_closes_cleanly_after_its_screenshot()
    {
        // No scene is named here, so this run also shows which scene the program opens by itself.
        var exitCode = program.RunWithScreenshot(0.5);

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        Assert.Contains("Scene 'PreloaderScene' loaded.", program.Output);
        Assert.Contains("Shell stopped.", program.Output);
        var shot = program.Screenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
    }

    [Fact]
    public void The_demo_scene_shows_its_background_its_title_and_a_slider_filled_to_the_half()
    {
        var exitCode = program.RunWithScreenshot(1, "--App:FirstScene", "ToolkitDemo");

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        var shot = program.Screenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // The bar spans canvas x 140..940 (window 70..470) at canvas y 1560..1620 (window 780..810); its middle is x 270.
        const int row = 795;
        // The two loops stay a few pixels away from the bar's ends and its middle, where edge
        // pixels may blend two colours: fill is checked up to 266 and track from 274, around the
        // border at 270.
        for (var x = 72; x <= 266; x += 2) Assert.True(shot.At(x, row).IsNear(Fill), $"fill expected at x {x}, found {shot.At(x, row)}");
        for (var x = 274; x <= 468; x += 2) Assert.True(shot.At(x, row).IsNear(Track), $"track expected at x {x}, found {shot.At(x, row)}");
        // The wider tolerance of 40 lets a partly blended edge pixel count as fill. Last would
        // throw if nothing matched, but the loop above has already found fill in this row.
        var fillEnd = Enumerable.Range(70, 400).Last(x => shot.At(x, row).IsNear(Fill, 40));
        Assert.InRange(fillEnd, 268, 271);

        // The background image (blue to purple, never black) fills the canvas; the title banner darkens it.
        foreach (var (x, y) in new[] { (5, 5), (534, 400), (270, 950), (10, 700) })
        {
            // A share of blue above 90 rules out black, and blue above red and green holds
            // anywhere between blue and purple, so no exact shade is needed.
            var (r, g, b) = shot.At(x, y);
            Assert.True(b > 90 && b > r && b > g, $"background expected at ({x}, {y}), found {(r, g, b)}");
        }
        // The banner is compared with the background 60 pixels below it in the same column, and
        // must be more than 40 levels of blue darker.
        var banner = shot.At(270, 110);
        var beside = shot.At(270, 170);
        Assert.True(banner.B + 40 < beside.B, $"title banner {banner} should be darker than the background {beside}");
    }

    [Fact]
    public void Each_of_the_eight_language_lines_draws_text_inside_its_own_box()
    {
        var exitCode = program.RunWithScreenshot(1, "--App:FirstScene", "ToolkitDemo");

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        Assert.DoesNotContain("ERROR", program.Output);
        var shot = program.Screenshot();
        // Lines of 108 canvas units with 12 between them, from canvas y 380: window boxes of 54 pixels every 60 from y 190.
        string[] lines = ["Indonesian", "English", "Traditional Chinese", "Simplified Chinese", "Portuguese", "Hindi", "Vietnamese", "Thai"];
        for (var i = 0; i < lines.Length; i++)
        {
            // The first box covers y 190 to 243 and the eighth 610 to 663. Each is followed by six
            // free rows, so y 247 lies in the gap after the first.
            var top = 190 + i * 60;
            var ink = 0;
            for (var y = top; y < top + 54; y++)
            {
                for (var x = 40; x < 500; x++)
                {
                    var (r, g, b) = shot.At(x, y);
                    // A pixel counts as text when even its weakest channel is above 200, that is
                    // nearly white; a bright blue pixel fails on red or green.
                    if (Math.Min(r, Math.Min(g, b)) > 200) ink++;
                }
            }
            // The box has 54 x 460 = 24840 pixels, so 150 asks only for visible glyphs and not for
            // a certain font or wording.
            Assert.True(ink > 150, $"{lines[i]} line shows {ink} text pixels");
        }
        // The gap between two lines stays clear of text.
        for (var x = 40; x < 500; x++) Assert.True(Math.Min(shot.At(x, 247).R, shot.At(x, 247).G) < 200, $"text bleeds into the gap at x {x}");
    }

    [Fact]
    public void A_wide_window_letterboxes_the_canvas_between_black_bars()
    {
        // The height stays 960, so the canvas keeps its scale and only moves right, by (960 - 540)
        // / 2 = 210 pixels.
        var exitCode = program.RunWithScreenshot(1, "--App:FirstScene", "ToolkitDemo", "--Window:Width", "960", "--Window:Height", "960");

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        var shot = program.Screenshot();
        Assert.Equal((960, 960), (shot.Width, shot.Height));
        // The 540-pixel-wide canvas sits in the middle: bars over x 0..209 and 750..959.
        foreach (var x in new[] { 0, 100, 205, 755, 850, 959 })
        {
            // The tolerance of 2 is tight because a bar must be plain black, not a dark part of
            // the background.
            Assert.True(shot.At(x, 480).IsNear(Black, 2), $"bar expected at x {x}, found {shot.At(x, 480)}");
        }
        Assert.True(shot.At(215, 480).B > 90, $"canvas expected at x 215, found {shot.At(215, 480)}");
        // Adding 210 to x 100 and x 300 of the narrow window gives points well inside the fill and
        // the track; the row stays 795.
        Assert.True(shot.At(210 + 100, 795).IsNear(Fill), "the slider fill moves with the canvas");
        Assert.True(shot.At(210 + 300, 795).IsNear(Track), "the slider track moves with the canvas");
    }

    [Fact]
    public void A_switched_off_camera_draws_neither_its_background_nor_its_canvases()
    {
        var exitCode = program.RunWithScreenshot(0.5, "--App:FirstScene", "ToolkitCameraDemo");

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        var shot = program.Screenshot();
        // The enabled camera's background, no red canvas of the switched-off camera, the overlay's green box in the middle.
        Assert.True(shot.At(20, 20).IsNear((0x20, 0x30, 0x40)), $"camera background expected, found {shot.At(20, 20)}");
        Assert.True(shot.At(270, 480).IsNear((0, 255, 0)), $"overlay box expected, found {shot.At(270, 480)}");
        // This point is 60 pixels left of the centre, outside the green box, so it shows what lies
        // behind the overlay.
        Assert.True(shot.At(270 - 60, 480).IsNear((0x20, 0x30, 0x40)), $"camera background beside the box expected, found {shot.At(210, 480)}");
    }
}
