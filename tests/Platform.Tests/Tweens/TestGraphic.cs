/*
 * Graphic that draws nothing, giving tests a concrete type whose colour can be tweened.
 */
using Platform.UI;

namespace Platform.Tests.Tweens;

public sealed class TestGraphic : Graphic
{
    protected override void Draw(DrawList list, Rect rect, float alpha)
    {
    }
}
