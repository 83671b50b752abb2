/*
 * Checks how a language handler rewrites its labels and swaps their font materials when the
 * language changes. Each test builds a small JSON scene with a hub, a service and one view, runs a
 * frame, switches the language through the service or on the handler itself, then reads the labels
 * back. A switch works in two passes, texts first and materials second, and several tests stop it
 * part way to show which changes remain. Expected texts come from LanguageRows, where the position
 * in a row is the language's column, for example 3 for cn and 7 for th.
 */
using Platform;
using Platform.Text;

public sealed class LanguageHandlerTests
{
    /// <summary>
    /// These constants are finished JSON values, so they are spliced into the scenes without quotes
    /// around them.
    /// </summary>
    private const string Default = """{ "asset": "Fonts/Default.font.json" }""";
    private const string Thai = """{ "asset": "Fonts/Thai.font.json" }""";
    private const string DefaultMat = """{ "asset": "Fonts/Default.material.json" }""";
    private const string ChineseMat = """{ "asset": "Fonts/Chinese.material.json" }""";
    private const string ThaiMat = """{ "asset": "Fonts/Thai.material.json" }""";

    /// <summary>
    /// The key "Material" occurs in the names "Default Material", "Chinese Material" and "Thai
    /// Material", so the rule still matches a label after it has swapped that label's material. A
    /// narrower key such as "Default Material" would stop matching after the first switch to Thai.
    /// </summary>
    private static readonly string FamilyRule =
        $$"""{ "tag": "body", "keyVariant": "Material", "fontstyle": {{Default}}, "defaultMaterialVariant": {{DefaultMat}}, "chineseMaterialVariant": {{ChineseMat}}, "thaiMaterialVariant": {{ThaiMat}} }""";


    /// <summary>
    /// The order of the rows fixes the numbers used in textsIndex: 0 is Start, 1 is Exit and 2 is
    /// TryAgain. Adding a row in front would shift all of them.
    /// </summary>
    private static LocalizationContent Content() => new LocalizationContent()
        .With("t.json", LocalizationContent.Table(LanguageRows.Start, LanguageRows.Exit, LanguageRows.TryAgain))
        .With("Glow/Default.material.json", """{ "name": "Glow Default Material" }""")
        .With("Glow/Chinese.material.json", """{ "name": "Glow Chinese Material" }""")
        .With("Glow/Thai.material.json", """{ "name": "Glow Thai Material" }""");

    /// <summary>A hub, a service with the test table, and a view with the given labels and handler fields.</summary>
    private static string Scene(string handlerFields, params (string Id, string Label)[] labels) => $$"""
        {
          "name": "View",
          "objects": [
            { "id": "hub", "name": "Hub", "components": [{ "type": "Initial_EventsManager" }] },
            { "id": "service", "name": "Service", "components": [{ "type": "Initial_LanguageManager", "fields": {
                "m_languageScriptable": { "asset": "t.json" }, "defaultResponse": { "data": [] } } }] },
            { "id": "view", "name": "View",
              "components": [{ "type": "Initial_LanguageHandler", "fields": { {{handlerFields}} } }],
              "children": [{{string.Join(",", labels.Select(static l => $$"""{ "id": "{{l.Id}}", "name": "{{l.Id}}", "components": [{ "type": "TextLabel", "fields": { {{l.Label}} } }] }"""))}}] }
          ]
        }
        """;

    /// <summary>
    /// The text goes through the serializer so that a line break, as in "Try\nagain", becomes a
    /// valid JSON escape. A null material leaves the field out, which gives a label with no
    /// material.
    /// </summary>
    private static string Label(string text, string font, string? material) =>
        $"\"text\": {System.Text.Json.JsonSerializer.Serialize(text)}, \"fontAsset\": {font}" + (material is null ? "" : $", \"fontMaterial\": {material}");

    /// <summary>
    /// Labels come back in child order, which is the order of the tuples given to Scene, so
    /// labels[0] is the first tuple. The tests index by position and depend on this.
    /// </summary>
    private static (Initial_LanguageHandler Handler, TextLabel[] Labels) View(Scene scene)
    {
        var view = scene.GetRootObjects().Single(o => o.Name == "View");
        return (view.GetComponent<Initial_LanguageHandler>()!, view.Children.Select(static c => c.GetComponent<TextLabel>()!).ToArray());
    }

    [Fact]
    public void Each_switch_rewrites_the_texts_and_swaps_the_materials_to_the_new_languages_family()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        // Each index shows a different case in a table of three rows: 0 picks a row, -1 leaves the
        // text alone, 7 lies past the end and gives an empty text, and 2 picks the last row. The
        // second rule has the right font but a key found in no material name, so it must change
        // nothing.
        var scene = content.Load("View", Scene(
            $$"""
            "textsToChange": [{ "ref": "a" }, { "ref": "b" }, { "ref": "c" }, { "ref": "d" }],
            "textsIndex": [0, -1, 7, 2],
            "fontAssets": [{{FamilyRule}}, { "keyVariant": "Nothing like it", "fontstyle": {{Default}}, "defaultMaterialVariant": { "asset": "Glow/Default.material.json" } }]
            """,
            ("a", Label("Start", Default, DefaultMat)),
            ("b", Label("kept as authored", Default, DefaultMat)),
            ("c", Label("Past the end", Default, DefaultMat)),
            ("d", Label("Try again", Thai, DefaultMat))));
        engine.Frames(1);
        var (_, labels) = View(scene);
        var service = Initial_LanguageManager.Instance;

        (Initial_Language Language, string Material)[] steps =
        [
            (Initial_Language.th, "Thai Material"),
            (Initial_Language.cn, "Chinese Material"),
            (Initial_Language.tw, "Default Material"),
            (Initial_Language.th, "Thai Material"),
            (Initial_Language.hi, "Default Material"),
            (Initial_Language.vi, "Default Material"),
        ];
        // The order matters because each switch starts from the material the last one left: cn
        // starts from the Thai material and tw from the Chinese one. The tw, hi and vi steps must
        // then return to the default material.
        foreach (var (language, material) in steps)
        {
            service.SetLanguage(language);

            Assert.Equal(LanguageRows.Cell(LanguageRows.Start, language), labels[0].Text);
            Assert.Equal("kept as authored", labels[1].Text);
            Assert.Equal("", labels[2].Text);
            Assert.Equal(LanguageRows.Cell(LanguageRows.TryAgain, language), labels[3].Text);
            Assert.Equal(material, labels[0].FontMaterial!.Name);
            // The material pass does not look at the text index, so the label with the kept text
            // and the one with the emptied text are swapped too.
            Assert.Equal(material, labels[1].FontMaterial!.Name);
            Assert.Equal(material, labels[2].FontMaterial!.Name);
            // Another font asset than the rule's: its material stays.
            Assert.Equal("Default Material", labels[3].FontMaterial!.Name);
        }
    }

    [Fact]
    public void Rules_apply_in_turn_so_a_later_rule_keyed_on_an_earlier_rules_material_wins()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        // The second rule's key "Glow" is in neither label's starting material; it can match only
        // a name that the first rule has just set. If rules were matched against the starting
        // name, label a would end on "Glow Chinese Material".
        var scene = content.Load("View", Scene(
            $$"""
            "textsToChange": [{ "ref": "a" }, { "ref": "b" }],
            "textsIndex": [0, 1],
            "fontAssets": [
              { "keyVariant": "Default Material", "fontstyle": {{Default}}, "defaultMaterialVariant": { "asset": "Glow/Default.material.json" },
                "chineseMaterialVariant": { "asset": "Glow/Chinese.material.json" }, "thaiMaterialVariant": { "asset": "Glow/Thai.material.json" } },
              { "keyVariant": "Glow", "fontstyle": {{Default}}, "defaultMaterialVariant": {{DefaultMat}}, "chineseMaterialVariant": {{ChineseMat}}, "thaiMaterialVariant": {{ThaiMat}} }
            ]
            """,
            ("a", Label("Start", Default, DefaultMat)),
            ("b", Label("Exit", Default, ThaiMat))));
        engine.Frames(1);
        var (handler, labels) = View(scene);

        handler.SetLanguage(Initial_Language.cn);

        // a: "Default Material" -> "Glow Chinese Material" -> "Chinese Material". b: no rule matches "Thai Material".
        Assert.Equal("Chinese Material", labels[0].FontMaterial!.Name);
        Assert.Equal("Thai Material", labels[1].FontMaterial!.Name);
        // The text changes although no rule matched the label's material, since the two passes are
        // independent here.
        Assert.Equal(LanguageRows.Exit[3], labels[1].Text);
    }

    [Fact]
    public void A_text_without_a_material_ends_the_material_pass_quietly_and_the_switch_still_returns()
    {
        using var engine = TestEngine.Start();
        // Attached before the scene loads, so the final check covers loading and the first frame
        // as well as the switch.
        using var log = CaptureLogSink.Attach();
        using var content = Content();
        var scene = content.Load("View", Scene(
            $$"""
            "textsToChange": [{ "ref": "a" }, { "ref": "b" }, { "ref": "c" }, { "ref": "d" }],
            "textsIndex": [0, 1, 2, -1],
            "fontAssets": [{{FamilyRule}}]
            """,
            ("a", Label("Start", Default, DefaultMat)),
            ("b", Label("Exit", Default, DefaultMat)),
            ("c", Label("Try again", Default, null)),
            ("d", Label("Later", Default, DefaultMat))));
        engine.Frames(1);
        var (handler, labels) = View(scene);

        handler.SetLanguage(Initial_Language.th);

        // All four entries have been handled by the time the material pass meets label c, so c
        // itself is translated and d keeps its text only because its index is -1.
        Assert.Equal([LanguageRows.Start[7], LanguageRows.Exit[7], LanguageRows.TryAgain[7], "Later"], labels.Select(static l => l.Text));
        // Label d would match the rule just as a and b do. Its default material shows that the
        // pass ended at c and did not merely skip it.
        Assert.Equal(["Thai Material", "Thai Material", null, "Default Material"], labels.Select(static l => l.FontMaterial?.Name));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Too_few_row_entries_fail_the_switch_after_the_texts_before_and_without_a_material_pass()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        // There are three texts but only two entries. A missing entry is an error, unlike an entry
        // of -1, which means that the text is kept.
        var scene = content.Load("View", Scene(
            $$"""
            "textsToChange": [{ "ref": "a" }, { "ref": "b" }, { "ref": "c" }],
            "textsIndex": [0, 1],
            "fontAssets": [{{FamilyRule}}]
            """,
            ("a", Label("Start", Default, DefaultMat)),
            ("b", Label("Exit", Default, DefaultMat)),
            ("c", Label("Try again", Default, DefaultMat))));
        engine.Frames(1);
        var (handler, labels) = View(scene);

        Assert.Throws<InvalidOperationException>(() => handler.SetLanguage(Initial_Language.th));

        // Texts are written one by one with no rollback: a and b are already Thai when the lookup
        // for c throws.
        Assert.Equal([LanguageRows.Start[7], LanguageRows.Exit[7], "Try again"], labels.Select(static l => l.Text));
        Assert.All(labels, static l => Assert.Equal("Default Material", l.FontMaterial!.Name));
    }

    [Fact]
    public void A_failing_handler_stops_the_broadcast_and_the_start_up_step_before_initialisation()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        // One text and no entries make this handler throw at its first text on any switch.
        content.Load("View", Scene("\"textsToChange\": [{ \"ref\": \"a\" }], \"textsIndex\": []", ("a", Label("Start", Default, DefaultMat))));
        engine.Frames(1);
        var selects = 0;
        Initial_EventsManager.Instance.OnSelectLang += _ => selects++;

        // The handler's exception passes through the service to the caller, so whatever the
        // start-up step does after the handlers is not reached.
        Assert.Throws<InvalidOperationException>(Initial_LanguageManager.Instance.AutoSetInitialLanguage);

        Assert.False(Initial_LanguageManager.Instance.Initialized);
        // The choices are announced even when their list is empty, so a count of zero means that
        // the step never got that far.
        Assert.Equal(0, selects);
    }

    [Fact]
    public void A_handler_without_a_table_of_its_own_takes_the_services_table_at_its_first_switch_and_keeps_it()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        var scene = content.Load("View", Scene(
            "\"textsToChange\": [{ \"ref\": \"a\" }, { \"ref\": \"b\" }]",
            ("a", Label("Exit", Default, DefaultMat)),
            ("b", Label("Try\nagain", Default, DefaultMat))));
        engine.Frames(1);
        var (handler, labels) = View(scene);

        // The authoring step looks in the handler's own table only, and there is none yet.
        Assert.Throws<InvalidOperationException>(handler.FillTextIndices);
        // No row entries yet: the switch fails at its first text, but only after taking the table.
        Assert.Throws<InvalidOperationException>(() => handler.SetLanguage(Initial_Language.pt));
        // The labels must still hold their English texts here, because the next call finds the
        // rows by them.
        Assert.Equal(["Exit", "Try\nagain"], labels.Select(static l => l.Text));
        // Works now because the failed switch left the service's table on the handler. It finds
        // "Exit" in row 1 and "Try\nagain" in row 2.
        handler.FillTextIndices();
        handler.SetLanguage(Initial_Language.vi);

        Assert.Equal([LanguageRows.Exit[6], LanguageRows.TryAgain[6]], labels.Select(static l => l.Text));
    }

    /// <summary>
    /// Only missing entries are filled in. With "[1]" the first text keeps row 1 and turns into
    /// Exit although it reads "Start", the second is found in row 2, and "Unknown" has no row and
    /// stays as it is. An entry of -1 counts as present, so the last case changes no text, and its
    /// surplus fourth entry does no harm.
    /// </summary>
    [Theory]
    [InlineData("[]", new[] { "เริ่ม", "ลองอีกครั้ง", "Unknown" })]
    [InlineData("[1]", new[] { "ออก", "ลองอีกครั้ง", "Unknown" })]
    [InlineData("[1, 0, 1]", new[] { "ออก", "เริ่ม", "ออก" })]
    [InlineData("[-1, -1, -1, -1]", new[] { "Start", "Try\nagain", "Unknown" })]
    public void The_authoring_step_finds_each_texts_row_by_its_english_text_and_keeps_entries_already_there(string entries, string[] thaiTexts)
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        var scene = content.Load("View", Scene(
            $$"""
            "textsToChange": [{ "ref": "a" }, { "ref": "b" }, { "ref": "c" }],
            "textsIndex": {{entries}},
            "m_languageScriptable": { "asset": "t.json" }
            """,
            ("a", Label("Start", Default, DefaultMat)),
            ("b", Label("Try\nagain", Default, DefaultMat)),
            ("c", Label("Unknown", Default, DefaultMat))));
        engine.Frames(1);
        var (handler, labels) = View(scene);

        // The handler has its own table from the scene, so this works without an earlier switch.
        handler.FillTextIndices();
        handler.SetLanguage(Initial_Language.th);

        Assert.Equal(thaiTexts, labels.Select(static l => l.Text));
    }
}
