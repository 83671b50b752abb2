/*
 * Plays scripted clicks into two separate runs of the PopupDemo scene and compares single pixels
 * of each screenshot with known colours. The first run only opens the popup and is captured at 3
 * seconds; the second also closes it and is captured at 5. Each run has its own DesktopProgram, so
 * neither finds files left by the other.
 */
namespace Desktop.Tests;

public sealed class PopupWindowTests : IDisposable
{
    private static readonly (int, int, int) Background = (0x1B, 0x2A, 0x4A);
    /// <summary>
    /// A fifth of each background channel, in whole numbers: (27, 42, 74) becomes (5, 8, 14).
    /// </summary>
    private static readonly (int, int, int) Dimmed = (0x1B / 5, 0x2A / 5, 0x4A / 5);
    private static readonly (int, int, int) Panel = (0xF4, 0xF1, 0xE8);
    private static readonly (int, int, int) Header = (0xE0, 0x8A, 0x00);
    private static readonly (int, int, int) CloseRed = (0xD9, 0x45, 0x3B);
    private static readonly (int, int, int) SettingsButton = (0xFF, 0xB0, 0x20);

    // Window pixels of a 540x960 window (half the canvas): the "Settings" button and the popup's close button.
    private const string OpenClick = "1.0 press 270 580; 1.2 release 270 580";
    /// <summary>
    /// Comes 1.8 seconds after the opening release, when the popup has to be in place, and leaves
    /// another 1.8 seconds before the second screenshot.
    /// </summary>
    private const string CloseClick = "3.0 press 425 305; 3.2 release 425 305";

    private readonly DesktopProgram opened = new();
    private readonly DesktopProgram closed = new();

    public void Dispose()
    {
        opened.Dispose();
        closed.Dispose();
    }

    [Fact]
    public void A_click_slides_the_popup_in_over_a_dimmed_screen_and_its_close_button_slides_it_away()
    {
        var exitCode = opened.RunWithScreenshot(3, "--App:FirstScene", "PopupDemo", "--Input:Script", OpenClick);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{opened.Output}");
        var shot = opened.Screenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Expect(shot, 100, 650, Panel, "panel");
        Expect(shot, 150, 600, Panel, "panel over the Settings button");
        Expect(shot, 90, 270, Header, "panel header");
        Expect(shot, 400, 280, CloseRed, "close button");
        // The dimmed values are small, so the tolerance is too: plain black would miss by 8 in
        // green and 14 in blue.
        Expect(shot, 30, 850, Dimmed, "overlay over the background", tolerance: 6);
        Expect(shot, 510, 100, Dimmed, "overlay over the background", tolerance: 6);

        exitCode = closed.RunWithScreenshot(5, "--App:FirstScene", "PopupDemo", "--Input:Script", OpenClick + "; " + CloseClick);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{closed.Output}");
        shot = closed.Screenshot();
        // The same points as in the first run, now expected to show what lay behind the popup.
        Expect(shot, 100, 650, Background, "background where the panel was");
        Expect(shot, 400, 280, Background, "background where the close button was");
        Expect(shot, 30, 850, Background, "background without the overlay");
        Expect(shot, 130, 550, SettingsButton, "Settings button back at full size");
    }

    private static void Expect(Platform.UI.Texture shot, int x, int y, (int, int, int) colour, string what, int tolerance = 12) =>
        Assert.True(shot.At(x, y).IsNear(colour, tolerance), $"{what} expected at ({x}, {y}) as {colour}, found {shot.At(x, y)}");
}
