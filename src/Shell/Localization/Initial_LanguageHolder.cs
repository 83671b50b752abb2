using Platform.Text;

/// <summary>One row of the translation table: a text and a font material per language column.</summary>
[Serializable]
public class Initial_LanguageHolder
{
    /// <summary>The texts, indexed by <see cref="Initial_Language"/> value.</summary>
    public string?[] languages = new string?[8];

    /// <summary>The font materials beside the texts, indexed like <see cref="languages"/>.</summary>
    public FontMaterial?[] materials = new FontMaterial?[8];

    public bool isVisible = true;

    public string? GetLanguage(int languageIndex) => languages[languageIndex];
}
