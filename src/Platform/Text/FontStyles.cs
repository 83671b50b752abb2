namespace Platform.Text;

/// <summary>The style of a text label; setting it replaces the whole style.</summary>
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
}
