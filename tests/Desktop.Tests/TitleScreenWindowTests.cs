/*
 * Runs the program in a window and judges its screenshots by colour: Expect tests one point, Count
 * measures how much of an area matches, and Bounds finds the box around matching pixels. The first
 * test depends on the order of its two runs, since the first fills the cache that the second
 * starts from. The second test writes a language preference before starting and captures the
 * button while it is held down.
 */
namespace Desktop.Tests;

public sealed class TitleScreenWindowTests : IDisposable
{
    private static readonly (int, int, int) LauncherBackdrop = (0x12, 0x40, 0x4C);
    private static readonly (int, int, int) LauncherGold = (0xFA, 0xB0, 0x21);
    private static readonly (int, int, int) BarTrack = (0x0A, 0x12, 0x28);

    private readonly DesktopProgram program = new();

    public void Dispose() => program.Dispose();

    /// <summary>
    /// All three channels must be high, so the launcher's gold (250, 176, 33) doesn't count as
    /// white.
    /// </summary>
    private static bool IsWhite((int R, int G, int B) pixel) => pixel.R > 200 && pixel.G > 200 && pixel.B > 200;

    /// <summary>
    /// Compares channels with each other instead of with a fixed colour, so shades of teal pass,
    /// while white and grey fail for having equal channels.
    /// </summary>
    private static bool IsTeal((int R, int G, int B) pixel) => pixel.G > pixel.R + 60 && pixel.B > pixel.R + 40;

    /// <summary>
    /// The right and bottom limits are exclusive: x 30 to 270 and 270 to 510 split an area without
    /// counting a column twice.
    /// </summary>
    private static int Count(Platform.UI.Texture shot, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (test(shot.At(x, y))) count++;
            }
        }
        return count;
    }

    [Fact]
    public void The_launcher_scene_takes_over_the_window_and_a_second_run_shows_the_title_screen_from_the_cache()
    {
        // This run has to come first: it starts without a cache, which the url line below
        // confirms.
        var exitCode = program.RunWithScreenshot(3);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        Assert.Contains("INFO url:http://127.0.0.1:", program.Output);
        Assert.DoesNotContain(" ERROR ", program.Output);
        var launcher = program.Screenshot();
        Assert.Equal((540, 960), (launcher.Width, launcher.Height));
        // Window pixels are half the canvas. The backdrop, the launcher's name in white letters across window
        // y 295..415, its state in gold beneath, and its bar, filled from where the title screen's bar ended.
        Expect(launcher, 270, 100, LauncherBackdrop, "launcher backdrop");
        Expect(launcher, 30, 700, LauncherBackdrop, "launcher backdrop");
        var name = Count(launcher, 30, 295, 510, 415, IsWhite);
        Assert.True(name > 3000, $"the launcher's name shows {name} white pixels");
        // Each half needs over a quarter of the white pixels: with 4000 in all, more than 1000 on
        // either side. A name pushed to one side or cut off fails.
        Assert.True(Count(launcher, 30, 295, 270, 415, IsWhite) > name / 4 && Count(launcher, 270, 295, 510, 415, IsWhite) > name / 4,
            "the name spans both halves of the window");
        // White in the band above would mean that the name is placed too high or has grown too
        // large.
        Assert.Equal(0, Count(launcher, 0, 150, 540, 270, IsWhite));
        var state = Count(launcher, 60, 460, 480, 515, p => p.IsNear(LauncherGold, 40));
        Assert.True(state > 300, $"the launcher's state shows {state} gold pixels");
        Assert.True(launcher.At(64, 835).IsNear(LauncherGold, 16), $"launcher bar fill expected at its left end, found {launcher.At(64, 835)}");
        Assert.True(launcher.At(340, 835).IsNear(LauncherGold, 16), $"launcher bar fill expected past 69 %, found {launcher.At(340, 835)}");
        // The backdrop's red is only 18, so a red above 120 marks the lighter text.
        var version = Count(launcher, 300, 905, 530, 945, p => p.R > 120 && p.R > LauncherBackdrop.Item1 + 60);
        Assert.True(version > 40, $"the version text shows {version} light pixels");

        // The road needs 0.8 s of game time before the launcher scene can show, so 0.7 s is still the title screen.
        exitCode = program.RunWithScreenshot(0.7);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        // Output now holds the second run only, so a missing url line means that the cache was
        // used.
        Assert.DoesNotContain("url:", program.Output);
        Assert.DoesNotContain(" ERROR ", program.Output);
        var title = program.Screenshot();

        // The background: a night sky over the sea, blue and never black.
        foreach (var (x, y) in new[] { (20, 150), (520, 450), (270, 600), (10, 20) })
        {
            var (r, g, b) = title.At(x, y);
            // Blue must lead red and green by more than 10, which rules out grey, and exceed 24,
            // which rules out near black.
            Assert.True(b > 24 && b > r + 10 && b > g + 10, $"night sky expected at ({x}, {y}), found {(r, g, b)}");
        }
        var sea = title.At(20, 930);
        // Over the sea green rises above red along with blue, which sets it apart from the sky.
        Assert.True(sea.G > sea.R + 10 && sea.B > sea.R + 10, $"sea expected at (20, 930), found {sea}");

        // The game title: gold letters across canvas y 480..720.
        var gold = 0;
        for (var y = 240; y < 360; y++)
        {
            for (var x = 15; x < 525; x++)
            {
                var (r, g, b) = title.At(x, y);
                // The low limit on blue keeps white pixels from counting as gold.
                if (r > 200 && g > 150 && b < 110) gold++;
            }
        }
        Assert.True(gold > 3000, $"the title shows {gold} gold pixels");
        // One row, 40 pixels above the area just counted, must be free of gold, so a title
        // reaching upwards is caught.
        for (var x = 30; x < 510; x++)
        {
            var (r, g, b) = title.At(x, 200);
            Assert.False(r > 200 && g > 150 && b < 110, $"gold above the title at x {x}");
        }

        // The bar spans canvas x 120..960 at canvas y 1648..1692 (window 60..480, 824..846): gold fill from its
        // left end, then the dark track.
        const int row = 835;
        // Starts one pixel inside the bar's left edge at 60.
        for (var x = 61; x <= 64; x++)
        {
            var (r, g, b) = title.At(x, row);
            Assert.True(r > 200 && g > 130 && g < 225 && b < 100, $"bar fill expected at x {x}, found {(r, g, b)}");
        }
        // Every fourth pixel near the right end must still be track, which shows that the bar is
        // not full yet.
        for (var x = 400; x <= 476; x += 4) Expect(title, x, row, BarTrack, "bar track");
        // The second argument of Range is a count, so this covers x 61 to 478. Last throws if
        // nothing matches, but the fill checks above have already found red over 200 at x 61. The
        // track's red is 10, far below the limit.
        var fillEnd = Enumerable.Range(61, 418).Last(x => title.At(x, row).R > 150);
        // Both limits are included: in a bar 420 pixels wide from x 60, they allow a fill of about
        // 1 to 76 percent.
        Assert.InRange(fillEnd, 64, 380);

        // The customer-service button, teal, in the top right corner.
        var button = title.At(345, 40);
        Assert.True(button.G > button.R + 60 && button.B > button.R + 40, $"customer-service button expected at (345, 40), found {button}");
    }

    [Fact]
    public void A_held_customer_service_button_keeps_its_label_on_one_line_inside_its_pill()
    {
        // Vietnamese has the longest label of the button.
        var data = Path.Combine(program.Folder, "data");
        // The folder is made here because the program has not run yet, and the preference must
        // exist before it starts.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{"Language_Key": "vi"}""");

        // The pill spans window x 320..520, y 30..86 at rest; held, it shrinks to 0.8 towards its top right corner.
        var exitCode = program.RunWithScreenshot(0.7, "--Input:Script", "0.3 press 420 58");
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        var shot = program.Screenshot();

        var pill = Bounds(shot, 290, 0, 540, 130, IsTeal);
        // At 0.8 the 200 by 56 pill measures 160 by about 45, and its right edge stays near 519
        // because it shrinks towards that corner.
        Assert.InRange(pill.Width, 150, 170);
        Assert.InRange(pill.Height, 38, 52);
        Assert.InRange(pill.Right, 515, 522);
        var text = Bounds(shot, 290, 0, 540, 130, IsWhite);
        // Must come before the checks on the box: with no white pixel, Bounds returns limits that
        // would pass both of them.
        Assert.True(text.Count > 150, $"the label shows {text.Count} white pixels");
        Assert.True(text.Left >= pill.Left && text.Right <= pill.Right && text.Top >= pill.Top && text.Bottom <= pill.Bottom,
            $"the label {text} leaves the pill {pill}");
        // One line: the letters, accents included, take less than the pill's height.
        Assert.True(text.Height < pill.Height * 0.7, $"the label {text} is more than one line in the pill {pill}");
    }

    /// <summary>
    /// The edges are the outermost matching pixels themselves, hence the added 1: Left 320 and
    /// Right 519 make a width of 200.
    /// </summary>
    private sealed record Box(int Left, int Top, int Right, int Bottom, int Count)
    {
        public int Width => Right - Left + 1;

        public int Height => Bottom - Top + 1;
    }

    private static Box Bounds(Platform.UI.Texture shot, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        // The starting limits are inverted, so the first match replaces all four. Without a match
        // they stay as they are and Count is 0, which callers must check before using the box.
        var (left, top, right, bottom, count) = (int.MaxValue, int.MaxValue, -1, -1, 0);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (!test(shot.At(x, y))) continue;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                count++;
            }
        }
        return new Box(left, top, right, bottom, count);
    }

    /// <summary>
    /// The message includes the colour found, so a failure can be read without opening the
    /// screenshot.
    /// </summary>
    private static void Expect(Platform.UI.Texture shot, int x, int y, (int, int, int) colour, string what, int tolerance = 12) =>
        Assert.True(shot.At(x, y).IsNear(colour, tolerance), $"{what} expected at ({x}, {y}) as {colour}, found {shot.At(x, y)}");
}
