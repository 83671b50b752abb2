/*
 * Replays a scripted press on the title screen in a separate process and checks the resulting
 * picture by sampling single pixels. DesktopProgram launches the process and keeps its output and
 * screenshot, and Expect compares one sampled pixel with a colour. The exit code and the log are
 * checked before the picture, so a failed run reports its output instead of a missing image.
 */
namespace Desktop.Tests;

public sealed class CustomerServiceWindowTests : IDisposable
{
    // The title screen's customer-service button, top right.
    private const string OpenChooser = "0.3 press 420 58; 0.45 release 420 58";

    private static readonly (int, int, int) Panel = (0xF4, 0xF1, 0xE8);
    private static readonly (int, int, int) Header = (0x0E, 0x7C, 0x86);
    private static readonly (int, int, int) LiveChat = (0xFF, 0xB0, 0x20);
    private static readonly (int, int, int) Telegram = (0x3C, 0x8D, 0xFF);
    private static readonly (int, int, int) Email = (0xD9, 0x45, 0x3B);
    private static readonly (int, int, int) Close = (0x5A, 0x62, 0x75);

    private readonly DesktopProgram program = new();

    public void Dispose() => program.Dispose();

    [Fact]
    public void The_title_screens_customer_service_button_opens_the_chooser_with_its_three_channels_over_a_dimmed_screen()
    {
        // The screenshot is asked for at 2 seconds, well after the script's last step at 0.45, so
        // the chooser has time to appear.
        var exitCode = program.RunWithScreenshot(2, "--Input:Script", OpenChooser);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{program.Output}");
        Assert.DoesNotContain(" ERROR ", program.Output);
        var shot = program.Screenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // Window pixels are half the canvas: the panel spans x 45..495, y 180..780.
        Expect(shot, 60, 480, Panel, "panel");
        Expect(shot, 480, 760, Panel, "panel");
        Expect(shot, 60, 200, Header, "header");
        Expect(shot, 95, 360, LiveChat, "live-chat button");
        Expect(shot, 95, 450, Telegram, "telegram button");
        Expect(shot, 95, 540, Email, "email button");
        Expect(shot, 180, 700, Close, "close button");

        // The overlay darkens the title screen around the panel, its button included.
        foreach (var (x, y) in new[] { (20, 150), (520, 850), (420, 58) })
        {
            // Only upper bounds are checked, so any colour that is dark enough passes: (39, 39,
            // 49) does, (40, 0, 0) does not.
            var (r, g, b) = shot.At(x, y);
            Assert.True(r < 40 && g < 40 && b < 50, $"dimmed screen expected at ({x}, {y}), found {(r, g, b)}");
        }
    }

    private static void Expect(Platform.UI.Texture shot, int x, int y, (int, int, int) colour, string what, int tolerance = 12) =>
        Assert.True(shot.At(x, y).IsNear(colour, tolerance), $"{what} expected at ({x}, {y}) as {colour}, found {shot.At(x, y)}");
}
