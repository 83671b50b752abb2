using Platform;

/// <summary>
/// The localization service of a scene: holds the current language code, settles it from the stored
/// preference at start-up, broadcasts a language to the registered handlers and the hub, and answers
/// text lookups through the translation table. It reads the preference and never writes it.
/// </summary>
public class Initial_LanguageManager : Initial_ASingleton<Initial_LanguageManager>
{
    [SceneField] private Initial_LanguageScriptable? m_languageScriptable = null;
    [SceneField] private List<Initial_LanguageHandler?> m_languageHandlers = [];
    private Initial_SelectLangData[]? m_selectData;
    [SceneField] private string? language = "in";
    [SceneField] private Initial_SelectLangResponse? defaultResponse = null;
    private readonly string LANGUAGE_PREFS_KEY = "Language_Key";

    public Initial_LanguageScriptable? LanguageScriptable => m_languageScriptable;

    public Initial_SelectLangData[]? LanguageSelectionData => m_selectData;

    public bool Initialized { get; private set; }

    /// <summary>The current language code, as stored.</summary>
    public string? currentLanguage => language;

    protected override void OnAwake()
    {
    }

    /// <summary>The start-up step: settles the language and announces the selectable languages and the language.</summary>
    public void AutoSetInitialLanguage()
    {
        var response = defaultResponse ?? throw new InvalidOperationException("The language service has no selectable languages.");
        m_selectData = response.data;
        SetInitialLanguage();
        Initialized = true;
        Initial_EventsManager.Instance.InvokeOnSelectLang(response.data);
        Initial_EventsManager.Instance.InvokeOnSetLanguage(GetLanguage());
    }

    /// <summary>Takes the code from the stored preference (the current code when none is stored) and applies it.</summary>
    public void SetInitialLanguage()
    {
        language = Preferences.GetString(LANGUAGE_PREFS_KEY, language ?? throw new InvalidOperationException("The language code is null."));
        SetLanguage(GetLanguage());
    }

    /// <summary>
    /// Announces <paramref name="language"/> on the hub and hands it to every registered handler.
    /// The stored code and therefore the lookups stay as they are.
    /// </summary>
    public void SetLanguage(Initial_Language language)
    {
        Initial_EventsManager.Instance.InvokeOnSetLanguage(language);
        // Counted again on every pass: a handler registered during the broadcast is reached too.
        for (var i = 0; i < m_languageHandlers.Count; i++)
        {
            var handler = m_languageHandlers[i];
            if (handler is null) throw new InvalidOperationException($"Entry {i} of the language handler list is empty.");
            // There is no way to unregister, so a destroyed handler stays listed and is passed over.
            if (!handler.IsAlive) continue;
            handler.SetLanguage(language);
        }
    }

    /// <summary>The current code as a language: an exact match of a listed code, otherwise <see cref="Initial_Language.en"/>.</summary>
    public Initial_Language GetLanguage() => language switch
    {
        "id" => Initial_Language.id,
        "tw" => Initial_Language.tw,
        "cn" => Initial_Language.cn,
        "pt" => Initial_Language.pt,
        "hi" => Initial_Language.hi,
        "vi" => Initial_Language.vi,
        "th" => Initial_Language.th,
        _ => Initial_Language.en,
    };

    /// <summary>Registers a handler for every later broadcast; nothing is applied now.</summary>
    public void AddHandler(Initial_LanguageHandler handler) => m_languageHandlers.Add(handler);

    /// <summary>Row <paramref name="index"/> in the current language; "" for a row or column that does not exist.</summary>
    public string? GetString(int index) => Table.GetConvertedLanguage(GetLanguage(), index);

    /// <summary>The current language's text of the row whose English text is <paramref name="text"/>.</summary>
    public string? GetString(string? text) => Table.GetConvertedLanguage(GetLanguage(), text);

    /// <summary>The text in <paramref name="language"/> of the row whose English text is <paramref name="text"/>.</summary>
    public string? GetString(Initial_Language language, string? text) => Table.GetConvertedLanguage(language, text);

    /// <summary>Always the empty text.</summary>
    public string GetStringIndex(Initial_Language language, int index) => "";

    /// <summary>Marks the start-up step as not run; nothing else changes.</summary>
    public void Initialize() => Initialized = false;

    private Initial_LanguageScriptable Table =>
        m_languageScriptable ?? throw new InvalidOperationException("The language service has no translation table.");
}
