/*
 * Checks the component that gives groups of text labels the font material and bold style of a
 * language family. Most tests load a small scene with three labels and a switcher, reach the
 * switcher through its static instance, call it, and compare the labels with their starting state.
 * Choosing the family from a language code and applying it to the labels are separate steps,
 * tested separately. The last test builds switchers directly to pin which one the static instance
 * returns.
 */
using Platform;
using Platform.Text;

public sealed class MaterialSwitcherTests
{

    /// <summary>
    /// With $$ only doubled braces are filled in, so single braces stay plain JSON. The labels
    /// start out different on purpose: a is bold with the default material, b is normal and c is
    /// bold, both without a material. Groups refer to labels by id, whereas the tests find them by
    /// name, so the two are kept equal.
    /// </summary>
    private static string Scene(string languageEnum, string groups) => $$"""
        {
          "name": "Switcher",
          "objects": [
            { "id": "switcher", "name": "Switcher", "components": [{ "type": "LanguageMaterialInvokeManager", "fields": {
                "languageEnum": "{{languageEnum}}", "fontAssets": {{groups}} } }] },
            { "id": "a", "name": "a", "components": [{ "type": "TextLabel", "fields": { "text": "Start", "fontStyle": "Bold", "fontMaterial": { "asset": "Fonts/Default.material.json" } } }] },
            { "id": "b", "name": "b", "components": [{ "type": "TextLabel", "fields": { "text": "开始", "fontStyle": "Normal" } }] },
            { "id": "c", "name": "c", "components": [{ "type": "TextLabel", "fields": { "text": "เริ่ม", "fontStyle": "Bold" } }] }
          ]
        }
        """;

    // Group one bold in the default and thai families, group two bold in the chinese family only; an empty third group.
    private const string Groups = """
        [
          { "tag": "titles", "fontAsset": { "asset": "Fonts/Default.font.json" }, "texts": [{ "ref": "a" }, { "ref": "b" }],
            "defaultMaterialVariant": { "asset": "Fonts/Default.material.json" }, "chineseMaterialVariant": { "asset": "Fonts/Chinese.material.json" },
            "thaiMaterialVariant": { "asset": "Fonts/Thai.material.json" },
            "defaultBoldFontToggle": true, "chineseBoldFontToggle": false, "thaiBoldFontToggle": true },
          { "tag": "body", "texts": [{ "ref": "c" }],
            "defaultMaterialVariant": { "asset": "Fonts/Default.material.json" }, "chineseMaterialVariant": { "asset": "Fonts/Chinese.material.json" },
            "thaiMaterialVariant": { "asset": "Fonts/Thai.material.json" },
            "defaultBoldFontToggle": false, "chineseBoldFontToggle": true, "thaiBoldFontToggle": false },
          { "tag": "none", "texts": [] }
        ]
        """;

    /// <summary>
    /// Returns the labels in the fixed order a, b, c, which the expected arrays rely on. Single
    /// throws if a name is missing or occurs twice, so call this before destroying a label.
    /// </summary>
    private static TextLabel[] Labels(Scene scene) =>
        [.. new[] { "a", "b", "c" }.Select(n => scene.GetRootObjects().Single(o => o.Name == n).GetComponent<TextLabel>()!)];

    /// <summary>
    /// The first pair of values is for group one (labels a and b), the second for group two (label
    /// c). For the Thai family, group one has its bold toggle on and group two off, so a and b
    /// become bold and c becomes normal.
    /// </summary>
    [Theory]
    [InlineData("defaultLanguage", "Default Material", FontStyles.Bold, "Default Material", FontStyles.Normal)]
    [InlineData("chineseLanguage", "Chinese Material", FontStyles.Normal, "Chinese Material", FontStyles.Bold)]
    [InlineData("thaiLanguage", "Thai Material", FontStyles.Bold, "Thai Material", FontStyles.Normal)]
    public void Every_groups_texts_take_the_familys_material_and_bold_style(
        string family, string firstMaterial, FontStyles firstStyle, string secondMaterial, FontStyles secondStyle)
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var content = new LocalizationContent();
        var labels = Labels(content.Load("Switcher", Scene(family, Groups)));

        LanguageMaterialInvokeManager.Instance!.AssignMaterialVariants();

        Assert.Equal([firstMaterial, firstMaterial, secondMaterial], labels.Select(static l => l.FontMaterial!.Name));
        Assert.Equal([firstStyle, firstStyle, secondStyle], labels.Select(static l => l.FontStyle));
        // One message per group, not per label: the third group has no texts and still logs.
        Assert.Equal(["Match found!", "Match found!", "Match found!"], log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The labels must keep the values from the scene file, including the missing materials of b
    /// and c.
    /// </summary>
    [Fact]
    public void A_family_outside_the_three_logs_each_group_and_changes_no_text_and_no_groups_log_nothing()
    {
        using var engine = TestEngine.Start();
        using var log = CaptureLogSink.Attach();
        using var content = new LocalizationContent();
        var labels = Labels(content.Load("Switcher", Scene("defaultLanguage", Groups)));
        var switcher = LanguageMaterialInvokeManager.Instance!;
        // The cast gives a value that matches none of the three families.
        switcher.languageEnum = (LanguageMaterialInvokeManager.LanguageEnum)3;

        switcher.AssignMaterialVariants();

        Assert.Equal(3, log.Messages(LogLevel.Info).Count(static m => m == "Match found!"));
        Assert.Equal(["Default Material", null, null], labels.Select(static l => l.FontMaterial?.Name));
        Assert.Equal([FontStyles.Bold, FontStyles.Normal, FontStyles.Bold], labels.Select(static l => l.FontStyle));

        // Drops the three messages from the first call, so the final check sees only what the call
        // without groups logs.
        log.Clear();
        switcher.fontAssets = [];
        switcher.AssignMaterialVariants();
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Labels are changed one by one without rollback: a already has the new material when the call
    /// throws at b, and c in the next group is never reached.
    /// </summary>
    [Fact]
    public void A_missing_text_ends_the_operation_after_the_texts_before_it()
    {
        using var engine = TestEngine.Start();
        using var content = new LocalizationContent();
        var scene = content.Load("Switcher", Scene("thaiLanguage", Groups));
        var labels = Labels(scene);
        var switcher = LanguageMaterialInvokeManager.Instance!;
        // The label array was read beforehand, because looking up b by name would fail once its
        // object is gone. One frame runs before the switcher is called.
        labels[1].SceneObject.Destroy();
        engine.Frames(1);

        Assert.Throws<InvalidOperationException>(switcher.AssignMaterialVariants);

        Assert.Equal("Thai Material", labels[0].FontMaterial!.Name);
        Assert.Null(labels[2].FontMaterial);
    }

    /// <summary>
    /// Codes match exactly, so "CN" and "th " with a trailing space fall to the default family, as
    /// do null and "".
    /// </summary>
    [Theory]
    [InlineData("cn", LanguageMaterialInvokeManager.LanguageEnum.chineseLanguage)]
    [InlineData("th", LanguageMaterialInvokeManager.LanguageEnum.thaiLanguage)]
    [InlineData("CN", LanguageMaterialInvokeManager.LanguageEnum.defaultLanguage)]
    [InlineData("th ", LanguageMaterialInvokeManager.LanguageEnum.defaultLanguage)]
    [InlineData("tw", LanguageMaterialInvokeManager.LanguageEnum.defaultLanguage)]
    [InlineData("en", LanguageMaterialInvokeManager.LanguageEnum.defaultLanguage)]
    [InlineData("", LanguageMaterialInvokeManager.LanguageEnum.defaultLanguage)]
    [InlineData(null, LanguageMaterialInvokeManager.LanguageEnum.defaultLanguage)]
    public void A_language_code_chooses_the_family_and_touches_no_text(string? code, LanguageMaterialInvokeManager.LanguageEnum expected)
    {
        using var engine = TestEngine.Start();
        using var content = new LocalizationContent();
        // The scene starts in the Thai family, so the default cases prove that an unknown code
        // resets the family and does not just leave the old one.
        var labels = Labels(content.Load("Switcher", Scene("thaiLanguage", Groups)));
        var switcher = LanguageMaterialInvokeManager.Instance!;

        switcher.GetEnum(code);

        Assert.Equal(expected, switcher.languageEnum);
        // These are the starting materials; new ones appear only after AssignMaterialVariants.
        Assert.Equal(["Default Material", null, null], labels.Select(static l => l.FontMaterial?.Name));
    }

    [Fact]
    public void The_instance_is_the_last_created_switcher_and_never_a_destroyed_one()
    {
        using var engine = TestEngine.Start();
        var first = new SceneObject("First").AddComponent<LanguageMaterialInvokeManager>();
        var second = new SceneObject("Second").AddComponent<LanguageMaterialInvokeManager>();

        Assert.Same(second, LanguageMaterialInvokeManager.Instance);
        // Creating a second switcher replaces the instance but does not destroy the first.
        Assert.True(first.IsAlive);

        second.SceneObject.Destroy();
        engine.Frames(1);

        // The instance does not fall back to the first switcher when the second is destroyed.
        Assert.Null(LanguageMaterialInvokeManager.Instance);
    }
}
