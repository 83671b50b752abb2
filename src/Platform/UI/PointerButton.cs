namespace Platform.UI;

/// <summary>A button of the pointer.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
