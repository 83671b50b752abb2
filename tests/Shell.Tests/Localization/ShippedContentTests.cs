using Platform;
using Platform.Text;

public sealed class ShippedContentTests
{
    private const string TablePath = "Localization/Initial_LanguageScriptable.asset.json";

    public ShippedContentTests() => ManagerRegistrations.ResetAllForTests();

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
        var duplicates = table.Languages.GroupBy(static r => r.languages[1]).Where(static g => g.Count() > 1).Select(static g => g.Key);
        Assert.Empty(duplicates);
    }

    [Fact]
    public void Every_shipped_scenes_language_texts_name_rows_that_carry_their_english_text_and_every_rule_has_its_materials()
    {
        using var _ = TestEngine.Start();
        var content = new DirectorySceneSource(LocalizationContent.ContentFolder);
        var table = ShippedTable(content);
        var problems = new List<string>();
        foreach (var path in content.ScenePaths)
        {
            ManagerRegistrations.ResetAllForTests();
            using var engine = TestEngine.Start();
            SceneManager.AddSource(content);
            var scene = SceneManager.LoadScene(path);
            var objects = scene.GetRootObjects().SelectMany(Descendants).ToList();
            foreach (var service in objects.SelectMany(static o => o.GetComponents<Initial_LanguageManager>()))
            {
                if (service.LanguageScriptable is null) problems.Add($"{path}: {service.Name} has no translation table");
            }
            foreach (var handler in objects.SelectMany(static o => o.GetComponents<Initial_LanguageHandler>()))
            {
                problems.AddRange(HandlerProblems(handler, table).Select(p => $"{path}: {handler.Name}: {p}"));
            }
            foreach (var switcher in objects.SelectMany(static o => o.GetComponents<LanguageMaterialInvokeManager>()))
            {
                foreach (var group in switcher.fontAssets ?? [])
                {
                    if (group is null || group.texts is null || group.texts.Any(static t => t == null)
                        || group.defaultMaterialVariant is null || group.chineseMaterialVariant is null || group.thaiMaterialVariant is null)
                        problems.Add($"{path}: {switcher.Name}: group '{group?.tag}' is incomplete");
                }
            }
        }

        Assert.Empty(problems);
    }

    private static IEnumerable<string> HandlerProblems(Initial_LanguageHandler handler, Initial_LanguageScriptable table)
    {
        if (handler.Texts is not { } texts || handler.TextRows is not { } rows)
        {
            yield return "no text or row list";
            yield break;
        }
        if (rows.Count < texts.Count) yield return $"{texts.Count} texts but {rows.Count} row entries";
        for (var i = 0; i < Math.Min(texts.Count, rows.Count); i++)
        {
            var row = rows[i];
            if (row < 0) continue;
            var label = texts[i];
            if (label == null) yield return $"text {i} is missing";
            else if (row >= table.languageCount) yield return $"text {i} names row {row}, past the table";
            else if (label.Text is { } authored && table.GetConvertedLanguage(Initial_Language.en, row) != authored.Replace("\n", " ", StringComparison.Ordinal))
                yield return $"text {i} \"{authored}\" names row {row}, which holds \"{table.GetConvertedLanguage(Initial_Language.en, row)}\"";
        }
        foreach (var rule in handler.fontAssets)
        {
            if (rule is null || rule.fontstyle is null || rule.keyVariant is null
                || rule.defaultMaterialVariant is null || rule.chineseMaterialVariant is null || rule.thaiMaterialVariant is null)
                yield return $"font rule '{rule?.tag}' is incomplete";
        }
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject root) => [root, .. root.Children.Where(static c => c.IsAlive).SelectMany(Descendants)];
}
