/*
 * Component with a single curve field for scene loading tests to fill.
 */
using Platform.Tweens;

namespace Platform.Tests.Tweens;

public sealed class CurveHolder : Component
{
    public Curve? curve;
}
