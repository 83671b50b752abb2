namespace Desktop.Tests;

public sealed class WidgetsWindowTests : IDisposable
{
    private static readonly (int, int, int) Background = (0x1B, 0x2A, 0x4A);
    // The background under the overlay's dimmer, black at 63 %.
    private static readonly (int, int, int) DimmedBackground = (10, 16, 28);
    // The toast box: black at 80 % over the dimmed background.
    private static readonly (int, int, int) ToastBox = (2, 3, 6);
    // The check icon's green and its white check mark at the toast's icon alpha of 0.75, over the box.
    private static readonly (int, int, int) CheckIcon = (35, 139, 71);
    private static readonly (int, int, int) CheckMark = (192, 192, 193);
    private static readonly (int, int, int) SpinnerCore = (0xFF, 0x8A, 0x00);
    private static readonly (int, int, int) DimmedSpinnerCore = (95, 51, 0);

    // Window pixels of a 540x960 window (half the canvas): the "Toast" and "Loading" buttons.
    private const string ToastClick = "press 270 380; {0} release 270 380";
    private const string LoadingClick = "press 270 500; {0} release 270 500";

    private readonly DesktopProgram toastFirst = new();
    private readonly DesktopProgram loadingFirst = new();

    public void Dispose()
    {
        toastFirst.Dispose();
        loadingFirst.Dispose();
    }

    private static string Click(string click, double at) =>
        FormattableString.Invariant($"{at} ") + string.Format(System.Globalization.CultureInfo.InvariantCulture, click, at + 0.2);

    [Fact]
    public void A_toast_shows_its_icon_beside_its_text_and_the_loading_overlay_dims_spins_and_blocks_the_buttons_beneath()
    {
        var exitCode = toastFirst.RunWithScreenshot(2.4, "--App:FirstScene", "WidgetsDemo",
            "--Input:Script", Click(ToastClick, 1.0) + "; " + Click(LoadingClick, 1.4));
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{toastFirst.Output}");
        var shot = toastFirst.Screenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // The box spans window x 95..445, y 845..920 at the bottom; the icon its left end, the text beside it.
        Expect(shot, 100, 850, ToastBox, "toast box at the bottom");
        Expect(shot, 440, 915, ToastBox, "toast box at the bottom");
        Expect(shot, 125, 882, CheckIcon, "check icon at three quarters");
        Expect(shot, 143, 892, CheckMark, "check mark in the icon");
        var text = Enumerable.Range(865, 35).SelectMany(y => Enumerable.Range(180, 260).Select(x => (x, y)))
            .Where(p => shot.At(p.x, p.y) is { R: > 200, G: > 200, B: > 200 }).ToList();
        Assert.True(text.Count > 150, $"the toast's text shows {text.Count} white pixels");
        Assert.InRange(text.Min(p => p.x), 180, 200);
        Assert.True(text.Max(p => p.x) < 440, "the toast's text leaves its box");
        // Icon and text share one row: the text's middle is the icon's middle.
        Assert.InRange((text.Min(p => p.y) + text.Max(p => p.y)) / 2.0, 872, 892);
        Expect(shot, 270, 790, DimmedBackground, "dimmed background above the toast");
        Expect(shot, 30, 600, DimmedBackground, "dimmed background");
        Expect(shot, 270, 660, SpinnerCore, "busy icon of the overlay, above the dimmer");
        Expect(shot, 270, 220, DimmedSpinnerCore, "free-standing animation, dimmed");

        // With the overlay on first, the press on "Toast" never reaches the button.
        exitCode = loadingFirst.RunWithScreenshot(2.4, "--App:FirstScene", "WidgetsDemo",
            "--Input:Script", Click(LoadingClick, 1.0) + "; " + Click(ToastClick, 1.4));
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{loadingFirst.Output}");
        shot = loadingFirst.Screenshot();
        Expect(shot, 270, 660, SpinnerCore, "busy icon of the overlay");
        Expect(shot, 100, 850, DimmedBackground, "no toast");
        Expect(shot, 125, 882, DimmedBackground, "no toast icon");
    }

    [Fact]
    public void The_loading_overlay_ends_on_its_own_and_the_buttons_work_again()
    {
        // The demo switches the overlay off 3 s after it was switched on, at 4.2 s here.
        var exitCode = loadingFirst.RunWithScreenshot(5.2, "--App:FirstScene", "WidgetsDemo",
            "--Input:Script", Click(LoadingClick, 1.0) + "; " + Click(ToastClick, 4.5));
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{loadingFirst.Output}");
        var shot = loadingFirst.Screenshot();

        Expect(shot, 30, 600, Background, "background without the dimmer");
        Expect(shot, 270, 660, Background, "no busy icon");
        Expect(shot, 270, 220, SpinnerCore, "free-standing animation, bright again");
        Expect(shot, 100, 850, (5, 8, 15), "toast box of the press after the overlay ended");
    }

    private static void Expect(Platform.UI.Texture shot, int x, int y, (int, int, int) colour, string what, int tolerance = 12) =>
        Assert.True(shot.At(x, y).IsNear(colour, tolerance), $"{what} expected at ({x}, {y}) as {colour}, found {shot.At(x, y)}");
}
