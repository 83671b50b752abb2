/*
 * Drives Initial_CustomizedButton with simulated pointer input in a small scene that Load builds
 * from JSON. Tests press, move and release through the Ui helpers and advance the engine by frames
 * of a given length, so that tween values can be worked out by hand. The buttons share the static
 * TouchRegister, which holds the id of the button that claimed the touch, or -1 when it is free,
 * and a click is delivered only by the button holding it. The later tests cover listeners, state
 * sprites and setters, reaching private fields by reflection where the class offers no setter.
 */
using System.Numerics;
using Platform;
using Platform.Text;
using Platform.Tweens;
using Platform.UI;

public sealed class CustomizedButtonTests
{
    private const string SceneName = "Buttons";


    /// <summary>Buttons A (x 0..200) and B (x 400..600) at the top of a canvas-sized screen, and a recorder wired to A.</summary>
    private static TemporaryScenes Load(Engine engine, string fieldsA = "", string fieldsB = "")
    {
        // The screen size is set before the load because the button positions are laid out for it.
        Screen.Set(1080, 1920);
        // In this raw string doubled braces insert values and single ones are plain JSON. The
        // centre lies at x + 100 with a width of 200, so x = 400 covers 400 to 600. The wired
        // event adds a comma only if more fields follow, as the JSON would otherwise be malformed.
        static string Button(string id, float x, string fields, bool wired) => $$"""
            {
              "id": "{{id}}", "name": "{{id}}",
              "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0.5, 0.5], "anchoredPosition": [{{x + 100}}, -100], "sizeDelta": [200, 200] },
              "components": [
                { "type": "Platform.UI.Image" },
                { "type": "Platform.UI.Button" },
                { "type": "Initial_CustomizedButton", "fields": { {{(wired ? "\"m_OnClickEvent\": [ { \"target\": { \"ref\": \"recorder\", \"component\": \"ClickRecorder\" }, \"method\": \"OnWiredClick\" } ]" + (fields.Length > 0 ? ", " : "") : "")}}{{fields}} } }
              ]
            }
            """;
        var json = $$"""
            {
              "name": "{{SceneName}}",
              "objects": [
                { "id": "recorder", "name": "Recorder", "components": [ { "type": "ClickRecorder" } ] },
                {
                  "id": "canvas", "name": "Canvas", "components": [ { "type": "Platform.UI.Canvas" } ],
                  "children": [ {{Button("A", 0, fieldsA, wired: true)}}, {{Button("B", 400, fieldsB, wired: false)}} ]
                }
              ]
            }
            """;
        var scenes = new TemporaryScenes((SceneName, json));
        SceneManager.LoadScene(SceneName);
        engine.Frames(1);
        // The caller owns the result. Declared with using after the engine, it is disposed before
        // the engine, since locals are released in reverse order.
        return scenes;
    }

    /// <summary>
    /// Single throws unless exactly one direct child of the canvas has the name, so a changed
    /// layout fails here and not in a later check.
    /// </summary>
    private static Initial_CustomizedButton Find(string name) =>
        Root("Canvas").Children.Single(o => o.Name == name).GetComponent<Initial_CustomizedButton>()!;

    private static ClickRecorder Recorder => Root("Recorder").GetComponent<ClickRecorder>()!;

    private static SceneObject Root(string name) => SceneManager.ActiveScene!.GetRootObjects().Single(o => o.Name == name);

    /// <summary>
    /// At x = 900 this point is to the right of both buttons, which end at 200 and 600.
    /// </summary>
    private static readonly Vector2 Away = new(900, 1500);

    [Fact]
    public void A_tap_scales_down_and_back_and_raises_the_code_the_scene_wired_and_the_payload_channels_in_order()
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine);
        var a = Find("A");
        var calls = Recorder.Calls;
        var payload = new Initial_Payload();
        Initial_Payload? received = null;
        a.onClickEvent += () => calls.Add("code");
        a.onClickEvent += () => calls.Add("code 2");
        a.onClickWithPayloadEvent += p =>
        {
            calls.Add("payload");
            received = p;
        };
        a.SetPayload(payload);
        Assert.Same(payload, a.GetPayload());

        Ui.Pointer.Press(Ui.Centre(a));
        // This frame delivers the press and starts the tween but does not advance it. The next 0.1
        // s brings the scale halfway from 1 to 0.8, which is 0.9.
        engine.Frames(1, 0.05f);
        Assert.Equal(a.Id, Initial_CustomizedButton.TouchRegister);
        engine.Frames(1, 0.1f);
        Assert.Equal(0.9f, a.RectTransform.LocalScale.X, 3);
        engine.Frames(2, 0.1f);
        Assert.Equal(new Vector3(0.8f), a.RectTransform.LocalScale);
        // Holding the button raises nothing; the listeners wait for the release.
        Assert.Empty(calls);

        Ui.Pointer.Release(Ui.Centre(a));
        engine.Frames(1, 0.05f);
        // The order is fixed: listeners added in code as they were subscribed, then the scene's
        // wiring, then the payload listeners.
        Assert.Equal(["code", "code 2", "wired", "payload"], calls);
        Assert.Same(payload, received);
        Assert.Equal(-1, Initial_CustomizedButton.TouchRegister);
        engine.Frames(1, 0.1f);
        Assert.Equal(0.9f, a.RectTransform.LocalScale.X, 3);
        engine.Frames(2, 0.1f);
        Assert.Equal(Vector3.One, a.RectTransform.LocalScale);
    }

    [Fact]
    public void A_press_on_a_button_already_at_its_pressed_scale_starts_no_tween_and_the_release_scales_back()
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine);
        var a = Find("A");
        // The button already stands at the press target, so a tween would have nothing to do,
        // whereas the release still has to go from 0.8 to 1 and starts one.
        a.RectTransform.LocalScale = new Vector3(0.8f);
        var runner = engine.Tweens;

        Ui.Press(engine, a);
        Assert.Equal(0, runner.ActiveCount);
        Ui.Release(engine, Ui.Centre(a));
        Assert.Equal(1, runner.ActiveCount);
    }

    [Fact]
    public void Hover_scales_on_enter_and_pointer_exit_scales_hover_back_and_then_press_back()
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine, "\"enableHoverScale\": true, \"onHoverEndScale\": 1.2, \"scaleSpeed\": 0.4");
        var a = Find("A");
        var runner = engine.Tweens;

        Ui.Pointer.Move(Ui.Centre(a));
        // The first frame registers the pointer's arrival. With scaleSpeed 0.4 as the duration in
        // seconds, the next 0.2 s is half the way from 1 to 1.2, hence 1.1.
        engine.Frames(1, 0.1f);
        engine.Frames(1, 0.2f);
        Assert.Equal(1.1f, a.RectTransform.LocalScale.X, 3);
        engine.Frames(1, 0.2f);

        // The odd scale shows that the tweens on exit start from fixed values. Starting at the
        // current 0.5, the press tween would be at 0.75 halfway, not at 0.9.
        a.RectTransform.LocalScale = new Vector3(0.5f);
        Ui.Pointer.Move(Away);
        engine.Frames(1, 0.1f);
        Assert.Equal(2, runner.ActiveCount);
        engine.Frames(1, 0.2f);
        // Both tweens run; the press tween (0.8 to 1.0), started second, writes last.
        Assert.Equal(0.9f, a.RectTransform.LocalScale.X, 3);
        engine.Frames(1, 0.2f);
        Assert.Equal(Vector3.One, a.RectTransform.LocalScale);
    }

    [Theory]
    [InlineData("\"enablePressScale\": false")]
    [InlineData("")]
    public void No_scaling_runs_when_its_flag_is_off_or_the_button_is_not_interactable(string fields)
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine, fields);
        var a = Find("A");
        // The empty row leaves the scaling flags at their defaults and tests the interactable flag
        // instead.
        if (fields.Length == 0) a.SetInteraction(false);

        Ui.Press(engine, a);
        engine.Frames(3, 0.1f);

        Assert.Equal(Vector3.One, a.RectTransform.LocalScale);
        // The press claims the touch even when no scaling runs, so claiming does not depend on
        // either flag.
        Assert.Equal(a.Id, Initial_CustomizedButton.TouchRegister);
    }

    [Fact]
    public void While_one_press_holds_the_touch_another_button_neither_claims_nor_delivers_and_its_click_frees_the_touch()
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine);
        var a = Find("A");
        var b = Find("B");
        var calls = new List<string>();
        a.onClickEvent += () => calls.Add("A");
        b.onClickEvent += () => calls.Add("B");

        Ui.Press(engine, a);
        // A second finger on B while A is down.
        b.OnPointerDown(new PointerEventData());
        Assert.Equal(a.Id, Initial_CustomizedButton.TouchRegister);
        // B does not hold the touch, so its click is dropped, yet it still resets the register to
        // -1. A then no longer holds the touch either, and its own click below is dropped as well.
        b.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Empty(calls);
        Assert.Equal(-1, Initial_CustomizedButton.TouchRegister);

        // A click that arrives while the touch is free is not delivered either.
        a.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Empty(calls);
    }

    [Theory]
    [InlineData("released away")]
    [InlineData("not interactable")]
    [InlineData("deactivated while pressed")]
    public void A_press_that_ends_without_a_click_does_not_cost_the_next_tap_on_another_button(string ending)
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine);
        var a = Find("A");
        var b = Find("B");
        var calls = new List<string>();
        a.onClickEvent += () => calls.Add("A");
        b.onClickEvent += () => calls.Add("B");
        if (ending == "not interactable") a.SetInteraction(false);

        Ui.Press(engine, a);
        // Deactivation has to come between press and release, so that A holds the touch when it
        // goes away.
        if (ending == "deactivated while pressed") a.SceneObject.SetActive(false);
        Ui.Release(engine, ending == "released away" ? Away : Ui.Centre(a));
        Assert.Empty(calls);

        // If A's id still blocked the register, B could not claim the touch and this tap would
        // deliver nothing.
        Ui.Tap(engine, b);
        Assert.Equal(["B"], calls);
        Assert.Equal(-1, Initial_CustomizedButton.TouchRegister);
    }

    [Fact]
    public void A_click_with_no_listeners_only_frees_the_touch_and_a_failing_listener_stops_the_later_channels()
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine);
        var a = Find("A");
        var b = Find("B");

        // B has neither wiring nor listeners, so the click has nothing to call and must still free
        // the touch.
        Ui.Tap(engine, b);
        Assert.Equal(-1, Initial_CustomizedButton.TouchRegister);

        a.onClickEvent += () => throw new InvalidOperationException("listener");
        a.onClickWithPayloadEvent += _ => Recorder.Calls.Add("payload");
        Ui.Tap(engine, a);
        // The code channel runs first, so its exception keeps both the wired call and the payload
        // listener from running.
        Assert.Empty(Recorder.Calls);
        // The register is cleared after the channels have run; a listener that throws therefore
        // leaves A's id in place.
        Assert.Equal(a.Id, Initial_CustomizedButton.TouchRegister);
    }

    [Fact]
    public void RemoveAllListeners_empties_the_code_and_scene_wired_channels_and_keeps_the_payload_listeners()
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine);
        var a = Find("A");
        var calls = Recorder.Calls;
        Action code = () => calls.Add("code");
        a.onClickEvent += code;
        a.onClickEvent += () => calls.Add("other");
        a.onClickWithPayloadEvent += _ => calls.Add("payload");

        // Removal works because the same delegate was kept in a variable; an identical lambda
        // written again would not match.
        a.onClickEvent -= code;
        Ui.Tap(engine, a);
        Assert.Equal(["other", "wired", "payload"], calls);

        a.RemoveAllListeners();
        Ui.Tap(engine, a);
        // The list is not cleared between the taps: the first three entries are from the first
        // one, and the second adds just the last "payload".
        Assert.Equal(["other", "wired", "payload", "payload"], calls);
    }

    /// <summary>
    /// The cast value 7 matches none of the four states above it. It is still stored as State,
    /// while the image falls back to the default sprite.
    /// </summary>
    [Theory]
    [InlineData(Initial_EButtonState.Default, "default")]
    [InlineData(Initial_EButtonState.Clicked, "clicked")]
    [InlineData(Initial_EButtonState.Selected, "selected")]
    [InlineData(Initial_EButtonState.Disabled, "disabled")]
    [InlineData((Initial_EButtonState)7, "default")]
    public void UpdateState_shows_the_state_sprite_when_sprite_swap_is_on_or_forced(Initial_EButtonState state, string sprite)
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine);
        var off = Find("A");
        var image = off.GetComponent<Image>()!;
        // Each name gets its own sprite object, so the identity checks can tell which one is
        // shown.
        var sprites = new[] { "default", "clicked", "selected", "disabled" }.ToDictionary(n => n, n => new Sprite(new Texture(1, 1), null, n));
        SetSprites(off, sprites);
        var on = Find("B");
        SetSprites(on, sprites);
        // Only B gets sprite swapping, which leaves A to show the effect of force.
        typeof(Initial_CustomizedButton).GetField("enableSpriteSwap", Flags)!.SetValue(on, true);

        off.UpdateState(state);
        // Without swapping or force the call changes nothing at all: State keeps its old value
        // along with the image.
        Assert.Equal(Initial_EButtonState.Default, off.State);
        Assert.Null(image.Sprite);

        off.UpdateState(state, force: true);
        Assert.Equal(state, off.State);
        Assert.Same(sprites[sprite], image.Sprite);

        on.UpdateState(state);
        Assert.Equal(state, on.State);
        Assert.Same(sprites[sprite], on.GetComponent<Image>()!.Sprite);
        // The state changes no interactable flag.
        Assert.True(on.Interactable);
    }

    [Fact]
    public void The_setters_change_the_toolkit_button_the_image_the_label_and_the_scaling_flags()
    {
        using var engine = TestEngine.Start();
        using var scenes = Load(engine);
        var a = Find("A");
        var button = a.GetComponent<Button>()!;
        var image = a.GetComponent<Image>()!;
        // The toolkit button's own transition is off, which leaves the visual feedback to the
        // wrapper.
        Assert.Equal(ButtonTransition.None, button.Transition);
        Assert.Equal(Initial_EButtonState.Default, a.State);
        Assert.Null(a.GetPayload());

        a.SetInteraction(false);
        Assert.False(button.Interactable);
        Assert.False(a.Interactable);
        a.SetInteraction(true);
        Assert.True(a.Interactable);

        // An enclosing group does not count for the wrapper's own flag.
        a.SceneObject.Parent!.AddComponent<CanvasGroup>().Interactable = false;
        Assert.True(a.Interactable);

        var sprite = new Sprite(new Texture(2, 2));
        a.SetImageSprite(sprite);
        Assert.Same(sprite, image.Sprite);
        a.SetButtonColor(new Platform.Color(1, 0, 0, 0.5f));
        Assert.Equal(new Platform.Color(1, 0, 0, 0.5f), image.Color);

        // No label is assigned yet, so this call has to pass without effect and without an
        // exception.
        a.SetButtonText("ignored without a label");
        var label = new SceneObject("Label", a.SceneObject).AddComponent<TextLabel>();
        typeof(Initial_CustomizedButton).GetField("buttonText", Flags)!.SetValue(a, label);
        a.SetButtonText("Close");
        Assert.Equal("Close", label.Text);

        // The group must be interactable again. If it still blocked the button, the missing
        // animation below would prove nothing about SetAllAnimations.
        a.SceneObject.Parent!.GetComponent<CanvasGroup>()!.Interactable = true;
        a.SetAllAnimations(false);
        Ui.Tap(engine, a);
        engine.Frames(3, 0.1f);
        Assert.Equal(Vector3.One, a.RectTransform.LocalScale);

        // Turning on the press flag alone is enough to undo SetAllAnimations(false) for presses,
        // and three frames of 0.1 s outlast the tween.
        a.SetPressScale(true);
        Ui.Press(engine, a);
        engine.Frames(3, 0.1f);
        Assert.Equal(new Vector3(0.8f), a.RectTransform.LocalScale);
        Ui.Release(engine, Ui.Centre(a));

        a.SetHoverScale(true);
        Assert.Equal(true, typeof(Initial_CustomizedButton).GetField("enableHoverScale", Flags)!.GetValue(a));
    }

    /// <summary>
    /// GetField returns null if a private field is renamed or made public, so the reflection calls
    /// in these tests then fail at run time, not when compiled.
    /// </summary>
    private const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;

    private static void SetSprites(Initial_CustomizedButton button, Dictionary<string, Sprite> sprites)
    {
        // Pairs each short name with the private field it fills. The dictionary needs all four
        // names, since a missing key throws.
        foreach (var (name, field) in new[] { ("default", "onDefaultStateSprite"), ("clicked", "onClickedStateSprite"), ("selected", "onSelectedStateSprite"), ("disabled", "onDisabledStateSprite") })
            typeof(Initial_CustomizedButton).GetField(field, Flags)!.SetValue(button, sprites[name]);
    }
}
