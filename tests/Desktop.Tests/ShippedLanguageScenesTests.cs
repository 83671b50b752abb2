/*
 * Loads each scene under Content and checks its language handlers against the translation table
 * and its font rules and material groups for missing parts. Each scene gets its own engine, its
 * objects are collected, including those kept across scene loads, and HandlerProblems inspects
 * each handler. Findings are gathered as strings and asserted empty once at the end, so a single
 * run reports them all. The handlers are also counted in the raw JSON, to notice any that loading
 * dropped.
 */
using System.Text.Json;
using Desktop.Demos;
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
        // Without this an empty folder would let the test pass with nothing checked.
        Assert.NotEmpty(content.ScenePaths);
        var problems = new List<string>();
        foreach (var path in content.ScenePaths)
        {
            // A new engine for each scene, so that objects one scene keeps across loads don't
            // count towards the next.
            using var engine = TestEngine.Start();
            SceneManager.AddSource(content);
            SceneManager.LoadScene(path);
            // Objects of the scene that its creation steps moved out of it to be kept across scene loads count too.
            var roots = SceneManager.LoadedScenes.Append(SceneManager.GetSceneByName(Scene.KeptSceneName)!).SelectMany(static s => s.GetRootObjects());
            var objects = roots.SelectMany(Descendants).ToList();
            var services = objects.SelectMany(static o => o.GetComponents<Initial_LanguageManager>()).ToList();
            foreach (var service in services)
            {
                if (service.LanguageScriptable is null) problems.Add($"{path}: {service.Name} has no translation table");
            }
            // A handler without a table of its own reads the scene's service's.
            var sceneTable = services.FirstOrDefault()?.LanguageScriptable ?? table;
            var handlers = objects.SelectMany(static o => o.GetComponents<Initial_LanguageHandler>()).ToList();
            var authored = AuthoredHandlerCount(content, path);
            // A handler lost in loading would otherwise go unnoticed, since only those found are
            // inspected below.
            if (handlers.Count != authored) problems.Add($"{path}: {authored} language handlers in the file, {handlers.Count} found after loading");
            foreach (var handler in handlers)
            {
                problems.AddRange(HandlerProblems(handler, handler.OwnTable ?? sceneTable).Select(p => $"{path}: {handler.Name}: {p}"));
            }
            foreach (var switcher in objects.SelectMany(static o => o.GetComponents<LanguageMaterialInvokeManager>()))
            {
                foreach (var group in switcher.fontAssets ?? [])
                {
                    // The null checks on the group and its list come first, because Any would
                    // throw on a missing list.
                    if (group is null || group.texts is null || group.texts.Any(static t => t == null)
                        || group.defaultMaterialVariant is null || group.chineseMaterialVariant is null || group.thaiMaterialVariant is null)
                        problems.Add($"{path}: {switcher.Name}: group '{group?.tag}' is incomplete");
                }
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// Yields one message for each problem and nothing for a sound handler. It stops early only
    /// when a list is missing, in which case the font rules are not looked at either.
    /// </summary>
    private static IEnumerable<string> HandlerProblems(Initial_LanguageHandler handler, Initial_LanguageScriptable table)
    {
        if (handler.Texts is not { } texts || handler.TextRows is not { } rows)
        {
            yield return "no text or row list";
            yield break;
        }
        // Texts and rows are paired by index. Too few rows is reported, and the loop then covers
        // the pairs that exist; surplus rows are ignored.
        if (rows.Count < texts.Count) yield return $"{texts.Count} texts but {rows.Count} row entries";
        for (var i = 0; i < Math.Min(texts.Count, rows.Count); i++)
        {
            var row = rows[i];
            // A negative row ties the text to no table entry, so even a missing label is passed
            // over here.
            if (row < 0) continue;
            var label = texts[i];
            // The order of these branches matters: the row is known to lie inside the table before
            // any text is read from it.
            if (label == null) yield return $"text {i} is missing";
            else if (row >= table.languageCount) yield return $"text {i} names row {row}, past the table";
            else
            {
                // Line breaks count as spaces, so a label "Log\nin" matches the entry "Log in". A
                // label whose text is null skips this comparison but still has its row checked for
                // each language.
                if (label.Text is { } text && table.GetConvertedLanguage(Initial_Language.en, row) != text.Replace("\n", " ", StringComparison.Ordinal))
                    yield return $"text {i} \"{text}\" names row {row}, which holds \"{table.GetConvertedLanguage(Initial_Language.en, row)}\"";
                foreach (var language in Enum.GetValues<Initial_Language>())
                {
                    if (string.IsNullOrEmpty(table.GetConvertedLanguage(language, row)))
                        yield return $"text {i} names row {row}, which has no {language} text";
                }
            }
        }
        foreach (var rule in handler.fontAssets)
        {
            if (rule is null || rule.fontstyle is null || rule.keyVariant is null
                || rule.defaultMaterialVariant is null || rule.chineseMaterialVariant is null || rule.thaiMaterialVariant is null)
                yield return $"font rule '{rule?.tag}' is incomplete";
        }
    }

    /// <summary>
    /// Counts from the file itself, independently of the scene loader. Comments and trailing commas
    /// are allowed because JsonDocument rejects both by default.
    /// </summary>
    private static int AuthoredHandlerCount(ISceneSource content, string path)
    {
        using var stream = content.OpenRead(path);
        using var document = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return CountHandlers(document.RootElement);
    }

    /// <summary>
    /// Walks the whole tree and adds one for each object whose "type" is the handler's name. A
    /// match doesn't end the descent: an array holding two handlers, one with a third nested inside
    /// it, gives 3.
    /// </summary>
    private static int CountHandlers(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => (element.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == nameof(Initial_LanguageHandler) ? 1 : 0)
            + element.EnumerateObject().Sum(static p => CountHandlers(p.Value)),
        JsonValueKind.Array => element.EnumerateArray().Sum(CountHandlers),
        _ => 0,
    };

    /// <summary>
    /// Lists the root before its children. A child that is no longer alive is dropped with
    /// everything below it; the root itself is not tested.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root) => [root, .. root.Children.Where(static c => c.IsAlive).SelectMany(Descendants)];
}
