using Platform.UI;

namespace Platform.Tests.Tweens;

public sealed class TestGraphic : Graphic
{
    protected internal override void Draw(DrawList list, Rect rect, float alpha)
    {
    }
}
