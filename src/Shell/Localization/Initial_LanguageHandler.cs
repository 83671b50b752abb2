using Platform;
using Platform.Text;

/// <summary>
/// Keeps a view's texts in the interface language: registers with the localization service at its
/// start step, and on every broadcast rewrites its texts from the translation table and swaps their
/// font materials to the new language's family.
/// </summary>
public class Initial_LanguageHandler : Behaviour
{
    /// <summary>One font-material rule: for texts on <see cref="fontstyle"/> whose material name contains <see cref="keyVariant"/>.</summary>
    [Serializable]
    public class FontAsset
    {
        public string? tag;
        public string? keyVariant;
        public Platform.Text.FontAsset? fontstyle;
        public FontMaterial? defaultMaterialVariant;
        public FontMaterial? chineseMaterialVariant;
        public FontMaterial? thaiMaterialVariant;

        internal FontMaterial? MaterialFor(Initial_Language language) => language switch
        {
            Initial_Language.cn => chineseMaterialVariant,
            Initial_Language.th => thaiMaterialVariant,
            _ => defaultMaterialVariant,
        };
    }

    [SceneField] private Initial_Language language = Initial_Language.en;
    [SceneField] private List<TextLabel?>? textsToChange = [];
    public List<FontAsset?> fontAssets = [];
    public List<string> details = [];
    [SceneField] private List<int>? textsIndex = [];
    [SceneField] private Initial_LanguageScriptable? m_languageScriptable;

    internal IReadOnlyList<TextLabel?>? Texts => textsToChange;

    internal IReadOnlyList<int>? TextRows => textsIndex;

    internal Initial_LanguageScriptable? OwnTable => m_languageScriptable;

    protected override void Start() => Initial_LanguageManager.Instance.AddHandler(this);

    /// <summary>Shows <paramref name="NewLanguage"/>: texts from the table, then the family's font materials.</summary>
    public void SetLanguage(Initial_Language NewLanguage)
    {
        m_languageScriptable ??= Initial_LanguageManager.Instance.LanguageScriptable;
        var texts = textsToChange ?? throw new InvalidOperationException($"{Name}: the handler has no text list.");
        for (var i = 0; i < texts.Count; i++)
        {
            var rows = textsIndex;
            if (rows is null || i >= rows.Count) throw new InvalidOperationException($"{Name}: text {i} has no row entry.");
            var row = rows[i];
            if (row < 0) continue;
            var label = texts[i];
            if (label == null) throw new InvalidOperationException($"{Name}: text {i} is missing.");
            var table = m_languageScriptable ?? throw new InvalidOperationException($"{Name}: there is no translation table.");
            label.Text = table.GetConvertedLanguage(NewLanguage, row);
        }
        language = NewLanguage;
        SwitchFontMaterials();
    }

    // A broken text or rule ends the pass quietly; what was set before it stays.
    private void SwitchFontMaterials()
    {
        try
        {
            foreach (var label in textsToChange!)
            {
                if (label == null) return;
                for (var r = 0; r < fontAssets.Count; r++)
                {
                    var rule = fontAssets[r];
                    if (rule is null) return;
                    if (!ReferenceEquals(label.FontAsset, rule.fontstyle)) continue;
                    var current = label.FontMaterial;
                    if (current is null || rule.keyVariant is null) return;
                    // No break: a later rule may match the material an earlier one just set.
                    if (current.Name.Contains(rule.keyVariant, StringComparison.Ordinal)) label.FontMaterial = rule.MaterialFor(language);
                }
            }
        }
        catch (Exception)
        {
        }
    }

    /// <summary>
    /// The authoring step that finds each text's row by its current English text (line breaks read as
    /// spaces) in the handler's own table. Entries already present are kept; only missing ones are added.
    /// </summary>
    internal void FillTextIndices()
    {
        var texts = textsToChange ?? throw new InvalidOperationException($"{Name}: the handler has no text list.");
        var rows = textsIndex ?? throw new InvalidOperationException($"{Name}: the handler has no row list.");
        if (rows.Count >= texts.Count) return;
        var table = m_languageScriptable ?? throw new InvalidOperationException($"{Name}: the handler has no translation table of its own.");
        for (var i = rows.Count; i < texts.Count; i++)
        {
            var label = texts[i];
            if (label == null) throw new InvalidOperationException($"{Name}: text {i} is missing.");
            var text = label.Text ?? throw new InvalidOperationException($"{Name}: text {i} holds no text.");
            rows.Add(table.GetLanguageIndex(text.Replace("\n", " ", StringComparison.Ordinal)));
        }
    }
}
