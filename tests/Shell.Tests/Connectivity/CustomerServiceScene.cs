/*
 * Builds the test scene as JSON text, registers it under a temporary name and loads it. Json puts
 * the text together from ButtonObject and Item, and a button's id is also its object name, so
 * references in the JSON and lookups in the tests use the same word. The lookups read the active
 * scene and the popups manager, so they work only after Load. The caller owns the returned
 * TemporaryScenes and keeps it for the length of the test.
 */
using Platform;

/// <summary>
/// A scene with the hub, the popup manager, the customer-service chooser (three channel buttons with support items
/// 0, 1 and 2), the page popup with its web view, and a plain test popup under the key SETTINGS.
/// </summary>
internal static class CustomerServiceScene
{
    /// <summary>
    /// Used for the registration, the load call and the name inside the JSON, which have to agree.
    /// </summary>
    public const string Name = "CustomerService";

    /// <summary>
    /// A piece of JSON with no comma at either end. It goes last in the fields of each popup, so
    /// the text before it has to end with a comma. With these values a show or hide is over within
    /// the 20 to 30 frames the tests step.
    /// </summary>
    private const string Fast = "\"positionMoveSpeed\": 0.1, \"positionMoveDelay\": 0, \"scaleSpeed\": 0.1, \"fadeSpeed\": 0.1";

    /// <summary>Loads the scene and runs the frame of its start steps.</summary>
    public static TemporaryScenes Load(Engine engine, string pageUrl = "https://support.example/chat", bool webView = true)
    {
        // Set before the load because press positions depend on the layout. A panel 800 wide,
        // centred on 1080, leaves 140 free on each side, so a press at (40, 40) lands on the
        // overlay and not on the panel.
        Screen.Set(1080, 1920);
        var scenes = new TemporaryScenes((Name, Json(pageUrl, webView)));
        SceneManager.LoadScene(Name);
        // Without this frame, a listener added by the caller would also catch events of the start
        // steps, such as the chooser switching the overlay off.
        engine.Frames(1);
        return scenes;
    }

    /// <summary>
    /// The cast fails if another type is registered under the key. A missing popup is not caught
    /// here: the null passes through and fails where it is used.
    /// </summary>
    public static Initial_CustomerServiceHandler Chooser => (Initial_CustomerServiceHandler)Initial_PopupsManager.Instance.GetPopup(Initial_EPopupKey.CUSTOMER_SERVICE)!;

    public static Initial_CustomerServicePageHandler Page => (Initial_CustomerServicePageHandler)Initial_PopupsManager.Instance.GetPopup(Initial_EPopupKey.CUSTOMER_PAGE)!;

    public static TestPopup Other => (TestPopup)Initial_PopupsManager.Instance.GetPopup(Initial_EPopupKey.SETTINGS)!;

    /// <summary>
    /// Inactive objects are found too, which the tests need for panels and views that are switched
    /// off. An unknown name throws at once and says which one, so a typing error does not look like
    /// a failed check.
    /// </summary>
    public static SceneObject Find(string name) => Find(SceneManager.ActiveScene!.GetRootObjects(), name)
        ?? throw new InvalidOperationException($"No object {name}.");

    /// <summary>
    /// Only a missing object throws here; an object without the button component gives null.
    /// </summary>
    public static Initial_CustomizedButton Button(string name) => Find(name).GetComponent<Initial_CustomizedButton>()!;

    /// <summary>
    /// Goes depth first, each object before its children, and compares names exactly. The first
    /// match wins, so names that tests look up should be unique in the scene: "close" is a button,
    /// while "Chooser" and "ChooserPanel" are different objects.
    /// </summary>
    private static SceneObject? Find(IEnumerable<SceneObject> objects, string name)
    {
        foreach (var o in objects)
        {
            if (o.Name == name) return o;
            if (Find(o.Children, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// With two dollar signs only double braces insert a value, and single ones stay part of the
    /// JSON. The extra text is pasted straight after the last component, so it must be empty or
    /// begin with a comma.
    /// </summary>
    private static string ButtonObject(string id, int y, string extra = "") => $$"""
        {
          "id": "{{id}}", "name": "{{id}}",
          "rect": { "anchoredPosition": [0, {{y}}], "sizeDelta": [600, 120] },
          "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.Button" }, { "type": "Initial_CustomizedButton" } {{extra}} ]
        }
        """;

    /// <summary>
    /// Starts with a comma to continue the component list of ButtonObject. The id must be that of
    /// the button the item is placed on, since the item refers to the button component there:
    /// Item("channel2", 1) belongs in ButtonObject("channel2", ...).
    /// </summary>
    private static string Item(string id, int index) =>
        $$""", { "type": "Initial_CustomerSupportItem", "fields": { "m_Idx": {{index}}, "m_Button": { "ref": "{{id}}", "component": "Initial_CustomizedButton" } } }""";

    private static string Json(string pageUrl, bool webView)
    {
        // The piece brings its own comma, so the JSON stays valid both with it and without it: the
        // address field before it already ends with one.
        var view = webView ? "\"m_WebView\": { \"ref\": \"view\", \"component\": \"Platform.Web.WebView\" }," : "";
        // The address is inserted as it stands, so it must contain no quotes or backslashes. The
        // chooser refers to channel2 and channel3 but not to channel1, which is why the one-button
        // form leaves channel1. The view begins inactive, so its start waits for the first show.
        // The page panel has no image, and a test relies on presses passing through it to the
        // chooser.
        return $$"""
        {
          "name": "{{Name}}",
          "objects": [
            { "id": "hub", "name": "EventsManager", "components": [ { "type": "Initial_EventsManager" } ] },
            { "id": "manager", "name": "PopupsManager", "components": [ { "type": "Initial_PopupsManager" } ] },
            {
              "id": "canvas", "name": "Canvas", "components": [ { "type": "Platform.UI.Canvas" } ],
              "children": [
                {
                  "id": "chooser", "name": "Chooser",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Initial_CustomerServiceHandler", "fields": {
                    "popupKey": "CUSTOMER_SERVICE", "hideOnOverlayPress": true,
                    "interactionGroup": { "ref": "chooser-panel", "component": "Platform.UI.CanvasGroup" },
                    "baseContainer": { "ref": "chooser-panel" },
                    "overlayBackgroundButton": { "ref": "chooser-overlay", "component": "Platform.UI.Button" },
                    "closeButton": { "ref": "close", "component": "Initial_CustomizedButton" },
                    "button2": { "ref": "channel2", "component": "Initial_CustomizedButton" },
                    "button3": { "ref": "channel3", "component": "Initial_CustomizedButton" },
                    {{Fast}} } } ],
                  "children": [
                    {
                      "id": "chooser-overlay", "name": "Overlay",
                      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.Button", "fields": { "transition": "None" } } ]
                    },
                    {
                      "id": "chooser-panel", "name": "ChooserPanel", "rect": { "sizeDelta": [800, 1200] },
                      "components": [ { "type": "Platform.UI.CanvasGroup" }, { "type": "Platform.UI.Image" } ],
                      "children": [
                        {{ButtonObject("channel1", 400, Item("channel1", 0))}},
                        {{ButtonObject("channel2", 200, Item("channel2", 1))}},
                        {{ButtonObject("channel3", 0, Item("channel3", 2))}},
                        {{ButtonObject("close", -400)}}
                      ]
                    }
                  ]
                },
                {
                  "id": "page", "name": "Page",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Initial_CustomerServicePageHandler", "fields": {
                    "popupKey": "CUSTOMER_PAGE",
                    "interactionGroup": { "ref": "page-panel", "component": "Platform.UI.CanvasGroup" },
                    "baseContainer": { "ref": "page-panel" },
                    "closeButton": { "ref": "back", "component": "Initial_CustomizedButton" },
                    "m_URL": "{{pageUrl}}", {{view}}
                    {{Fast}} } } ],
                  "children": [
                    {
                      "id": "page-panel", "name": "PagePanel",
                      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      "components": [ { "type": "Platform.UI.CanvasGroup" } ],
                      "children": [
                        {{ButtonObject("back", 800)}},
                        { "id": "view", "name": "WebView", "active": false, "rect": { "sizeDelta": [1000, 1400] }, "components": [ { "type": "Platform.Web.WebView" } ] }
                      ]
                    }
                  ]
                },
                {
                  "id": "other", "name": "Other",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "TestPopup", "fields": {
                    "popupKey": "SETTINGS",
                    "interactionGroup": { "ref": "other-panel", "component": "Platform.UI.CanvasGroup" },
                    "baseContainer": { "ref": "other-panel" }, {{Fast}} } } ],
                  "children": [
                    { "id": "other-panel", "name": "OtherPanel", "rect": { "sizeDelta": [400, 400] }, "components": [ { "type": "Platform.UI.CanvasGroup" } ] }
                  ]
                }
              ]
            }
          ]
        }
        """;
    }
}
