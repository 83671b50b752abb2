/*
 * Checks that Initial_LoadingOverlay blocks input and runs its icon animation while switched on,
 * and undoes both when switched off. Each test loads the widget scene, switches the overlay
 * directly or through the event hub, and then observes three things: the CanvasGroup flags, the
 * icon's current sprite, and whether a real tap reaches a button beneath. Input reacts within the
 * call itself, but the first icon sprite needs a frame, so the order of assertions and frames
 * matters.
 */
using System.Reflection;
using Platform;
using Platform.UI;

public sealed class LoadingOverlayTests
{

    private static Initial_LoadingOverlay Overlay => WidgetScene.Get<Initial_LoadingOverlay>("Overlay");

    private static CanvasGroup Group => WidgetScene.Get<CanvasGroup>("Overlay");

    private static Initial_SpritesAnimationHandler Icon => WidgetScene.Get<Initial_SpritesAnimationHandler>("Icon");

    private static Image IconImage => WidgetScene.Get<Image>("Icon");

    /// <summary>
    /// Gives "-" for a disabled image and "none" for an enabled one without a sprite, so the two
    /// cases stay apart in a failure message.
    /// </summary>
    private static string Shown() => IconImage.Enabled ? Path.GetFileNameWithoutExtension(IconImage.Sprite?.Name ?? "none") : "-";

    /// <summary>Taps the screen's centre and says whether the control beneath the overlay got the click.</summary>
    private static bool TapReachesBeneath(Engine engine)
    {
        // Press and release each get their own frame so that the engine can process them as
        // separate pointer steps. The listeners are cleared afterwards, which lets a test call
        // this several times without an older counter being kept on the button.
        var clicks = 0;
        var beneath = WidgetScene.Get<Button>("Beneath");
        beneath.OnClick.AddListener(() => clicks++);
        Ui.Pointer.Press(new System.Numerics.Vector2(300, 300));
        engine.Frames(1);
        Ui.Pointer.Release(new System.Numerics.Vector2(300, 300));
        engine.Frames(1);
        beneath.OnClick.RemoveAllListeners();
        return clicks == 1;
    }

    private static void Switch(bool enable, bool throughHub)
    {
        if (throughHub) Initial_EventsManager.Instance.InvokeOnToggleLoadingOverlay(enable);
        else Overlay.ToogleLoading(enable);
    }

    [Fact]
    public void After_creation_the_overlay_is_off_input_reaches_the_controls_beneath_and_the_icon_is_hidden()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var scene = WidgetScene.Load(engine);

        Assert.False(Group.BlocksRaycasts);
        Assert.False(Group.Interactable);
        Assert.Equal(1f, Group.Alpha);
        Assert.False(IconImage.Enabled);
        Assert.True(TapReachesBeneath(engine));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_on_blocks_input_at_once_and_loops_the_icon_until_switched_off(bool throughHub)
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);

        Switch(true, throughHub);
        Assert.True(Group.BlocksRaycasts);
        Assert.True(Group.Interactable);
        // Input is already blocked here although no sprite shows yet; the icon appears with the
        // next frame.
        Assert.Equal("-", Shown());
        engine.Frames(1);
        Assert.Equal("f0", Shown());
        Assert.False(TapReachesBeneath(engine));
        engine.Frames(600);
        Assert.True(Icon.IsAnimating);
        Assert.Equal(1f, Group.Alpha);

        Switch(false, throughHub);
        Assert.False(Icon.IsAnimating);
        Assert.Equal("-", Shown());
        Assert.True(TapReachesBeneath(engine));
    }

    [Fact]
    public void Switching_on_and_off_before_the_icon_delay_has_passed_shows_no_frame()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        Switch(true, throughHub: true);
        // Both calls fall within one frame. The 30 frames that follow would reveal a delayed start
        // that the switch-off had failed to cancel.
        Switch(false, throughHub: true);
        for (var i = 0; i < 30; i++)
        {
            engine.Frames(1);
            Assert.Equal("-", Shown());
        }
        Assert.True(TapReachesBeneath(engine));
    }

    [Fact]
    public void Switching_on_twice_restarts_the_icon_from_its_first_frame()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        Switch(true, throughHub: true);
        // Three frames take the icon to its second sprite, so seeing f0 after the second switch
        // proves a restart and not a continued loop.
        engine.Frames(3);
        Assert.Equal("f1", Shown());
        Switch(true, throughHub: true);
        engine.Frames(1);
        Assert.Equal("f0", Shown());
    }

    [Fact]
    public void An_icon_with_a_duration_stops_after_it_while_input_stays_blocked()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine, icon: "\"m_Duration\": 2.0");
        // This step makes the current frame time 0.25 s, which the timer counts first when the
        // animation starts. The sum is then 0.25 + 7 × 0.25 = 2.0 after seven frames, and a
        // following frame finds the duration reached: still playing after 7, stopped after 9.
        engine.Step(0.25f);
        Switch(true, throughHub: true);
        engine.Frames(7, 0.25f);
        Assert.True(Icon.IsAnimating);
        engine.Frames(2, 0.25f);
        Assert.False(Icon.IsAnimating);
        Assert.Equal("-", Shown());
        Assert.True(Group.BlocksRaycasts);
        Assert.False(TapReachesBeneath(engine));
    }

    [Fact]
    public void A_destroyed_overlay_leaves_the_hub_event()
    {
        using var engine = TestEngine.Start();
        using var scene = WidgetScene.Load(engine);
        Assert.Equal(1, HandlerCount());
        Overlay.SceneObject.Destroy();
        engine.Frames(1);
        Assert.Equal(0, HandlerCount());
    }

    [Fact]
    public void Without_a_hub_the_start_step_fails_and_the_overlay_stays_off()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        // The error is logged while the scene loads, because the overlay's start step needs the
        // hub. The failure must leave the overlay in its passive state, or it would swallow input
        // with nothing able to switch it off through the hub.
        using var scene = WidgetScene.Load(engine, hub: false);
        Assert.NotEmpty(log.Messages(LogLevel.Error));
        Assert.False(Group.BlocksRaycasts);
        Assert.True(TapReachesBeneath(engine));
    }

    private static int HandlerCount()
    {
        // An event declared without accessors is stored in a private field of the same name, which
        // is what this finds. Giving the event custom accessors would make the lookup return null
        // and break the test. The delegate itself is null when nobody is subscribed, which counts
        // as 0.
        var field = typeof(Initial_EventsManager).GetField(nameof(Initial_EventsManager.OnToggleLoadingOverlay), BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(Initial_EventsManager.Instance) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
