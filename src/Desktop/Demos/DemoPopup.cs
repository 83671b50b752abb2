namespace Desktop.Demos;

/// <summary>A popup with nothing of its own beyond the base: the demo scenes' panels.</summary>
internal sealed class DemoPopup : Initial_APopupBase
{
}
