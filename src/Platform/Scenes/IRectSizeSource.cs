using System.Numerics;

namespace Platform;

/// <summary>A component that fixes the size of its object's rectangle, whatever the parent's size.</summary>
internal interface IRectSizeSource
{
    /// <summary>The size in the object's own units, or null to leave it to the anchors and the size delta.</summary>
    Vector2? RectSize { get; }
}
