namespace Desktop.Tests;

public sealed class WidgetsWindowTests : IDisposable
{
    private static readonly (int, int, int) Background = (0x1B, 0x2A, 0x4A);
    // The toast box: black at 80 % over the background.
    private static readonly (int, int, int) ToastBox = (5, 8, 15);
    // The check icon's green at the toast's icon alpha of 0.75, over the box.
    private static readonly (int, int, int) CheckIcon = (36, 140, 73);
    private static readonly (int, int, int) SpinnerCore = (0xFF, 0x8A, 0x00);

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
    public void A_toast_shows_at_the_bottom_and_the_loading_overlay_spins_and_blocks_the_buttons_beneath()
    {
        var exitCode = toastFirst.RunWithScreenshot(2.4, "--App:FirstScene", "WidgetsDemo",
            "--Input:Script", Click(ToastClick, 1.0) + "; " + Click(LoadingClick, 1.4));
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{toastFirst.Output}");
        var shot = toastFirst.Screenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Expect(shot, 60, 810, ToastBox, "toast box at the bottom");
        Expect(shot, 480, 910, ToastBox, "toast box at the bottom");
        Expect(shot, 270, 837, CheckIcon, "check icon at three quarters");
        Expect(shot, 270, 790, Background, "background above the toast");
        Expect(shot, 270, 660, SpinnerCore, "busy icon of the overlay");
        Expect(shot, 270, 220, SpinnerCore, "free-standing animation");

        // With the overlay on first, the press on "Toast" never reaches the button.
        exitCode = loadingFirst.RunWithScreenshot(2.4, "--App:FirstScene", "WidgetsDemo",
            "--Input:Script", Click(LoadingClick, 1.0) + "; " + Click(ToastClick, 1.4));
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{loadingFirst.Output}");
        shot = loadingFirst.Screenshot();
        Expect(shot, 270, 660, SpinnerCore, "busy icon of the overlay");
        Expect(shot, 60, 810, Background, "no toast");
        Expect(shot, 270, 837, Background, "no toast icon");
    }

    private static void Expect(Platform.UI.Texture shot, int x, int y, (int, int, int) colour, string what, int tolerance = 12) =>
        Assert.True(shot.At(x, y).IsNear(colour, tolerance), $"{what} expected at ({x}, {y}) as {colour}, found {shot.At(x, y)}");
}
