/*
 * Checks the text script that drives the pointer: Parse refuses malformed steps, and Poll hands
 * due steps to the pointer as time advances. The playing test alternates one Poll with one engine
 * frame, because the button sees pointer changes frame by frame.
 */
using System.Numerics;
using Desktop.Input;
using Platform;
using Platform.UI;

namespace Desktop.Tests;

public sealed class ScriptedPointerInputTests
{
    /// <summary>
    /// In turn: a missing coordinate, an unknown action, a time that is no number, a negative time
    /// and a coordinate that is not finite.
    /// </summary>
    [Theory]
    [InlineData("1 press 10")]
    [InlineData("1 tap 10 20")]
    [InlineData("soon press 10 20")]
    [InlineData("-1 press 10 20")]
    [InlineData("1 press 10 NaN")]
    public void A_malformed_step_is_refused(string script) =>
        Assert.Throws<FormatException>(() => ScriptedPointerInput.Parse(script));

    [Fact]
    public void Steps_play_in_time_order_one_per_frame_so_a_press_and_its_release_at_one_time_land_in_different_frames()
    {
        using var engine = TestEngine.Start();
        Screen.Set(1080, 1920);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var target = new SceneObject("Target", canvas.SceneObject);
        target.RectTransform.SizeDelta = new Vector2(200, 200);
        target.AddComponent<Image>();
        var button = target.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.Frames(1);
        var pointer = engine.Pointer;
        // The move is written first but due last, which tests the ordering.
        var script = ScriptedPointerInput.Parse("2 move 0 0; 0.5 press 540 960 ; 0.5 release 540 960");

        script.Poll(pointer, 0.4);
        engine.Frames(1);
        Assert.Equal(new Vector2(0, 0), pointer.Position);
        script.Poll(pointer, 0.6);
        engine.Frames(1);
        Assert.Equal(0, clicks);
        // Polled again at 0.6: the first poll delivered only the press, this one the release.
        script.Poll(pointer, 0.6);
        engine.Frames(1);
        Assert.Equal(1, clicks);
        // The move is due at 2, so the pointer still rests where it was released.
        script.Poll(pointer, 1.9);
        engine.Frames(1);
        Assert.Equal(new Vector2(540, 960), pointer.Position);
    }
}
