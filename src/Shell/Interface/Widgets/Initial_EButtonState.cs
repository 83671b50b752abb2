/// <summary>The states a button wrapper can show with its state sprites.</summary>
public enum Initial_EButtonState
{
    Default = 0,
    Clicked = 1,
    Selected = 2,
    Disabled = 3,
}
