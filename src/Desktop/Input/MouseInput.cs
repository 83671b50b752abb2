/*
 * Turns polled mouse state into pointer events by comparing each state with the one kept from the
 * poll before. Poll reports a move first, so the button changes found by Compare follow at the new
 * position. A press and release that both fall between two polls leave no trace.
 */
using Microsoft.Xna.Framework.Input;
using Platform.UI;
using Vector2 = System.Numerics.Vector2;

namespace Desktop.Input;

/// <summary>Reads the mouse once per frame and hands its moves, presses and releases to the pointer input.</summary>
internal sealed class MouseInput
{
    private MouseState previous;
    private bool first = true;

    public void Poll(PointerInputSystem pointer, bool windowActive)
    {
        var state = Mouse.GetState();
        var position = new Vector2(state.X, state.Y);
        // The first poll only sets the baseline: a button already held gives no press, though its
        // later release is reported.
        if (first)
        {
            first = false;
            previous = state;
            if (windowActive) pointer.Move(position);
            return;
        }
        if (state.X != previous.X || state.Y != previous.Y) pointer.Move(position);
        Compare(pointer, position, previous.LeftButton, state.LeftButton, PointerButton.Left);
        Compare(pointer, position, previous.RightButton, state.RightButton, PointerButton.Right);
        Compare(pointer, position, previous.MiddleButton, state.MiddleButton, PointerButton.Middle);
        previous = state;
    }

    private static void Compare(PointerInputSystem pointer, Vector2 position, ButtonState before, ButtonState now, PointerButton button)
    {
        if (before == now) return;
        if (now == ButtonState.Pressed) pointer.Press(position, button);
        else pointer.Release(position, button);
    }
}
