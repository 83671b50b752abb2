/*
 * Builds a throwaway scene on disk and loads it through the engine's normal scene loading, so
 * widget tests run against real objects. Load puts the stock and caller's sprites together, has
 * Json compose the scene text, and lets the constructor write both to a temporary folder and
 * register that folder with SceneManager before the scene is loaded by name. Tests then reach
 * objects through the static Find and Get, which search whatever scene is active rather than a
 * particular instance. Disposing the instance unregisters the source and deletes the folder, so it
 * should outlive the test's use of the scene.
 */
using Platform;

/// <summary>
/// A scene folder for the widget tests: the hub, a canvas with a control beneath a loading overlay, the
/// overlay's icon, a free-standing animation, a toast handler with its panel, and sprite files of chosen
/// sizes (flat-coloured TGA images).
/// </summary>
internal sealed class WidgetScene : IDisposable
{
    /// <summary>
    /// Shared by the scene's file name, the "name" inside its JSON and the LoadScene call, so the
    /// three stay in step.
    /// </summary>
    public const string Name = "Widgets";

    /// <summary>
    /// The fresh GUID gives each instance its own folder, so scenes built at the same time don't
    /// overwrite or delete each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestro-widgets", Guid.NewGuid().ToString("N"));
    private readonly DirectorySceneSource source;

    /// <summary>
    /// Writes the files first and registers the source last, so SceneManager is never handed a
    /// folder that is still being filled.
    /// </summary>
    private WidgetScene(string json, IEnumerable<(string Name, int Width, int Height)> sprites)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Name + ".scene.json"), json);
        // Sprites are written in sequence and WriteAllBytes overwrites, so the last entry with a
        // given name wins.
        foreach (var (name, width, height) in sprites) File.WriteAllBytes(Path.Combine(folder, name), Tga(width, height));
        source = new DirectorySceneSource(folder);
        SceneManager.AddSource(source);
    }

    /// <summary>The frame files f0.tga to f9.tga (8×8); the toast icons are check.tga, error.tga and logo.tga (4×4).</summary>
    public static readonly string[] FrameNames = Enumerable.Range(0, 10).Select(i => $"f{i}.tga").ToArray();

    /// <summary>
    /// Loads the scene and runs the frame of its start steps. <paramref name="animation"/> and
    /// <paramref name="icon"/> add fields to the two animation handlers; <paramref name="extra"/> adds objects to the canvas.
    /// </summary>
    public static WidgetScene Load(Engine engine, string animation = "", string icon = "", string extra = "", bool hub = true,
        params (string Name, int Width, int Height)[] sprites)
    {
        // Fixes the screen size before loading, so layout doesn't depend on a size left by an
        // earlier test.
        Screen.Set(1080, 1920);
        // The caller's sprites come last so that they can replace stock ones: passing ("f0.tga",
        // 16, 4) leaves a 16×4 f0.tga instead of the 8×8 one.
        var all = FrameNames.Select(n => (n, 8, 8)).Concat([("check.tga", 4, 4), ("error.tga", 4, 4), ("logo.tga", 4, 4)]).Concat(sprites);
        var scene = new WidgetScene(Json(animation, icon, extra, hub), all);
        SceneManager.LoadScene(Name);
        engine.Frames(1);
        return scene;
    }

    /// <summary>
    /// Builds a JSON array of asset references for a sprite list: Frames(2) gives [{ "asset":
    /// "f0.tga" }, { "asset": "f1.tga" }] and Frames(0) gives []. Take stops at the end of
    /// FrameNames, so a count above 10 still yields ten entries.
    /// </summary>
    public static string Frames(int count) => "[" + string.Join(", ", FrameNames.Take(count).Select(n => $"{{ \"asset\": \"{n}\" }}")) + "]";

    /// <summary>
    /// Looks up by the "name" value, such as "CenterBox", not the "id" that the JSON references
    /// use. A missing object throws here with its name, so a test fails at the lookup; a scene must
    /// already be active.
    /// </summary>
    public static SceneObject Find(string name) => Find(SceneManager.ActiveScene!.GetRootObjects(), name)
        ?? throw new InvalidOperationException($"No object {name}.");

    /// <summary>
    /// A missing object throws in Find, but a missing component isn't checked here: the ! only
    /// quiets the compiler.
    /// </summary>
    public static T Get<T>(string name) where T : Component => Find(name).GetComponent<T>()!;

    /// <summary>
    /// Depth-first search that tests an object before its children and returns the first match, so
    /// with duplicate names the earlier one in that order wins.
    /// </summary>
    private static SceneObject? Find(IEnumerable<SceneObject> objects, string name)
    {
        foreach (var obj in objects)
        {
            // Skips a destroyed object together with its whole subtree. Only IsAlive is tested,
            // not the active state, so the initially inactive "Panel" isn't filtered out.
            if (!obj.IsAlive) continue;
            if (obj.Name == name) return obj;
            if (Find(obj.Children, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// The $$ prefix makes single braces literal JSON and double braces the insertions. The hub
    /// entry carries its own trailing comma, so leaving it out keeps the array valid. The icon
    /// handler already has three frames in m_Sprites, while the free-standing one has none unless
    /// the animation argument supplies them.
    /// </summary>
    private static string Json(string animation, string icon, string extra, bool hub) => $$"""
        {
          "name": "{{Name}}",
          "objects": [
            {{(hub ? """{ "id": "hub", "name": "Hub", "components": [ { "type": "Initial_EventsManager" } ] },""" : "")}}
            {
              "id": "canvas", "name": "Canvas",
              "components": [ { "type": "Platform.UI.Canvas" } ],
              "children": [
                {
                  "id": "beneath", "name": "Beneath",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.Button" } ]
                },
                {
                  "id": "anim", "name": "Animation",
                  "rect": { "sizeDelta": [100, 100] },
                  "components": [
                    { "type": "Platform.UI.Image", "fields": { "raycastTarget": false } },
                    { "type": "Initial_SpritesAnimationHandler", "fields": { "m_Image": { "ref": "anim", "component": "Platform.UI.Image" } {{Comma(animation)}} } }
                  ]
                },
                {
                  "id": "overlay", "name": "Overlay",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [
                    { "type": "Platform.UI.CanvasGroup" },
                    { "type": "Initial_LoadingOverlay", "fields": {
                        "canvasGroup": { "ref": "overlay", "component": "Platform.UI.CanvasGroup" },
                        "iconAnimation": { "ref": "icon", "component": "Initial_SpritesAnimationHandler" } } }
                  ],
                  "children": [
                    {
                      "id": "catcher", "name": "Catcher",
                      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      "components": [ { "type": "Platform.UI.Image", "fields": { "color": "#00000000" } } ]
                    },
                    {
                      "id": "icon", "name": "Icon",
                      "rect": { "sizeDelta": [120, 120] },
                      "components": [
                        { "type": "Platform.UI.Image", "fields": { "raycastTarget": false } },
                        { "type": "Initial_SpritesAnimationHandler", "fields": {
                            "m_Image": { "ref": "icon", "component": "Platform.UI.Image" }, "m_Sprites": {{Frames(3)}} {{Comma(icon)}} } }
                      ]
                    }
                  ]
                },
                {
                  "id": "toasts", "name": "Toasts",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Nortak.Preloader.Initial_ToastUIHandler", "fields": {
                      "m_Panel": { "ref": "panel" },
                      "m_CheckIcon": { "asset": "check.tga" }, "m_ErrorIcon": { "asset": "error.tga" }, "m_LogoIcon": { "asset": "logo.tga" },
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
                      "id": "panel", "name": "Panel", "active": false,
                      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      "children": [
                        {
                          "id": "cbox", "name": "CenterBox",
                          "rect": { "sizeDelta": [600, 300], "anchoredPosition": [0, 100] },
                          "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.VerticalLayoutGroup" } ],
                          "children": [
                            { "id": "cicon", "name": "CenterIcon", "rect": { "sizeDelta": [80, 80] }, "components": [ { "type": "Platform.UI.Image" } ] },
                            { "id": "ctext", "name": "CenterText", "rect": { "sizeDelta": [500, 80] },
                              "components": [ { "type": "Platform.UI.CanvasGroup" }, { "type": "Platform.Text.TextLabel" } ] }
                          ]
                        },
                        {
                          "id": "box", "name": "Box",
                          "rect": { "sizeDelta": [600, 120] },
                          "components": [ { "type": "Platform.UI.Image" }, { "type": "Platform.UI.VerticalLayoutGroup" }, { "type": "Platform.UI.Button" } ],
                          "children": [
                            { "id": "bicon", "name": "BoxIcon", "rect": { "sizeDelta": [60, 60] }, "components": [ { "type": "Platform.UI.Image" } ] },
                            { "id": "btext", "name": "BoxText", "rect": { "sizeDelta": [300, 60] },
                              "components": [ { "type": "Platform.UI.CanvasGroup" }, { "type": "Platform.Text.TextLabel" } ] }
                          ]
                        }
                      ]
                    }
                  ]
                }
                {{Comma(extra)}}
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Supplies the separator itself, so callers pass fields or objects without a leading comma,
    /// and an empty argument leaves no stray comma in the JSON.
    /// </summary>
    private static string Comma(string fields) => fields.Length == 0 ? "" : ", " + fields;

    /// <summary>
    /// Produces an 18-byte TGA header followed by four bytes per pixel, so an 8×8 image takes 18 +
    /// 256 = 274 bytes. Header bytes not set here stay zero.
    /// </summary>
    private static byte[] Tga(int width, int height)
    {
        var bytes = new byte[18 + width * height * 4];
        bytes[2] = 2; // uncompressed true colour
        // Width and height are 16-bit header fields at offsets 12 and 14, so each must fit in
        // 65535.
        BitConverter.TryWriteBytes(bytes.AsSpan(12), (ushort)width);
        BitConverter.TryWriteBytes(bytes.AsSpan(14), (ushort)height);
        // Bits per pixel, which must agree with the factor of 4 in the array size.
        bytes[16] = 32;
        bytes[17] = 8; // eight alpha bits
        // Sets every colour and alpha byte to 255, making each pixel opaque white.
        bytes.AsSpan(18).Fill(0xFF);
        return bytes;
    }

    public void Dispose()
    {
        // SceneManager is touched only while the engine runs, so a scene may be disposed after its
        // engine. The source goes before the folder it reads from.
        if (Engine.IsRunning) SceneManager.RemoveSource(source);
        // Removes this instance's GUID folder with its contents and leaves the shared parent,
        // which other scenes may be using.
        Directory.Delete(folder, recursive: true);
    }
}
