/*
 * Checks how buttons turn pointer input into clicks, pointer notifications and tints. The tests
 * build a small canvas through the Ui helpers, run a frame, send input through Ui.Pointer and run
 * further frames before reading the results. Two outputs are kept apart: OnClick listeners, which
 * depend on the interactable flags, and the handler notifications recorded by components on the
 * same object, which do not. The screen is sized to the canvas, so pointer positions can be given
 * in the same units as the button rectangles.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// These are the centres of the buttons placed at x 0 and x 200, each 100 square; Outside lies
    /// clear of both.
    /// </summary>
    private static readonly Vector2 OnA = new(50, 50);
    private static readonly Vector2 OnB = new(250, 50);
    private static readonly Vector2 Outside = new(800, 800);

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_button_also_across_frames()
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var canvas = Ui.Canvas();
        var a = Ui.Button(canvas.SceneObject, "A", 0, 0, 100, 100);
        var b = Ui.Button(canvas.SceneObject, "B", 200, 0, 100, 100);
        var clicks = new List<string>();
        a.OnClick.AddListener(() => clicks.Add("A"));
        b.OnClick.AddListener(() => clicks.Add("B"));
        engine.Frames(1);
        var pointer = Ui.Pointer;

        pointer.Click(engine, OnA);
        Assert.Equal(["A"], clicks);

        // The press is held over three frames without a click; only the release produces it.
        pointer.Press(OnB);
        engine.Frames(3);
        Assert.Equal(["A"], clicks);
        pointer.Release(OnB);
        engine.Frames(1);
        Assert.Equal(["A", "B"], clicks);

        // Neither pair counts: the first is pressed on A and released on B, the second pressed on
        // B and released on nothing. Sending three events before one frame also checks that they
        // are handled in order.
        pointer.Press(OnA);
        pointer.Release(OnB);
        pointer.Press(OnB);
        engine.Frames(1);
        pointer.Release(Outside);
        engine.Frames(1);
        Assert.Equal(["A", "B"], clicks);

        // Leaving the button between press and release does not cancel the click, because only the
        // objects under the press and the release matter.
        pointer.Press(OnA);
        pointer.Move(Outside);
        pointer.Release(OnA);
        engine.Frames(1);
        Assert.Equal(["A", "B", "A"], clicks);
    }

    [Fact]
    public void Listeners_are_added_and_removed_and_run_in_order()
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var button = Ui.Button(Ui.Canvas().SceneObject, "A", 0, 0, 100, 100);
        var calls = new List<int>();
        Action first = () => calls.Add(1);
        Action second = () => calls.Add(2);
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(second);
        // Adding the same delegate twice is allowed and makes it run twice per click, at both of
        // its places.
        button.OnClick.AddListener(first);
        engine.Frames(1);

        Ui.Pointer.Click(engine, OnA);
        Assert.Equal([1, 2, 1], calls);

        // One removal takes out one entry, and it is the last match: [1, 2, 1] becomes [1, 2],
        // where removing the first match would leave [2, 1].
        button.OnClick.RemoveListener(first);
        Ui.Pointer.Click(engine, OnA);
        Assert.Equal([1, 2, 1, 1, 2], calls);

        button.OnClick.RemoveAllListeners();
        Ui.Pointer.Click(engine, OnA);
        Assert.Equal(5, calls.Count);
    }

    /// <summary>
    /// Each row breaks the interactable condition in a different place or at a different moment.
    /// The two "only" rows show that being interactable at just one end of the gesture is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("own flag off")]
    [InlineData("outer group off")]
    [InlineData("off at press only")]
    [InlineData("off at release only")]
    [InlineData("button disabled")]
    public void No_click_unless_the_button_and_its_groups_are_interactable_for_press_and_release(string setup)
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var canvas = Ui.Canvas();
        var panel = Ui.Box(canvas.SceneObject, "Panel", 0, 0, 500, 500);
        var group = panel.AddComponent<CanvasGroup>();
        var button = Ui.Button(panel, "A", 0, 0, 100, 100);
        // The recorder is a separate component on the button's object, so it keeps receiving
        // notifications even in the row that disables the button component.
        var recorder = button.SceneObject.AddComponent<PointerRecorder>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.Frames(1);

        // The "off at release only" row has no case here because its flag must stay on until the
        // press has been handled.
        switch (setup)
        {
            case "own flag off": button.Interactable = false; break;
            case "outer group off": group.Interactable = false; break;
            case "off at press only": group.Interactable = false; break;
            case "button disabled": button.Enabled = false; break;
        }
        Ui.Pointer.Press(OnA);
        engine.Frames(1);
        if (setup == "off at press only") group.Interactable = true;
        if (setup == "off at release only") button.Interactable = false;
        Ui.Pointer.Release(OnA);
        engine.Frames(1);

        Assert.Equal(0, clicks);
        // The object's own pointer notifications arrive whatever the flags.
        Assert.Equal(["enter", "down", "up", "click"], recorder.Seen);
    }

    /// <summary>
    /// Follows one gesture that starts on a child of button A and ends over button B, and checks
    /// which object hears of each step.
    /// </summary>
    [Fact]
    public void Pointer_notifications_reach_a_non_interactable_button_with_enter_and_exit_as_the_pointer_moves()
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var canvas = Ui.Canvas();
        var a = Ui.Button(canvas.SceneObject, "A", 0, 0, 100, 100);
        a.Interactable = false;
        var onA = a.SceneObject.AddComponent<PointerRecorder>();
        var label = Ui.Image(a.SceneObject, "Label", 10, 10, 20, 20);
        var b = Ui.Button(canvas.SceneObject, "B", 200, 0, 100, 100);
        var onB = b.SceneObject.AddComponent<PointerRecorder>();
        engine.Frames(1);
        var pointer = Ui.Pointer;

        pointer.Move(OnA);
        // The label is a child of A, so moving onto it stays within A and must cause no exit or
        // second enter.
        pointer.Move(new Vector2(15, 15));
        pointer.Press(new Vector2(15, 15));
        engine.Frames(1);
        // A gets the exit and, as the pressed object, also the up, but no click, since the release
        // is over B. B hears only that the pointer entered.
        pointer.Move(OnB);
        pointer.Release(OnB);
        engine.Frames(1);

        // The press on the label reaches the button above it; the release goes to the pressed object.
        Assert.Equal(["enter", "down", "exit", "up"], onA.Seen);
        Assert.Equal(["enter"], onB.Seen);
        Assert.NotNull(label);
    }

    [Fact]
    public void Event_data_carries_positions_and_the_button()
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var obj = Ui.Box(Ui.Canvas().SceneObject, "Target", 0, 0, 100, 100);
        // The box gets an Image so that there is a graphic for the pointer to hit.
        obj.AddComponent<Image>();
        var probe = obj.AddComponent<DataProbe>();
        engine.Frames(1);

        // Different positions for press and release make a mix-up visible. Both arrive before the
        // data is read, so the object kept from the press must still hold (10, 20) after the
        // release.
        Ui.Pointer.Press(new Vector2(10, 20), PointerButton.Right);
        Ui.Pointer.Release(new Vector2(30, 40), PointerButton.Right);
        engine.Frames(1);

        Assert.Equal(new Vector2(10, 20), probe.Down!.Position);
        Assert.Equal(new Vector2(30, 40), probe.Up!.Position);
        Assert.Equal(new Vector2(10, 20), probe.Up.PressPosition);
        Assert.Equal(PointerButton.Right, probe.Up.Button);
    }

    /// <summary>
    /// Keeps the last event data of each kind for the test to read; a property stays null until its
    /// notification has arrived.
    /// </summary>
    private sealed class DataProbe : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public PointerEventData? Down { get; private set; }
        public PointerEventData? Up { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Down = eventData;

        public void OnPointerUp(PointerEventData eventData) => Up = eventData;
    }

    [Fact]
    public void Colour_tint_follows_the_state_and_none_leaves_the_graphic_alone()
    {
        using var engine = TestEngine.Start();
        Ui.UseCanvasSizedScreen();
        var button = Ui.Button(Ui.Canvas().SceneObject, "A", 0, 0, 100, 100);
        var image = button.GetComponent<Image>()!;
        engine.Frames(1);

        Assert.Equal(Color.White, image.DrawColor);
        Ui.Pointer.Press(OnA);
        engine.Frames(1);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f), image.DrawColor);
        // The tint is read without running a frame, so a change of the flag must show in DrawColor
        // at once. It also wins over the pressed tint, as the pointer is still down.
        button.Interactable = false;
        Assert.Equal(0.5f, image.DrawColor.A);

        // With no transition the image's own white returns, although the button is still held and
        // not interactable.
        button.Transition = ButtonTransition.None;
        Assert.Equal(Color.White, image.DrawColor);
    }
}
