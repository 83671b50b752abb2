/*
 * Supplies connectivity tests with a complete scene as JSON and with lookups into it. Load writes
 * the scene to a temporary store, loads it by name and runs one frame; the caller owns the
 * returned TemporaryScenes and disposes it. The lookups hold no state: they go through the manager
 * singletons or the active scene at each read, so they work only after Load and follow whatever
 * scene is active then.
 */
using Platform;

/// <summary>
/// A scene with the hub, the managers, the watchdog with its loading screen, both error popups, a stand-in
/// customer-service popup and a toast handler; popups show and hide without animations.
/// </summary>
internal static class ConnectivityScene
{
    /// <summary>
    /// A bare list of fields with no comma at either end. In each popup it stands last, after a
    /// comma, so a field added behind it needs a comma of its own. With all motion off, tests need
    /// not wait for move, scale or fade animations.
    /// </summary>
    private const string NoMotion = "\"animateMoveOnShow\": false, \"animateMoveOnHide\": false, \"animateScaleOnShow\": false, \"animateScaleOnHide\": false, \"fadeOnShow\": false, \"fadeOnHide\": false, \"scaleSpeed\": 0.05";

    /// <summary>Loads the scene under <paramref name="name"/> and runs the frame of the start steps.</summary>
    public static TemporaryScenes Load(Engine engine, string name = "PreloaderScene", string watchdogFields = "")
    {
        // Set before the load, so the canvas and the stretched popup rects start out at 1080 by
        // 1920.
        Screen.Set(1080, 1920);
        // The name is used three times: as the key of the temporary scene, as the name inside the
        // JSON and for the load below. A test can pass another name to run the same objects under
        // a different scene. watchdogFields is appended to the watchdog's last field, so a text
        // that is not empty must begin with a comma.
        var scenes = new TemporaryScenes((name, Json(name, watchdogFields)));
        SceneManager.LoadScene(name);
        // Lets the start steps of the managers, popups and watchdog run before the test acts on
        // them.
        engine.Frames(1);
        // Handed back undisposed, so the scene remains available under its name for as long as the
        // test keeps the result.
        return scenes;
    }

    public static Initial_InternetCheckerManager Watchdog => Initial_InternetCheckerManager.Instance;

    /// <summary>
    /// Found by its key through the manager, so the popup must have registered there. The cast
    /// holds because the JSON gives WHOOPS_ERROR to a component of this type.
    /// </summary>
    public static Initial_WhoopsErrorPopup Whoops => (Initial_WhoopsErrorPopup)Initial_PopupsManager.Instance.GetPopup(Initial_EPopupKey.WHOOPS_ERROR)!;

    /// <summary>
    /// Searches inactive objects too, so the hidden customer-service button and the contents of the
    /// inactive toast panel can be reached. A misspelt name fails here with its name in the message
    /// and not later as a null reference.
    /// </summary>
    public static SceneObject Find(string name) => Find(SceneManager.ActiveScene!.GetRootObjects(), name)
        ?? throw new InvalidOperationException($"No object '{name}' in the scene.");

    /// <summary>
    /// Meant for the objects that ButtonObject writes: Retry, Exit, CustomerService, Close and
    /// RefreshButton. For another object GetComponent finds no such component, and the
    /// null-forgiving mark hides that from the compiler.
    /// </summary>
    public static Initial_CustomizedButton Button(string name) => Find(name).GetComponent<Initial_CustomizedButton>()!;

    /// <summary>
    /// Goes depth first, a parent before its children, and stops at the first match, so names
    /// should be unique. "Whoops" and "WhoopsPanel" stay distinct because the whole name is
    /// compared.
    /// </summary>
    private static SceneObject? Find(IEnumerable<SceneObject> objects, string name)
    {
        foreach (var candidate in objects)
        {
            // A destroyed object is passed over together with its children.
            if (!candidate.IsAlive) continue;
            if (candidate.Name == name) return candidate;
            if (Find(candidate.Children, name) is { } found) return found;
        }
        // Null tells the caller one level up to go on with the next sibling; only the public
        // overload turns it into an exception.
        return null;
    }

    /// <summary>
    /// The id is also the object's name, so tests find the button by the same word that the popup's
    /// references use. All three components sit on one object, and the customized button refers to
    /// its own image and button by that id. The height is 100 and y is the offset from the anchor;
    /// in the Whoops panel the offsets lie 150 apart, which leaves a gap of 50 so that a tap hits
    /// one button only.
    /// </summary>
    private static string ButtonObject(string id, int y, bool active = true) => $$"""
        {
          "id": "{{id}}", "name": "{{id}}", "active": {{(active ? "true" : "false")}},
          "rect": { "anchoredPosition": [0, {{y}}], "sizeDelta": [400, 100] },
          "components": [
            { "type": "Platform.UI.Image" },
            { "type": "Platform.UI.Button", "fields": { "transition": "None" } },
            { "type": "Initial_CustomizedButton", "fields": { "image": { "ref": "{{id}}", "component": "Platform.UI.Image" }, "button": { "ref": "{{id}}", "component": "Platform.UI.Button" } } }
          ]
        }
        """;

    /// <summary>
    /// References are by id, names serve the lookups, so changing an id means changing each "ref"
    /// to it. The watchdog's whoopsPopup refers to the panel "whoopsPanel", not to the object with
    /// the popup component. The customer-service button and the toast panel start inactive, while
    /// the loading screen starts active. The Close object carries both button types, but the popup
    /// takes its Platform.UI.Button. In the toast part, "cbox" and "box" each serve as image and
    /// layout group, and "ctext" and "btext" as text and canvas group, so several fields point at
    /// one object.
    /// </summary>
    private static string Json(string name, string watchdogFields) => $$"""
        {
          "name": "{{name}}",
          "objects": [
            { "id": "hub", "name": "EventsManager", "components": [ { "type": "Initial_EventsManager" } ] },
            { "id": "main", "name": "MainManager", "components": [ { "type": "Initial_MainManager" } ] },
            { "id": "api", "name": "APIManager", "components": [ { "type": "Initial_APIManager" } ] },
            { "id": "popups", "name": "PopupsManager", "components": [ { "type": "Initial_PopupsManager" } ] },
            {
              "id": "canvas", "name": "Canvas",
              "components": [ { "type": "Platform.UI.Canvas" } ],
              "children": [
                {
                  "id": "whoops", "name": "Whoops",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Initial_WhoopsErrorPopup", "fields": {
                      "popupKey": "WHOOPS_ERROR",
                      "interactionGroup": { "ref": "whoopsPanel", "component": "Platform.UI.CanvasGroup" },
                      "baseContainer": { "ref": "whoopsPanel" },
                      "m_ExitButton": { "ref": "Exit", "component": "Initial_CustomizedButton" },
                      "m_RetryButton": { "ref": "Retry", "component": "Initial_CustomizedButton" },
                      "m_CSButton": { "ref": "CustomerService", "component": "Initial_CustomizedButton" },
                      "m_CloseButton": { "ref": "Close", "component": "Platform.UI.Button" },
                      {{NoMotion}} } } ],
                  "children": [
                    {
                      "id": "whoopsPanel", "name": "WhoopsPanel",
                      "rect": { "sizeDelta": [900, 1000] },
                      "components": [ { "type": "Platform.UI.CanvasGroup" } ],
                      "children": [ {{ButtonObject("Retry", 300)}}, {{ButtonObject("Exit", 150)}}, {{ButtonObject("CustomerService", 0, active: false)}}, {{ButtonObject("Close", -150)}} ]
                    }
                  ]
                },
                {
                  "id": "refresh", "name": "Refresh",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Initial_RefreshErrorPopup", "fields": {
                      "popupKey": "REFRESH_ERROR",
                      "interactionGroup": { "ref": "refreshPanel", "component": "Platform.UI.CanvasGroup" },
                      "baseContainer": { "ref": "refreshPanel" },
                      "refreshButton": { "ref": "RefreshButton", "component": "Initial_CustomizedButton" },
                      {{NoMotion}} } } ],
                  "children": [
                    {
                      "id": "refreshPanel", "name": "RefreshPanel",
                      "rect": { "sizeDelta": [900, 600] },
                      "components": [ { "type": "Platform.UI.CanvasGroup" } ],
                      "children": [ {{ButtonObject("RefreshButton", 0)}} ]
                    }
                  ]
                },
                {
                  "id": "cs", "name": "CustomerServiceStandIn",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "TestPopup", "fields": {
                      "popupKey": "CUSTOMER_SERVICE",
                      "interactionGroup": { "ref": "csPanel", "component": "Platform.UI.CanvasGroup" },
                      "baseContainer": { "ref": "csPanel" }, {{NoMotion}} } } ],
                  "children": [ { "id": "csPanel", "name": "CsPanel", "rect": { "sizeDelta": [10, 10] }, "components": [ { "type": "Platform.UI.CanvasGroup" } ] } ]
                },
                {
                  "id": "watchdog", "name": "Watchdog",
                  "components": [ { "type": "Initial_InternetCheckerManager", "fields": {
                      "loadingScreen": { "ref": "loading" }, "whoopsPopup": { "ref": "whoopsPanel" } {{watchdogFields}} } } ],
                  "children": [ { "id": "loading", "name": "LoadingScreen", "active": true } ]
                },
                {
                  "id": "toasts", "name": "Toasts",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Nortak.Preloader.Initial_ToastUIHandler", "fields": {
                      "m_Panel": { "ref": "panel" },
                      "m_CenterBoxImage": { "ref": "cbox", "component": "Platform.UI.Image" },
                      "m_CenterIconImage": { "ref": "cicon", "component": "Platform.UI.Image" },
                      "m_CenterBoxLayout": { "ref": "cbox", "component": "Platform.UI.VerticalLayoutGroup" },
                      "m_CenterTextGroup": { "ref": "ctext", "component": "Platform.UI.CanvasGroup" },
                      "m_CenterMessageText": { "ref": "ctext", "component": "Platform.Text.TextLabel" },
                      "m_BoxImage": { "ref": "box", "component": "Platform.UI.Image" },
                      "m_IconImage": { "ref": "bicon", "component": "Platform.UI.Image" },
                      "m_BoxLayout": { "ref": "box", "component": "Platform.UI.VerticalLayoutGroup" },
                      "m_TextGroup": { "ref": "btext", "component": "Platform.UI.CanvasGroup" },
                      "m_MessageText": { "ref": "btext", "component": "Platform.Text.TextLabel" },
                      "m_toastButton": { "ref": "box", "component": "Platform.UI.Button" } } } ],
                  "children": [
                    {
                      "id": "panel", "name": "ToastPanel", "active": false,
                      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      "children": [
                        { "id": "cbox", "name": "CenterBox", "rect": { "sizeDelta": [600, 300] },
                          "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.VerticalLayoutGroup" } ],
                          "children": [
                            { "id": "cicon", "name": "CenterIcon", "rect": { "sizeDelta": [80, 80] }, "components": [ { "type": "Platform.UI.Image" } ] },
                            { "id": "ctext", "name": "CenterText", "rect": { "sizeDelta": [500, 80] }, "components": [ { "type": "Platform.UI.CanvasGroup" }, { "type": "Platform.Text.TextLabel" } ] }
                          ] },
                        { "id": "box", "name": "Box", "rect": { "sizeDelta": [600, 200] },
                          "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.VerticalLayoutGroup" }, { "type": "Platform.UI.Button" } ],
                          "children": [
                            { "id": "bicon", "name": "Icon", "rect": { "sizeDelta": [80, 80] }, "components": [ { "type": "Platform.UI.Image" } ] },
                            { "id": "btext", "name": "Message", "rect": { "sizeDelta": [500, 80] }, "components": [ { "type": "Platform.UI.CanvasGroup" }, { "type": "Platform.Text.TextLabel" } ] }
                          ] }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        }
        """;
}
