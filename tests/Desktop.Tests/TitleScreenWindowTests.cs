namespace Desktop.Tests;

public sealed class TitleScreenWindowTests : IDisposable
{
    private static readonly (int, int, int) LauncherBackdrop = (0x12, 0x40, 0x4C);
    private static readonly (int, int, int) LauncherBanner = (0xFA, 0xB0, 0x21);
    private static readonly (int, int, int) BarTrack = (0x0A, 0x12, 0x28);

    private readonly DesktopProgram program = new();

    public void Dispose() => program.Dispose();

    [Fact]
    public void The_launcher_scene_takes_over_the_window_and_a_second_run_shows_the_title_screen_from_the_cache()
    {
        var exitCode = program.RunWithScreenshot(3);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        Assert.Contains("INFO url:http://127.0.0.1:", program.Output);
        Assert.DoesNotContain(" ERROR ", program.Output);
        var launcher = program.Screenshot();
        Assert.Equal((540, 960), (launcher.Width, launcher.Height));
        // Window pixels are half the canvas: the backdrop between two of its bands, then its banner.
        Expect(launcher, 270, 100, LauncherBackdrop, "launcher backdrop");
        Expect(launcher, 30, 700, LauncherBackdrop, "launcher backdrop");
        Expect(launcher, 270, 320, LauncherBanner, "launcher banner", tolerance: 16);

        // The road needs 0.8 s of game time before the launcher scene can show, so 0.7 s is still the title screen.
        exitCode = program.RunWithScreenshot(0.7);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        Assert.DoesNotContain("url:", program.Output);
        Assert.DoesNotContain(" ERROR ", program.Output);
        var title = program.Screenshot();

        // The background: a night sky over the sea, blue and never black.
        foreach (var (x, y) in new[] { (20, 150), (520, 450), (270, 600), (10, 20) })
        {
            var (r, g, b) = title.At(x, y);
            Assert.True(b > 24 && b > r + 10 && b > g + 10, $"night sky expected at ({x}, {y}), found {(r, g, b)}");
        }
        var sea = title.At(20, 930);
        Assert.True(sea.G > sea.R + 10 && sea.B > sea.R + 10, $"sea expected at (20, 930), found {sea}");

        // The game title: gold letters across canvas y 480..720.
        var gold = 0;
        for (var y = 240; y < 360; y++)
        {
            for (var x = 15; x < 525; x++)
            {
                var (r, g, b) = title.At(x, y);
                if (r > 200 && g > 150 && b < 110) gold++;
            }
        }
        Assert.True(gold > 3000, $"the title shows {gold} gold pixels");
        for (var x = 30; x < 510; x++)
        {
            var (r, g, b) = title.At(x, 200);
            Assert.False(r > 200 && g > 150 && b < 110, $"gold above the title at x {x}");
        }

        // The bar spans canvas x 120..960 at canvas y 1648..1692 (window 60..480, 824..846): gold fill from its
        // left end, then the dark track.
        const int row = 835;
        for (var x = 61; x <= 64; x++)
        {
            var (r, g, b) = title.At(x, row);
            Assert.True(r > 200 && g > 130 && g < 225 && b < 100, $"bar fill expected at x {x}, found {(r, g, b)}");
        }
        for (var x = 400; x <= 476; x += 4) Expect(title, x, row, BarTrack, "bar track");
        var fillEnd = Enumerable.Range(61, 418).Last(x => title.At(x, row).R > 150);
        Assert.InRange(fillEnd, 64, 380);

        // The customer-service button, teal, in the top right corner.
        var button = title.At(345, 40);
        Assert.True(button.G > button.R + 60 && button.B > button.R + 40, $"customer-service button expected at (345, 40), found {button}");
    }

    private static void Expect(Platform.UI.Texture shot, int x, int y, (int, int, int) colour, string what, int tolerance = 12) =>
        Assert.True(shot.At(x, y).IsNear(colour, tolerance), $"{what} expected at ({x}, {y}) as {colour}, found {shot.At(x, y)}");
}
