using Platform;

namespace Desktop.Tests;

/// <summary>Every scene the program ships, with the components of every assembly it loads.</summary>
public sealed class ShippedLanguageScenesTests
{
    private const string TablePath = "Localization/Initial_LanguageScriptable.asset.json";

    [Fact]
    public void Every_shipped_scenes_language_texts_name_rows_that_carry_their_english_text_and_every_rule_has_its_materials()
    {
        using var _ = TestEngine.Start();
        ComponentTypes.Register(typeof(LanguageDemoDriver).Assembly);
        ComponentTypes.Register(typeof(Initial_LanguageHandler).Assembly);
        var content = new DirectorySceneSource(Path.Combine(AppContext.BaseDirectory, "Content"));
        Assert.True(content.Contains(TablePath), $"The shipped translation table {TablePath} is missing.");
        var table = Assets.Load<Initial_LanguageScriptable>(content, TablePath);
        Assert.NotEmpty(content.ScenePaths);
        var problems = new List<string>();
        foreach (var path in content.ScenePaths)
        {
            ManagerRegistrations.ResetAllForTests();
            using var engine = TestEngine.Start();
            SceneManager.AddSource(content);
            var scene = SceneManager.LoadScene(path);
            var objects = scene.GetRootObjects().SelectMany(Descendants).ToList();
            var services = objects.SelectMany(static o => o.GetComponents<Initial_LanguageManager>()).ToList();
            foreach (var service in services)
            {
                if (service.LanguageScriptable is null) problems.Add($"{path}: {service.Name} has no translation table");
            }
            // A handler without a table of its own reads the scene's service's.
            var sceneTable = services.FirstOrDefault()?.LanguageScriptable ?? table;
            foreach (var handler in objects.SelectMany(static o => o.GetComponents<Initial_LanguageHandler>()))
            {
                problems.AddRange(HandlerProblems(handler, handler.OwnTable ?? sceneTable).Select(p => $"{path}: {handler.Name}: {p}"));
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
