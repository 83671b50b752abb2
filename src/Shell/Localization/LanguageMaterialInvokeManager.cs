using Platform;
using Platform.Text;

/// <summary>
/// Switches whole groups of texts between the default, chinese and thai font-material families and
/// sets their bold style per family. Independent of the localization service and the handlers.
/// </summary>
public class LanguageMaterialInvokeManager : Behaviour
{
    public enum LanguageEnum
    {
        defaultLanguage = 0,
        chineseLanguage = 1,
        thaiLanguage = 2,
    }

    /// <summary>One group of texts with a material and a bold switch per family.</summary>
    [Serializable]
    public class FontType
    {
        public string? tag;
        public Platform.Text.FontAsset? fontAsset;
        public TextLabel?[]? texts = [];
        public FontMaterial? defaultMaterialVariant;
        public FontMaterial? chineseMaterialVariant;
        public FontMaterial? thaiMaterialVariant;

        // Font Bold Style Toggle
        public bool defaultBoldFontToggle;
        public bool chineseBoldFontToggle;
        public bool thaiBoldFontToggle;
    }

    private static readonly EngineLocal<LanguageMaterialInvokeManager?> LastCreated = new();

    /// <summary>The component whose creation step ran last in the running engine; null once that one is destroyed.</summary>
    public static LanguageMaterialInvokeManager? Instance => LastCreated.Value is { IsAlive: true } last ? last : null;

    public LanguageEnum languageEnum = LanguageEnum.defaultLanguage;

    public List<FontType?>? fontAssets = [];

    protected override void Awake() => LastCreated.Value = this;

    /// <summary>Sets the family from a language code: "cn" chinese, "th" thai, anything else default. Changes no text.</summary>
    public void GetEnum(string? enumValue) => languageEnum = enumValue switch
    {
        "cn" => LanguageEnum.chineseLanguage,
        "th" => LanguageEnum.thaiLanguage,
        _ => LanguageEnum.defaultLanguage,
    };

    /// <summary>The authoring action: gives every group's texts the current family's material and bold style.</summary>
    public void AssignMaterialVariants()
    {
        var groups = fontAssets ?? throw new InvalidOperationException($"{Name}: there is no group list.");
        for (var g = 0; g < groups.Count; g++)
        {
            Log.Info("Match found!");
            var group = groups[g] ?? throw new InvalidOperationException($"{Name}: group {g} is missing.");
            var texts = group.texts ?? throw new InvalidOperationException($"{Name}: group {g} has no text list.");
            for (var t = 0; t < texts.Length; t++)
            {
                FontMaterial? material;
                bool bold;
                switch (languageEnum)
                {
                    case LanguageEnum.thaiLanguage:
                        (material, bold) = (group.thaiMaterialVariant, group.thaiBoldFontToggle);
                        break;
                    case LanguageEnum.chineseLanguage:
                        (material, bold) = (group.chineseMaterialVariant, group.chineseBoldFontToggle);
                        break;
                    case LanguageEnum.defaultLanguage:
                        (material, bold) = (group.defaultMaterialVariant, group.defaultBoldFontToggle);
                        break;
                    default:
                        continue;
                }
                var label = texts[t];
                if (label == null) throw new InvalidOperationException($"{Name}: text {t} of group {g} is missing.");
                label.FontMaterial = material;
                label.FontStyle = bold ? FontStyles.Bold : FontStyles.Normal;
            }
        }
    }
}
