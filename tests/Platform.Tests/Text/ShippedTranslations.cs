using System.Text.Json;

namespace Platform.Tests.Text;

/// <summary>Texts of the shipped translation table, read straight from its file: row, then language column.</summary>
internal static class ShippedTranslations
{
    public const int Thai = 7;
    public const int TraditionalChinese = 2;
    public const int SimplifiedChinese = 3;

    private static readonly Lazy<JsonDocument> Table = new(() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Localization", "Initial_LanguageScriptable.asset.json"))));

    public static string Text(int row, int column) =>
        Table.Value.RootElement.GetProperty("languages")[row].GetProperty("languages")[column].GetString()
        ?? throw new InvalidOperationException($"Row {row} has no text in column {column}.");
}
