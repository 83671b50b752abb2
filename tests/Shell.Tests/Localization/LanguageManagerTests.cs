/*
 * Checks how the language service picks a language at start-up, broadcasts it to the handlers and
 * the hub, and answers lookups. ServiceScene supplies a hub, the service, three active views that
 * show table rows 0, 1 and 2, and an inactive view on row 0. Most tests run a frame after loading,
 * then call AutoSetInitialLanguage, which takes its code from the stored preference, or
 * SetLanguage, which takes the language from the caller. Labels, hub events and the service's own
 * state are then compared, and tests that end in an exception show how far the work had got.
 */
using Platform;
using Platform.Text;

public sealed class LanguageManagerTests
{
    private const string TableFile = "Localization/table.json";


    /// <summary>
    /// Must match the hub's text in ServiceScene character for character, including the trailing
    /// comma, because one test removes the hub by replacing this string. If the two differ, nothing
    /// is replaced and the hub stays in the scene.
    /// </summary>
    private const string HubObject = """{ "id": "hub", "name": "Hub", "components": [{ "type": "Initial_EventsManager" }] },""";

    // A hub, a service with a 3-row table and two selectable languages, and one handler over the title text.
    private static string ServiceScene(string languageField = "\"in\"", string handlers = "") => $$"""
        {
          "name": "Loc",
          "objects": [
            { "id": "hub", "name": "Hub", "components": [{ "type": "Initial_EventsManager" }] },
            { "id": "service", "name": "Service", "components": [{ "type": "Initial_LanguageManager", "fields": {
                "m_languageScriptable": { "asset": "{{TableFile}}" },
                "defaultResponse": { "data": [{ "name": "en" }, { "name": "th" }] },
                {{handlers}}
                "language": {{languageField}} } }] },
            { "id": "title", "name": "Title", "components": [{ "type": "TextLabel", "fields": { "text": "authored title" } }] },
            { "id": "other", "name": "Other", "components": [{ "type": "TextLabel", "fields": { "text": "authored other" } }] },
            { "id": "third", "name": "Third", "components": [{ "type": "TextLabel", "fields": { "text": "authored third" } }] },
            { "id": "view", "name": "View", "components": [{ "type": "Initial_LanguageHandler", "fields": {
                "textsToChange": [{ "ref": "title" }], "textsIndex": [0] } }] },
            { "id": "otherView", "name": "OtherView", "components": [{ "type": "Initial_LanguageHandler", "fields": {
                "textsToChange": [{ "ref": "other" }], "textsIndex": [1] } }] },
            { "id": "thirdView", "name": "ThirdView", "components": [{ "type": "Initial_LanguageHandler", "fields": {
                "textsToChange": [{ "ref": "third" }], "textsIndex": [2] } }] },
            { "id": "late", "name": "Late", "active": false, "components": [{ "type": "Initial_LanguageHandler", "fields": {
                "textsToChange": [{ "ref": "lateText" }], "textsIndex": [0] } }],
              "children": [{ "id": "lateText", "name": "LateText", "components": [{ "type": "TextLabel", "fields": { "text": "authored late" } }] }] }
          ]
        }
        """;

    /// <summary>
    /// The rows must stay in this order: the views in the scene refer to them by number, so Title
    /// shows Start, Other shows Exit and Third shows TryAgain.
    /// </summary>
    private static LocalizationContent Content() =>
        new LocalizationContent().With(TableFile, LocalizationContent.Table(LanguageRows.Start, LanguageRows.Exit, LanguageRows.TryAgain));

    /// <summary>
    /// Takes the name of a root object. Inactive objects are included because the label of Late is
    /// a child of an inactive root; the other labels sit on the root itself.
    /// </summary>
    private static TextLabel Label(Scene scene, string name) =>
        scene.GetRootObjects().Single(o => o.Name == name).GetComponentInChildren<TextLabel>(includeInactive: true)!;

    /// <summary>
    /// Pins the order of the start-up step: the hub hears the language, the handlers change their
    /// texts, Initialized becomes true, the choices go out, and the language goes out again. A
    /// listener that reads a label on the first announcement therefore still sees the old text.
    /// </summary>
    [Fact]
    public void The_start_up_step_announces_the_language_the_choices_and_the_language_again_with_the_handlers_updated_in_between()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        Preferences.SetString("Language_Key", "th");
        var scene = content.Load("Loc", ServiceScene());
        engine.Frames(1);
        var service = Initial_LanguageManager.Instance;
        var title = Label(scene, "Title");
        var raises = new List<string>();
        string? titleAtChoices = null;
        var initializedAtChoices = false;
        // The title is read at the moment of the raise, which is what shows whether the handlers
        // had run by then.
        Initial_EventsManager.Instance.OnSetLanguage += language => raises.Add($"OnSetLanguage({language}) title={title.Text}");
        Initial_EventsManager.Instance.OnSelectLang += choices =>
        {
            raises.Add($"OnSelectLang({string.Join(",", choices.Select(static c => c.name))})");
            titleAtChoices = title.Text;
            // Copied inside the callback, since reading the flag after the call could not show
            // that it was set before the choices went out.
            initializedAtChoices = service.Initialized;
        };

        service.AutoSetInitialLanguage();

        Assert.Equal(
            ["OnSetLanguage(th) title=authored title", "OnSelectLang(en,th)", $"OnSetLanguage(th) title={LanguageRows.Start[7]}"],
            raises);
        Assert.Equal(LanguageRows.Start[7], titleAtChoices);
        Assert.True(initializedAtChoices);
        Assert.Equal(["en", "th"], service.LanguageSelectionData!.Select(static c => c.name));
        Assert.Equal("th", service.currentLanguage);
        Assert.Equal(LanguageRows.Exit[7], Label(scene, "Other").Text);
    }

    /// <summary>
    /// Matching is exact, with no trimming and no change of case, and a code that is not listed
    /// gives English. So "TH", "th " and "zh" all end as en, and so does the scene's default "in".
    /// </summary>
    [Theory]
    [InlineData("in", Initial_Language.en)]
    [InlineData("en", Initial_Language.en)]
    [InlineData("", Initial_Language.en)]
    [InlineData(null, Initial_Language.en)]
    [InlineData("TH", Initial_Language.en)]
    [InlineData("th ", Initial_Language.en)]
    [InlineData(" th", Initial_Language.en)]
    [InlineData("Cn", Initial_Language.en)]
    [InlineData("zh", Initial_Language.en)]
    [InlineData("id", Initial_Language.id)]
    [InlineData("tw", Initial_Language.tw)]
    [InlineData("cn", Initial_Language.cn)]
    [InlineData("pt", Initial_Language.pt)]
    [InlineData("hi", Initial_Language.hi)]
    [InlineData("vi", Initial_Language.vi)]
    [InlineData("th", Initial_Language.th)]
    public void A_code_is_its_language_only_when_it_equals_a_listed_code_exactly(string? code, Initial_Language expected)
    {
        using var engine = TestEngine.Start();
        using var content = Content();

        // As the scene's code.
        content.Load("Loc", ServiceScene(code is null ? "null" : System.Text.Json.JsonSerializer.Serialize(code)));
        // Read straight after loading, with no frame and no start-up step, so the answer comes
        // from the code in the scene.
        Assert.Equal(expected, Initial_LanguageManager.Instance.GetLanguage());
        if (code is null) return;

        // As the stored preference, over the default code.
        Preferences.SetString("Language_Key", code);
        // This scene carries the default code "in", which means English, so a result other than
        // English can come only from the stored preference.
        var scene = content.Load("Loc", ServiceScene());
        engine.Frames(1);
        var applied = new List<Initial_Language>();
        Initial_EventsManager.Instance.OnSetLanguage += applied.Add;

        Initial_LanguageManager.Instance.AutoSetInitialLanguage();

        // The language appears twice because one start-up step announces it before and after the
        // choices.
        Assert.Equal([expected, expected], applied);
        // The code is kept as stored even when it is not listed: "th " stays "th " while English
        // is applied.
        Assert.Equal(code, Initial_LanguageManager.Instance.currentLanguage);
        // The numeric value of the language is its column in a row, so reordering the enum would
        // break the lookup of texts.
        Assert.Equal(LanguageRows.Start[(int)expected], Label(scene, "Title").Text);
    }

    [Fact]
    public void Without_a_stored_preference_the_default_code_stays_and_applies_english()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        var scene = content.Load("Loc", ServiceScene());
        engine.Frames(1);

        Initial_LanguageManager.Instance.AutoSetInitialLanguage();

        Assert.Equal("in", Initial_LanguageManager.Instance.currentLanguage);
        // Column 1 is English, the result for the unlisted code "in".
        Assert.Equal(LanguageRows.Start[1], Label(scene, "Title").Text);
        // Falling back to the default must not write it back: neither the key nor the preferences
        // file may exist afterwards.
        Assert.False(Preferences.HasKey("Language_Key"));
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, Preferences.FileName)));
    }

    [Fact]
    public void Setting_a_language_updates_handlers_and_hub_but_leaves_the_stored_code_and_the_lookups_alone()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        Preferences.SetString("Language_Key", "vi");
        var scene = content.Load("Loc", ServiceScene());
        engine.Frames(1);
        var service = Initial_LanguageManager.Instance;
        service.AutoSetInitialLanguage();
        // Subscribed after the start-up step, so its two announcements are not counted and a plain
        // switch shows up as exactly one.
        var announced = new List<Initial_Language>();
        Initial_EventsManager.Instance.OnSetLanguage += announced.Add;

        service.SetLanguage(Initial_Language.th);

        Assert.Equal([Initial_Language.th], announced);
        Assert.Equal(LanguageRows.Start[7], Label(scene, "Title").Text);
        Assert.Equal(LanguageRows.Exit[7], Label(scene, "Other").Text);
        // SetLanguage changes what is shown but not the service's code. GetLanguage and the
        // lookups that take no language work from that code, so they still answer in Vietnamese
        // while the labels are Thai.
        Assert.Equal(Initial_Language.vi, service.GetLanguage());
        Assert.Equal("vi", service.currentLanguage);
        Assert.Equal("vi", Preferences.GetString("Language_Key", "none"));
        Assert.Equal(LanguageRows.Exit[6], service.GetString(1));
        Assert.Equal(LanguageRows.Exit[6], service.GetString("Exit"));
        // A language passed in is used instead of the current code, here column 3 for cn.
        Assert.Equal(LanguageRows.Exit[3], service.GetString(Initial_Language.cn, "Exit"));
        // The table has rows 0 to 2, so 3 is the first index past the end and gives an empty
        // string, not an exception.
        Assert.Equal("", service.GetString(3));
        Assert.True(service.Initialized);

        // Initialize clears the Initialized flag; the code and the list of choices survive it.
        service.Initialize();

        Assert.False(service.Initialized);
        Assert.Equal("vi", service.currentLanguage);
        Assert.Equal(["en", "th"], service.LanguageSelectionData!.Select(static c => c.name));
    }

    /// <summary>
    /// The list is walked in order: view is updated, the destroyed otherView is passed over,
    /// thirdView is updated, and the null entry throws before late is reached. Updates made before
    /// the exception stay in place.
    /// </summary>
    [Fact]
    public void A_broadcast_passes_over_a_destroyed_handler_but_stops_at_an_empty_entry()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        var scene = content.Load("Loc", ServiceScene(handlers: """
            "m_languageHandlers": [{ "ref": "view" }, { "ref": "otherView" }, { "ref": "thirdView" }, null, { "ref": "late" }],
            """));
        var service = Initial_LanguageManager.Instance;
        // Destroyed after loading, so the service's list was already filled with a reference to
        // this handler.
        scene.GetRootObjects().Single(o => o.Name == "OtherView").Destroy();
        engine.Frames(1);

        Assert.Throws<InvalidOperationException>(() => service.SetLanguage(Initial_Language.pt));

        Assert.Equal(LanguageRows.Start[4], Label(scene, "Title").Text);
        Assert.Equal("authored other", Label(scene, "Other").Text);
        // Third comes after the destroyed entry, so its new text shows that the broadcast went on
        // past it.
        Assert.Equal(LanguageRows.TryAgain[4], Label(scene, "Third").Text);
        Assert.Equal("authored late", Label(scene, "Late").Text);
    }

    /// <summary>
    /// Starting a handler does not apply the current language to it. A view that is activated late
    /// shows its authored text until something calls SetLanguage again.
    /// </summary>
    [Fact]
    public void A_handler_that_starts_after_a_broadcast_keeps_its_texts_until_the_next_one()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        var scene = content.Load("Loc", ServiceScene());
        engine.Frames(1);
        var service = Initial_LanguageManager.Instance;
        service.AutoSetInitialLanguage();
        scene.GetRootObjects().Single(o => o.Name == "Late").SetActive(true);
        engine.Frames(1);

        Assert.Equal("authored late", Label(scene, "Late").Text);

        service.SetLanguage(Initial_Language.hi);

        Assert.Equal(LanguageRows.Start[5], Label(scene, "Late").Text);
    }

    [Fact]
    public void A_handler_registered_during_a_broadcast_is_reached_by_it()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        var scene = content.Load("Loc", ServiceScene());
        engine.Frames(1);
        var service = Initial_LanguageManager.Instance;
        var late = scene.GetRootObjects().Single(o => o.Name == "Late").GetComponent<Initial_LanguageHandler>()!;
        // The hub event is raised before the walk over the handlers ends, so one added from a
        // listener is still in time. Late is inactive throughout, so an explicit AddHandler is
        // enough and the object need not be active.
        Initial_EventsManager.Instance.OnSetLanguage += _ => service.AddHandler(late);

        service.SetLanguage(Initial_Language.id);

        Assert.Equal(LanguageRows.Start[0], Label(scene, "Late").Text);
    }

    [Fact]
    public void An_empty_list_of_choices_is_announced_as_it_is_and_the_index_lookup_is_always_empty()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        // Depends on the exact spelling of the list in ServiceScene; if it changes there, nothing
        // is replaced and the check for an empty list fails.
        content.Load("Loc", ServiceScene().Replace("""[{ "name": "en" }, { "name": "th" }]""", "[]", StringComparison.Ordinal));
        Initial_SelectLangData[]? announced = null;
        Initial_EventsManager.Instance.OnSelectLang += choices => announced = choices;
        var service = Initial_LanguageManager.Instance;

        service.AutoSetInitialLanguage();

        Assert.Empty(announced!);
        // Listeners receive the very array the service exposes, not a copy, so a listener that
        // changed it would change the service's choices too.
        Assert.Same(announced, service.LanguageSelectionData);
        // Row 0 exists in the table, yet GetStringIndex gives an empty string for it in every
        // language, as it does for -1.
        foreach (var language in Enum.GetValues<Initial_Language>())
        {
            Assert.Equal("", service.GetStringIndex(language, 0));
            Assert.Equal("", service.GetStringIndex(language, -1));
        }
    }

    [Fact]
    public void Without_a_hub_the_start_up_step_fails_after_storing_the_code_and_before_any_handler_changes()
    {
        using var engine = TestEngine.Start();
        using var content = Content();
        Preferences.SetString("Language_Key", "cn");
        var scene = content.Load("Loc", ServiceScene().Replace(HubObject, "", StringComparison.Ordinal));
        engine.Frames(1);
        var service = scene.GetRootObjects().Single(o => o.Name == "Service").GetComponent<Initial_LanguageManager>()!;

        // Accepts any exception type, because the test is about what was done before the failure
        // and not about how it is reported.
        Assert.ThrowsAny<Exception>(service.AutoSetInitialLanguage);

        // The preference is copied into the service before the hub is needed, so the code is
        // already "cn". The handlers come after the first announcement, so the title is untouched.
        Assert.Equal("cn", service.currentLanguage);
        Assert.False(service.Initialized);
        Assert.Equal("authored title", Label(scene, "Title").Text);
    }
}
