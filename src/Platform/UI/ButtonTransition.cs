namespace Platform.UI;

/// <summary>How a button shows its state (normal, highlighted, pressed, disabled) on its target graphic.</summary>
public enum ButtonTransition
{
    /// <summary>No visual change.</summary>
    None,
    /// <summary>The target graphic is tinted by the state's colour.</summary>
    ColorTint,
    /// <summary>The target image shows the state's sprite.</summary>
    SpriteSwap,
    /// <summary>The state is left to an animation component; the button itself changes nothing.</summary>
    Animation,
}
