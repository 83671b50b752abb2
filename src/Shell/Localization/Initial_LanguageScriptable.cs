using Platform;
using Platform.Text;

/// <summary>
/// The translation table: an ordered list of rows, one cell per language column; column 1 (English)
/// is the key the text lookups compare against. Stored as a JSON data asset and shared by reference.
/// Only the lookup by row turns its failures into the empty text; the others pass them to the caller.
/// </summary>
public class Initial_LanguageScriptable
{
    private const int KeyColumn = (int)Initial_Language.en;

    [SceneField] private List<Initial_LanguageHolder> languages = [];

    /// <summary>The row list itself; setting it replaces it.</summary>
    public List<Initial_LanguageHolder> Languages
    {
        get => languages;
        set => languages = value;
    }

    public int languageCount => languages.Count;

    /// <summary>Cell <paramref name="language"/> of row <paramref name="index"/>; "" when the row or column does not exist.</summary>
    public string? GetConvertedLanguage(Initial_Language language, int index)
    {
        var rows = languages;
        if (rows is null || index < 0 || index >= rows.Count) return "";
        var texts = rows[index]?.languages;
        var column = (int)language;
        if (texts is null || column < 0 || column >= texts.Length) return "";
        return texts[column];
    }

    /// <summary>Cell <paramref name="language"/> of the first row whose English text is <paramref name="convertedString"/>.</summary>
    public string? GetConvertedLanguage(Initial_Language language, string? convertedString) =>
        GetConvertedLanguage(language, convertedString, Initial_Language.en);

    /// <summary>Cell <paramref name="language"/> of the first row whose <paramref name="previousLanguage"/> text is <paramref name="convertedString"/>.</summary>
    public string? GetConvertedLanguage(Initial_Language language, string? convertedString, Initial_Language previousLanguage)
    {
        var index = FindRow(convertedString, (int)previousLanguage);
        if (index < 0)
            throw new KeyNotFoundException($"No row of the translation table holds \"{convertedString}\" in column {previousLanguage}.");
        return languages[index].GetLanguage((int)language);
    }

    /// <summary>Index of the first row whose English text is <paramref name="convertedString"/>, or -1.</summary>
    public int GetLanguageIndex(string? convertedString) => FindRow(convertedString, KeyColumn);

    public FontMaterial? GetMaterial(Initial_Language language, int index) => languages[index].materials[(int)language];

    // Rows after the first match are never looked at; a broken row before it fails the scan.
    private int FindRow(string? text, int column)
    {
        var rows = languages ?? throw new InvalidOperationException("The translation table has no row list.");
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i] ?? throw new InvalidOperationException($"Row {i} of the translation table is missing.");
            var texts = row.languages ?? throw new InvalidOperationException($"Row {i} of the translation table has no texts.");
            if (column < 0 || column >= texts.Length)
                throw new InvalidOperationException($"Row {i} of the translation table has no column {column}.");
            if (string.Equals(texts[column], text, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}
