using Platform;

namespace Desktop.Demos;

/// <summary>
/// Drives the language demo scene: row i of the popup shows language i through its language handler,
/// and each family's switcher gives its row titles that family's material and bold style.
/// </summary>
internal sealed class LanguageDemoDriver : Behaviour
{
    [SceneField] private List<Initial_LanguageHandler> rows = [];
    [SceneField] private List<LanguageMaterialInvokeManager> switchers = [];

    protected override void Start()
    {
        for (var i = 0; i < rows.Count; i++) rows[i].SetLanguage((Initial_Language)i);
        foreach (var switcher in switchers) switcher.AssignMaterialVariants();
    }
}
