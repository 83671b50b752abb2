/*
 * Guards the translation table in the program's content folder against gaps that lookups would
 * hide or fail on. The test loads the real file, checks each row's shape, then the title message
 * row, then that English keys are unique. The shape checks come first because the later steps
 * index into the cells.
 */
using Platform;

public sealed class ShippedContentTests
{
    private const string TablePath = "Localization/Initial_LanguageScriptable.asset.json";


    /// <summary>
    /// Checks for the file first, so a missing table is reported with its path and folder.
    /// </summary>
    private static Initial_LanguageScriptable ShippedTable(ISceneSource content)
    {
        Assert.True(content.Contains(TablePath), $"The shipped translation table {TablePath} is missing from {LocalizationContent.ContentFolder}.");
        return Assets.Load<Initial_LanguageScriptable>(content, TablePath);
    }

    [Fact]
    public void The_shipped_table_has_full_rows_unique_english_keys_and_the_title_message_in_every_language()
    {
        using var engine = TestEngine.Start();
        var content = new DirectorySceneSource(LocalizationContent.ContentFolder);

        // Loading resolves every material reference of every cell.
        var table = ShippedTable(content);

        // Row 425 is read below, so at least 426 rows are needed; more are allowed.
        Assert.True(table.languageCount >= 426, $"{table.languageCount} rows");
        for (var i = 0; i < table.languageCount; i++)
        {
            var row = table.Languages[i];
            Assert.NotNull(row);
            Assert.True(row.languages is { Length: 8 } && row.languages.All(static t => t is not null), $"row {i} is not full");
            Assert.True(row.materials is { Length: 8 }, $"row {i} has no 8 material cells");
        }
        foreach (var language in Enum.GetValues<Initial_Language>())
        {
            Assert.False(string.IsNullOrWhiteSpace(table.GetConvertedLanguage(language, 425)), $"row 425 is empty in {language}");
        }
        // Column 1 is English, the lookup key. A key lookup stops at the first equal row, so a
        // second row with the same text could never be found by key.
        var duplicates = table.Languages.GroupBy(static r => r.languages[1]).Where(static g => g.Count() > 1).Select(static g => g.Key);
        Assert.Empty(duplicates);
    }
}
