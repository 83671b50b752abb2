/*
 * Checks the playback of Initial_SpritesAnimationHandler: pace, looping, duration, delay,
 * callback, and what stops it. Each test loads a scene whose "Animation" object gets its settings
 * as a JSON fragment, calls Play, then steps the engine and compares the sprite seen after every
 * step. Play only schedules the first sprite, which appears in a later frame, while a sprite list
 * that is absent completes within the call. The expected lists depend on the step length, so
 * changing a step or frame rate means working them out again.
 */
using Platform;
using Platform.UI;

public sealed class SpritesAnimationTests
{

    private static Initial_SpritesAnimationHandler Handler => WidgetScene.Get<Initial_SpritesAnimationHandler>("Animation");

    private static Image Image => WidgetScene.Get<Image>("Animation");

    /// <summary>What the image shows: the frame's file name without extension, or "-" while hidden.</summary>
    private static string Shown() => Image.Enabled ? Path.GetFileNameWithoutExtension(Image.Sprite?.Name ?? "none") : "-";

    /// <summary>
    /// Steps first and samples afterwards, so entry 0 is what shows after one step, not the state
    /// at the time of the call.
    /// </summary>
    private static List<string> Record(Engine engine, int frames, float dt = 1f / 60f)
    {
        var shown = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            engine.Step(dt);
            shown.Add(Shown());
        }
        return shown;
    }

    [Fact]
    public void A_new_handler_loops_at_30_frames_per_second_without_limit_and_does_not_play_on_enable()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        // Only the sprites are given, so the other settings show their defaults.
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}");
        Assert.False(Handler.PlayOnEnable);
        Assert.False(Handler.IsAnimating);
        Assert.Equal("-", Shown());

        Handler.Play();
        Assert.Equal("-", Shown());
        // At 30 sprites per second and 60 steps per second each sprite lasts two steps. The
        // seventh entry is f0 again, which shows the loop closing without a hidden step.
        Assert.Equal(["f0", "f0", "f1", "f1", "f2", "f2", "f0", "f0", "f1"], Record(engine, 9));
        Assert.True(Handler.IsAnimating);

        Record(engine, 600);
        Assert.True(Handler.IsAnimating);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_play_once_animation_shows_each_frame_for_one_interval_then_stops_and_runs_its_callback_once()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}, \"m_PlayOnce\": true");
        var calls = 0;
        Handler.Play(() => calls++);

        // The first frame at 1/60 s; the completion 0.1 s after it.
        Assert.Equal(["f0", "f0", "f1", "f1", "f2", "f2", "-"], Record(engine, 7));
        Assert.Equal(1, calls);
        Assert.False(Handler.IsAnimating);
        // A further second of steps catches a late restart or a second callback.
        Assert.All(Record(engine, 60), s => Assert.Equal("-", s));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_looping_animation_with_a_duration_repeats_without_a_gap_and_stops_once_the_summed_frame_time_reaches_it()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}, \"m_Duration\": 1.0");
        // The step before Play sets the current frame time to 0.125 s, the amount the duration
        // timer counts first.
        engine.Step(0.125f);
        var calls = 0;
        Handler.Play(() => calls++);

        // The timer adds the frame time of the play's own frame first: 0.125 now, and 7 frames later the sum
        // is 1.0; the frame after that finds it reached.
        Assert.Equal(["f0", "f1", "f2", "f0", "f1", "f2", "f0"], Record(engine, 7, 0.125f));
        Assert.Equal(0, calls);
        engine.Step(0.125f);
        Assert.Equal(1, calls);
        Assert.Equal("-", Shown());
        Record(engine, 20, 0.125f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_duration_shorter_than_a_play_once_animation_ends_it_before_its_last_frame()
    {
        using var engine = TestEngine.Start();
        // Ten sprites at 30 per second need about 0.33 s, but the duration ends playback at about
        // 0.2 s. That is some 12 steps at two per sprite, so f5 is reached and f9 is not.
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(10)}, \"m_PlayOnce\": true, \"m_Duration\": 0.2");
        var calls = 0;
        Handler.Play(() => calls++);

        var shown = Record(engine, 60);
        Assert.DoesNotContain("f9", shown);
        Assert.Contains("f5", shown);
        Assert.Equal(1, calls);
        Assert.False(Handler.IsAnimating);
    }

    [Fact]
    public void Stopping_during_the_delay_shows_nothing_and_completes_nothing()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}, \"m_PlayOnce\": true, \"m_Duration\": 0.3");
        var calls = 0;
        // The delay of 0.5 s is 30 steps and the stop comes after 10, before any sprite. The 120
        // steps afterwards outlast delay, animation and duration together, so anything left
        // running would be noticed.
        Handler.Play(() => calls++, 0.5f);
        Record(engine, 10);
        Handler.Stop();

        Assert.All(Record(engine, 120), s => Assert.Equal("-", s));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Disabling_the_object_while_frames_show_stops_without_the_callback_and_enabling_does_not_resume()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}, \"m_Duration\": 0.5");
        var calls = 0;
        Handler.Play(() => calls++);
        Record(engine, 5);
        Assert.True(Handler.IsAnimating);

        // Disabling stops playback at once, without a frame. The duration of 0.5 s would have
        // completed within the 60 steps that follow, so a count of 0 proves the callback was
        // dropped and not just late.
        Handler.SceneObject.SetActive(false);
        Assert.False(Handler.IsAnimating);
        Assert.False(Image.Enabled);
        Record(engine, 60);
        Handler.SceneObject.SetActive(true);
        Assert.All(Record(engine, 60), s => Assert.Equal("-", s));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Playing_again_restarts_after_the_new_delay_keeps_the_last_frame_meanwhile_and_replaces_the_callback()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}, \"m_PlayOnce\": true");
        var calls = new List<string>();
        Handler.Play(() => calls.Add("first"));
        Assert.Equal(["f0", "f0", "f1"], Record(engine, 3));

        // The 0.1 s delay is six steps at 1/60 s: f1 stays for five of them and f0 appears on the
        // sixth. The old playback must be cancelled, or f2 would show during the wait and the
        // first callback would run too.
        Handler.Play(() => calls.Add("second"), 0.1f);
        Assert.True(Handler.IsAnimating);
        Assert.Equal(["f1", "f1", "f1", "f1", "f1", "f0"], Record(engine, 6));
        Assert.True(Handler.IsAnimating);
        Record(engine, 60);
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void The_enable_step_with_play_on_enable_plays_and_drops_a_callback_set_by_an_earlier_play()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}, \"m_PlayOnce\": true, \"m_PlayOnEnable\": true");
        Assert.True(Handler.PlayOnEnable);
        // Nobody has called Play at this point; the sprites come from the enable step during
        // loading.
        Assert.Contains("f1", Record(engine, 4));

        var calls = 0;
        Handler.Play(() => calls++);
        // Disabling ends the playback that has the callback, and enabling starts a new one from f0
        // without it. The new one runs to its end, yet the count stays 0.
        Handler.SceneObject.SetActive(false);
        Handler.SceneObject.SetActive(true);
        var shown = Record(engine, 60);
        Assert.Equal(["f0", "f0", "f1"], shown.Take(3));
        Assert.Equal("-", shown[^1]);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Debug_play_drops_the_callback_and_plays_with_the_scene_duration()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}, \"m_Duration\": 0.25");
        var calls = 0;
        Handler.Play(() => calls++);
        // The second start replaces the one made with a callback. The duration of 0.25 s is 15
        // steps, so 30 are enough to see it end.
        Handler.Debug_PlayEffect();
        var shown = Record(engine, 30);
        Assert.Equal("f0", shown[0]);
        Assert.Equal("-", shown[^1]);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_fade_is_not_stopped_by_a_new_play_and_runs_linearly_from_the_opaque_reset()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}");
        Image.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        // The fade starts before Play, and Play sets the colour to opaque white. The fade then
        // runs on from alpha 1: after 30 of 60 steps alpha is about 0.5, and the 31 further steps
        // carry it past its one second to exactly 0.
        Handler.Fade(0, 0, 1);
        Handler.Play();
        Assert.Equal(Color.White, Image.Color);

        Record(engine, 30);
        Assert.Equal(0.5f, Image.Color.A, 0.02f);
        Record(engine, 31);
        Assert.Equal(0f, Image.Color.A);
        Assert.True(Handler.IsAnimating);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.2f)]
    public void An_absent_frame_list_completes_at_once_once_and_warns(float duration)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        // Without "m_Sprites" in the JSON the list is null, not empty. The number is written with
        // the invariant culture because a decimal comma, as in 0,2, would break the JSON.
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Duration\": {duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var calls = 0;
        Handler.Play(() => calls++);

        // The callback has run before Play returns, with no frame in between. The later check
        // makes sure that a set duration does not complete it a second time.
        Assert.Equal(1, calls);
        // The full text is compared, so the handler's wording and this string must change
        // together.
        Assert.Equal(["Exception Encountered in StartAnimationRunlet object: Animation"], log.Messages(LogLevel.Warning));
        Assert.All(Record(engine, 60), s => Assert.Equal("-", s));
        Assert.Equal(1, calls);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_frame_list_completes_right_after_the_image_was_enabled(bool playOnce)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        // C# would print a bool as True or False, which JSON does not accept, hence the lower-case
        // literals.
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": [], \"m_PlayOnce\": {(playOnce ? "true" : "false")}");
        var calls = 0;
        Handler.Play(() => calls++);
        // Unlike an absent list, an empty one completes in the next frame and logs no warning.
        Assert.Equal(0, calls);

        engine.Frames(1);
        Assert.Equal(1, calls);
        Assert.False(Handler.IsAnimating);
        Assert.False(Image.Enabled);
        engine.Frames(60);
        Assert.Equal(1, calls);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    public void A_frame_rate_of_zero_or_less_plays_one_frame_per_second(string rate)
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}, \"m_FramesPerSec\": {rate}");
        Handler.Play();
        // One sprite per second at steps of 0.25 s gives four steps to each sprite.
        Assert.Equal(["f0", "f0", "f0", "f0", "f1", "f1", "f1", "f1", "f2"], Record(engine, 9, 0.25f));

        // The stored rate stays 1: a second play keeps the same pace.
        Handler.Play();
        Assert.Equal(["f0", "f0", "f0", "f0", "f1"], Record(engine, 5, 0.25f));
    }

    [Fact]
    public void A_play_on_an_inactive_object_shows_nothing()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, animation: $"\"m_Sprites\": {WidgetScene.Frames(3)}");
        Handler.SceneObject.SetActive(false);
        // Play is accepted while the object is inactive but starts nothing: after 30 steps there
        // is neither a running animation nor a visible image.
        Handler.Play();
        Assert.Equal(Color.White, Image.Color);
        Record(engine, 30);
        Assert.False(Handler.IsAnimating);
        Assert.False(Image.Enabled);
    }
}
