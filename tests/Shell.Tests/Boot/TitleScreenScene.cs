/*
 * Builds a title screen out of JSON text and gives tests typed access to its live objects. Load
 * writes the scene, with any field fragments the caller passes, loads it through
 * LocalizationContent and runs one frame before it returns the wrapper. The accessors for scene
 * objects search the tree by name at each read, so they see the present state and throw once their
 * object is destroyed. Popup goes through the popups manager instead, so it needs a loaded scene.
 * Disposing the wrapper disposes the content that loaded the scene.
 */
using Platform;
using Platform.Text;
using Platform.UI;

/// <summary>
/// A title screen over the shipped translation table, with the hub, the popup, language and main managers, a
/// customer-service popup and one other popup. The bar's slider stands beside the bar's object, so a test can
/// destroy the bar and still read the slider.
/// </summary>
internal sealed class TitleScreenScene : IDisposable
{
    /// <summary>
    /// The member's name is written into the JSON as the popup key through ToString, so the enum
    /// and the scene field must agree on spelling. It has to differ from CUSTOMER_SERVICE, which
    /// the scene's first popup takes.
    /// </summary>
    public const Initial_EPopupKey OtherPopup = Initial_EPopupKey.ACTIVITY;

    /// <summary>
    /// Kept so that Dispose can release it; the scene itself is reached through Scene.
    /// </summary>
    private readonly LocalizationContent content;

    private TitleScreenScene(LocalizationContent content, Scene scene)
    {
        this.content = content;
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>
    /// Find throws when no living object bears the name, so the null-forgiving mark covers only the
    /// component, which the JSON puts on that object.
    /// </summary>
    public Initial_TitleScreenController Controller => Find("Screen").GetComponent<Initial_TitleScreenController>()!;

    public Initial_ProgressBar Bar => Find("Bar").GetComponent<Initial_ProgressBar>()!;

    /// <summary>
    /// The slider is a child of the screen, as the bar is. It outlives the bar but not the screen,
    /// so a test that destroys the screen must fetch it first.
    /// </summary>
    public Slider Slider => Find("Slider").GetComponent<Slider>()!;

    public string? Percent => Find("Percent").GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Returns the object and not its text, because tests also check whether it is active. The
    /// search ignores the active flag, so a hidden message line is still found.
    /// </summary>
    public SceneObject Message => Find("Message");

    public string? Version => Find("Version").GetComponent<TextLabel>()!.Text;

    public Initial_CustomizedButton CustomerService => Find("CustomerService").GetComponent<Initial_CustomizedButton>()!;

    public CanvasGroup Group => Find("Screen").GetComponent<CanvasGroup>()!;

    /// <summary>
    /// The cast holds because both popups in this scene are TestPopup components; a key without a
    /// popup here would give null.
    /// </summary>
    public static TestPopup Popup(Initial_EPopupKey key) => (TestPopup)Initial_PopupsManager.Instance.GetPopup(key)!;

    /// <summary>Loads the screen and runs the frame of its start step.</summary>
    public static TitleScreenScene Load(Engine engine, float sliderValue = 0, string percent = "authored", string sliderFields = "", string screenFields = "", string groupFields = "")
    {
        // Set before the load, so the canvas and its stretched rects start out at 1080 by 1920.
        Screen.Set(1080, 1920);
        // In this raw string single braces are JSON and double braces insert a value. sliderFields
        // and screenFields follow a last field, so each must begin with a comma, as in ',
        // "fakeProgressSpeedMultiplier": 2'; groupFields fills an empty object and must not. The
        // percent text goes in unescaped. The slider value is written with the invariant culture,
        // so 0.5 never becomes 0,5. Its authored maximum of 1000 differs from the 100 that tests
        // expect after the start step, which makes that change visible.
        var json = $$"""
            {
              "name": "Title",
              "objects": [
                { "id": "managers", "name": "Managers", "components": [
                  { "type": "Initial_EventsManager" }, { "type": "Initial_MainManager" }, { "type": "Initial_PopupsManager" },
                  { "type": "Initial_LanguageManager", "fields": {
                    "m_languageScriptable": { "asset": "Localization/Initial_LanguageScriptable.asset.json" }, "language": "en",
                    "defaultResponse": { "data": [ { "name": "en" }, { "name": "th" } ] } } } ] },
                { "id": "canvas", "name": "Canvas", "components": [ { "type": "Platform.UI.Canvas" } ], "children": [
                  { "id": "screen", "name": "Screen",
                    "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    "components": [
                      { "type": "Platform.UI.CanvasGroup", "fields": { {{groupFields}} } },
                      { "type": "Initial_TitleScreenController", "fields": {
                        "m_CustomerService": { "ref": "cs", "component": "Initial_CustomizedButton" },
                        "screenGroup": { "ref": "screen", "component": "Platform.UI.CanvasGroup" },
                        "progressBar": { "ref": "bar", "component": "Initial_ProgressBar" },
                        "progressMsgText": { "ref": "message", "component": "Platform.Text.TextLabel" },
                        "versionText": { "ref": "version", "component": "Platform.Text.TextLabel" }
                        {{screenFields}} } } ],
                    "children": [
                      { "id": "slider", "name": "Slider", "rect": { "sizeDelta": [800, 40] },
                        "components": [ { "type": "Platform.UI.Slider", "fields": { "maxValue": 1000, "value": {{sliderValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                          "fillRect": { "ref": "fill", "component": "Platform.RectTransform" } {{sliderFields}} } } ],
                        "children": [ { "id": "fill", "name": "Fill", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Platform.UI.Image" } ] } ] },
                      { "id": "bar", "name": "Bar", "components": [ { "type": "Initial_ProgressBar", "fields": {
                        "slider": { "ref": "slider", "component": "Platform.UI.Slider" },
                        "progressText": { "ref": "percent", "component": "Platform.Text.TextLabel" } } } ],
                        "children": [ { "id": "percent", "name": "Percent", "components": [ { "type": "Platform.Text.TextLabel", "fields": { "text": "{{percent}}" } } ] } ] },
                      { "id": "message", "name": "Message", "components": [ { "type": "Platform.Text.TextLabel", "fields": { "text": "authored message" } } ] },
                      { "id": "version", "name": "Version", "components": [ { "type": "Platform.Text.TextLabel", "fields": { "text": "authored version" } } ] },
                      { "id": "cs", "name": "CustomerService",
                        "rect": { "anchoredPosition": [0, -600], "sizeDelta": [300, 120] },
                        "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.Button" }, { "type": "Initial_CustomizedButton" } ] }
                    ] },
                  {{PopupObject("cspopup", "CUSTOMER_SERVICE")}},
                  {{PopupObject("other", OtherPopup.ToString())}}
                ] }
              ]
            }
            """;
        var content = new LocalizationContent();
        var scene = content.Load("Title", json);
        // Without this frame the start step has not run, and the message line and version would
        // still be as authored.
        engine.Frames(1);
        return new TitleScreenScene(content, scene);
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The id gives the panel its own id, such as "cspopup-panel", so the references of the two
    /// popups do not collide. The key serves both as popup key and in the object name.
    /// </summary>
    private static string PopupObject(string id, string key) => $$"""
        { "id": "{{id}}", "name": "Popup {{key}}",
          "components": [ { "type": "TestPopup", "fields": { "popupKey": "{{key}}",
            "interactionGroup": { "ref": "{{id}}-panel", "component": "Platform.UI.CanvasGroup" }, "baseContainer": { "ref": "{{id}}-panel" } } } ],
          "children": [ { "id": "{{id}}-panel", "name": "Panel", "components": [ { "type": "Platform.UI.CanvasGroup" } ] } ] }
        """;

    private SceneObject Find(string name) => Find(Scene.GetRootObjects(), name) ?? throw new InvalidOperationException($"No object {name}.");

    /// <summary>
    /// Searches depth first, a parent before its children, and returns the first match. A destroyed
    /// object is skipped with its whole subtree; an inactive one is searched like any other.
    /// </summary>
    private static SceneObject? Find(IEnumerable<SceneObject> objects, string name)
    {
        foreach (var obj in objects)
        {
            if (!obj.IsAlive) continue;
            if (obj.Name == name) return obj;
            if (Find(obj.Children, name) is { } found) return found;
        }
        return null;
    }
}
