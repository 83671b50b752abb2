using System.Numerics;

namespace Platform.UI;

/// <summary>What a pointer notification tells: positions in screen pixels (origin top left, y down) and the button.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; init; }

    /// <summary>Where the current press began; the position itself when no button is down.</summary>
    public Vector2 PressPosition { get; init; }

    public PointerButton Button { get; init; }

    /// <summary>The object that received the press, while a button is down.</summary>
    public SceneObject? PressedObject { get; init; }
}
