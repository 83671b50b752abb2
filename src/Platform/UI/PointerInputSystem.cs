/*
 * Queues pointer input and replays it in order during Step, one event at a time. Handle hit-tests
 * the position against the last layout, updates the hover chain, then applies the press or
 * release. The press fields carry state from a press to its matching release, which may come in a
 * later Step. Notifications go through Send, which isolates each handler's failure. Hover is
 * re-evaluated only when an event is handled, so an object moving under a resting pointer is
 * noticed at the next event.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Turns pointer events (screen pixels, origin top left, y down) into pointer notifications and clicks, in the
/// pointer-input phase of each frame. Events may be posted at any time on the main thread; a press and its
/// release may fall in different frames.
/// </summary>
public sealed class PointerInputSystem : IFrameSystem
{
    private readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, PointerButton Button);

    private enum PointerEventKind { Move, Press, Release }

    private readonly Queue<PointerEvent> pending = new();
    /// <summary>
    /// The object last hit and its ancestors, innermost first; compared with the new chain to
    /// decide who gets exit and enter.
    /// </summary>
    private readonly List<SceneObject> hovered = [];
    /// <summary>
    /// Stays true even for a press that hit nothing, so pressed being null does not mean that no
    /// button is down.
    /// </summary>
    private bool pressing;
    private SceneObject? pressed;
    /// <summary>
    /// Kept apart from pressed because the two can differ: a child may handle pointer-down while
    /// its parent handles the click.
    /// </summary>
    private SceneObject? pressedClickTarget;
    private PointerButton pressedButton;
    private Vector2 pressPosition;

    public FramePhase Phase => FramePhase.PointerInput;

    /// <summary>The last known pointer position, in screen pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>
    /// A move has no button of its own, so hover notifications it causes report Left.
    /// </summary>
    public void Move(Vector2 position) => pending.Enqueue(new PointerEvent(PointerEventKind.Move, position, PointerButton.Left));

    public void Press(Vector2 position, PointerButton button = PointerButton.Left) =>
        pending.Enqueue(new PointerEvent(PointerEventKind.Press, position, button));

    public void Release(Vector2 position, PointerButton button = PointerButton.Left) =>
        pending.Enqueue(new PointerEvent(PointerEventKind.Release, position, button));

    public void Step()
    {
        // The count is fixed up front: events that handlers post during this Step wait for the
        // next one.
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var e = pending.Dequeue();
            try
            {
                Handle(e);
            }
            catch (Exception ex)
            {
                Log.Error(ex, "Pointer event failed");
            }
        }
    }

    /// <summary>The topmost graphic that the pointer would hit at <paramref name="position"/> (screen pixels).</summary>
    public static Graphic? HitTest(Vector2 position)
    {
        var canvases = Engine.Current.Layout.DrawOrder;
        // Walks from the last drawn canvas down, so the topmost hit wins; a canvas without a hit
        // lets the pointer through to those below.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsAlive) continue;
            // Converted per canvas, since the letterbox depends on the canvas as well as the
            // screen.
            var point = canvas.LetterboxFor(Screen.Width, Screen.Height).ScreenToCanvas(position);
            var hit = HitIn(canvas.SceneObject, point, isRoot: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    // Reverse draw order: later children before earlier ones, children before their parent.
    private static Graphic? HitIn(SceneObject obj, Vector2 point, bool isRoot)
    {
        if (!obj.IsAlive || !obj.ActiveSelf) return null;
        foreach (var component in obj.ComponentList)
        {
            // One non-blocking group removes its object and the whole subtree from hit testing,
            // whatever groups further down say.
            if (component is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }) return null;
            if (!isRoot && component is Canvas { Enabled: false }) return null;
        }
        var children = obj.ChildList;
        // Children are tried even when the point lies outside this object's rectangle, so
        // overflowing children can still be hit.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i], point, isRoot: false);
            if (hit is not null) return hit;
        }
        var components = obj.ComponentList;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.RectTransform.CanvasRect.Contains(point))
                return graphic;
        }
        return null;
    }

    private void Handle(PointerEvent e)
    {
        Position = e.Position;
        var target = HitTest(e.Position)?.SceneObject;
        // Runs before the switch, so an object receives enter before the down that lands on it. On
        // a release the press is still recorded here, and exit and enter carry its position.
        UpdateHover(target, e);
        switch (e.Kind)
        {
            case PointerEventKind.Press:
                // One press at a time: further buttons pressed meanwhile are ignored.
                if (pressing) break;
                // State is set before Data is called, so the down notification already reports the
                // press position and the pressed object.
                pressing = true;
                pressPosition = e.Position;
                pressedButton = e.Button;
                pressedClickTarget = FindHandlerObject<IPointerClickHandler>(target);
                // Without a down handler the click target becomes the pressed object, so it still
                // receives pointer-up if it handles that.
                pressed = FindHandlerObject<IPointerDownHandler>(target) ?? pressedClickTarget;
                if (pressed is not null) Send<IPointerDownHandler>(pressed, Data(e), static (h, d) => h.OnPointerDown(d));
                break;
            case PointerEventKind.Release:
                // Only the button that began the press ends it: with left held, releasing right
                // does nothing.
                if (!pressing || e.Button != pressedButton) break;
                // Must be built before the press state is cleared, or up and click would lose the
                // press position and pressed object.
                var data = Data(e);
                var down = pressed;
                var clickTarget = pressedClickTarget;
                pressing = false;
                pressed = null;
                pressedClickTarget = null;
                // Up goes to the object that was pressed, wherever the release lands, and precedes
                // the click.
                if (down is not null && down.IsAlive) Send<IPointerUpHandler>(down, data, static (h, d) => h.OnPointerUp(d));
                // A click needs press and release to resolve to the same click handler, not to the
                // same graphic: pressing a button's label and releasing on its background still
                // clicks.
                if (clickTarget is not null && clickTarget.IsAlive && ReferenceEquals(FindHandlerObject<IPointerClickHandler>(target), clickTarget))
                    Send<IPointerClickHandler>(clickTarget, data, static (h, d) => h.OnPointerClick(d));
                break;
        }
    }

    private PointerEventData Data(PointerEvent e) => new()
    {
        Position = e.Position,
        PressPosition = pressing ? pressPosition : e.Position,
        Button = e.Button,
        PressedObject = pressed,
    };

    private void UpdateHover(SceneObject? target, PointerEvent e)
    {
        var chain = new List<SceneObject>();
        // A null target gives an empty chain, so everything hovered receives exit.
        for (var obj = target; obj is not null; obj = obj.Parent) chain.Add(obj);
        var data = Data(e);
        for (var i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            // Ancestors shared by both chains get neither call: moving from A to B under parent P
            // sends exit to A and enter to B, and nothing to P.
            if (!chain.Contains(old) && old.IsAlive) Send<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
        }
        for (var i = 0; i < chain.Count; i++)
        {
            if (!hovered.Contains(chain[i])) Send<IPointerEnterHandler>(chain[i], data, static (h, d) => h.OnPointerEnter(d));
        }
        hovered.Clear();
        hovered.AddRange(chain);
    }

    /// <summary>
    /// Climbs from start to the nearest object with a handler able to receive; a disabled handler
    /// is passed over and the search continues upward.
    /// </summary>
    private static SceneObject? FindHandlerObject<T>(SceneObject? start) where T : class
    {
        for (var obj = start; obj is not null; obj = obj.Parent)
        {
            foreach (var component in obj.ComponentList)
            {
                if (component is T && Receives(component)) return obj;
            }
        }
        return null;
    }

    private static void Send<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        // Iterates over a copy because handlers may add or remove components. Receives is checked
        // just before each call, so a handler disabled or destroyed by an earlier one is skipped.
        foreach (var component in obj.ComponentList.ToArray())
        {
            if (component is not T handler || !Receives(component)) continue;
            try
            {
                send(handler, data);
            }
            catch (Exception ex)
            {
                Log.Error(ex, $"{component}");
            }
        }
    }

    private static bool Receives(Component component) =>
        component.IsAlive && component.SceneObject.ActiveInHierarchy && (component is not Behaviour behaviour || behaviour.Enabled);
}
