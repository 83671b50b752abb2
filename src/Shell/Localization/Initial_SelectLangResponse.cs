/// <summary>The list of selectable languages.</summary>
[Serializable]
public class Initial_SelectLangResponse
{
    public Initial_SelectLangData[] data = [];
}
