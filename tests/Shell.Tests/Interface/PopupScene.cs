/*
 * Builds JSON scenes for the popup tests and loads them into a running engine. A PopupSetup
 * describes one popup; Json turns a list of them into one scene text with the manager and a
 * canvas, and Load wraps that text as a temporary scene, loads it and runs a frame. The Popup
 * lookups work only after Load: the one by key asks the manager's registry, the one by setup
 * searches the canvas. The caller holds the TemporaryScenes that Load returns and disposes it.
 */
using Platform;

/// <summary>
/// Scene files with a popup manager and test popups on a canvas. Each popup has an overlay button, a panel with
/// its interaction group and a close button; <paramref name="Fields"/> adds or replaces fields of the popup;
/// <paramref name="Tag"/> tells apart two popups of one key.
/// </summary>
internal sealed record PopupSetup(string Key, string Fields = "", bool Overlay = true, bool Close = true, bool Fade = false, string Tag = "")
{
    /// <summary>
    /// VIP_LOUNGE with Tag "2" becomes pviplounge2. The overlay, panel and close ids are built on
    /// it, so two setups in one scene must differ in key or tag for their refs to stay apart.
    /// </summary>
    public string Id => "p" + Key.Replace("_", "").ToLowerInvariant() + Tag;

    public string ObjectName => $"Popup {Key}{Tag}";
}

internal static class PopupScene
{
    public const string Name = "Popups";

    /// <summary>Loads a scene with the manager and <paramref name="popups"/> and runs the frame of their start steps.</summary>
    public static TemporaryScenes Load(Engine engine, params PopupSetup[] popups)
    {
        // Tests count on this height: a positive start height is raised by one screen, so an
        // authored 200 becomes 200 + 1920 = 2120.
        Screen.Set(1080, 1920);
        var scenes = new TemporaryScenes((Name, Json(popups)));
        SceneManager.LoadScene(Name);
        engine.Frames(1);
        return scenes;
    }

    /// <summary>
    /// For a key with nothing registered the cast lets null through and the ! silences the
    /// compiler, so a test fails only where it first uses the popup.
    /// </summary>
    public static TestPopup Popup(Initial_EPopupKey key) => (TestPopup)Initial_PopupsManager.Instance.GetPopup(key)!;

    /// <summary>The popup of <paramref name="setup"/>, registered or not.</summary>
    public static TestPopup Popup(PopupSetup setup)
    {
        // Searches the canvas children by object name, not by key, so it also finds a popup that
        // the registry has dropped or replaced. Single throws if two share a name.
        var canvas = SceneManager.GetSceneByName(Name)!.GetRootObjects().Single(static o => o.Name == "Canvas");
        return canvas.Children.Single(o => o.Name == setup.ObjectName).GetComponent<TestPopup>()!;
    }

    public static string Json(params PopupSetup[] popups)
    {
        var objects = string.Join(",\n", popups.Select(PopupObject));
        return $$"""
            {
              "name": "{{Name}}",
              "objects": [
                { "id": "manager", "name": "PopupsManager", "components": [ { "type": "Initial_PopupsManager" } ] },
                {
                  "id": "canvas", "name": "Canvas",
                  "components": [ { "type": "Platform.UI.Canvas" } ],
                  "children": [ {{objects}} ]
                }
              ]
            }
            """;
    }

    private static string PopupObject(PopupSetup setup)
    {
        var id = setup.Id;
        var fields = new List<string>
        {
            $"\"popupKey\": \"{setup.Key}\"",
            $"\"interactionGroup\": {{ \"ref\": \"{id}-panel\", \"component\": \"Platform.UI.CanvasGroup\" }}",
            $"\"baseContainer\": {{ \"ref\": \"{id}-panel\" }}",
        };
        if (setup.Overlay) fields.Add($"\"overlayBackgroundButton\": {{ \"ref\": \"{id}-overlay\", \"component\": \"Platform.UI.Button\" }}");
        // Close = false leaves out only this reference; the Close object stays in the panel.
        // Overlay = false drops both reference and object.
        if (setup.Close) fields.Add($"\"closeButton\": {{ \"ref\": \"{id}-close\", \"component\": \"Initial_CustomizedButton\" }}");
        // Points to the same CanvasGroup as interactionGroup, so alpha and interactability sit on
        // one component.
        if (setup.Fade) fields.Add($"\"fadeContainer\": {{ \"ref\": \"{id}-panel\", \"component\": \"Platform.UI.CanvasGroup\" }}");
        // Raw JSON members without a comma at either end, because string.Join adds the separators.
        if (setup.Fields.Length > 0) fields.Add(setup.Fields);
        // The object text ends in a comma since the panel follows it in the children array; the
        // empty string keeps that array valid without an overlay.
        var overlay = setup.Overlay
            ? $$"""
                {
                  "id": "{{id}}-overlay", "name": "Overlay",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.Button", "fields": { "transition": "None" } } ]
                },
                """
            : "";
        return $$"""
            {
              "id": "{{id}}", "name": "{{setup.ObjectName}}",
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "TestPopup", "fields": { {{string.Join(", ", fields)}} } } ],
              "children": [
                {{overlay}}
                {
                  "id": "{{id}}-panel", "name": "Panel",
                  "rect": { "sizeDelta": [800, 600] },
                  "components": [ { "type": "Platform.UI.CanvasGroup" }, { "type": "Platform.UI.Image" } ],
                  "children": [
                    {
                      "id": "{{id}}-close", "name": "Close",
                      "rect": { "anchoredPosition": [300, 200], "sizeDelta": [120, 120] },
                      "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.Button" }, { "type": "Initial_CustomizedButton" } ]
                    }
                  ]
                }
              ]
            }
            """;
    }
}
