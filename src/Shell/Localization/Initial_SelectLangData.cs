/// <summary>One selectable language.</summary>
[Serializable]
public class Initial_SelectLangData
{
    /// <summary>The language code.</summary>
    public string name = string.Empty;
}
