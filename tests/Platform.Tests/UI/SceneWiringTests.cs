/*
 * Loads small JSON scenes from a temporary folder to check how the fields of interface components
 * are filled, namely a button's click listeners and an image's sprite and colour. A test starts an
 * engine, writes any image it needs under Sprites, and passes its JSON to Load, which stores it
 * and loads it by name. Listeners point at RectRecorder components, whose shared Calls list shows
 * which ran and in what order. The failure tests expect the load itself to throw, with a message
 * that tells where the problem is.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SceneWiringTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives each
    /// case a folder of its own, made in the constructor and removed in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestro-ui-tests", Guid.NewGuid().ToString("N"));

    public SceneWiringTests() => Directory.CreateDirectory(Path.Combine(folder, "Sprites"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The file name before ".scene.json" is the name the scene is loaded by. Tests call this with
    /// an engine already started, and an exception from the load passes through to them.
    /// </summary>
    private Scene Load(string json)
    {
        File.WriteAllText(Path.Combine(folder, "Test.scene.json"), json);
        SceneManager.AddSource(new DirectorySceneSource(folder));
        return SceneManager.LoadScene("Test");
    }

    /// <summary>
    /// The wired order differs from the order of the objects in the scene, so the result can only
    /// follow the onClick list. Record is a private method and label a private field, so the test
    /// also relies on scene data reaching both.
    /// </summary>
    [Fact]
    public void Scene_wired_listeners_run_in_order_before_code_listeners()
    {
        using var engine = TestEngine.Start();
        RectRecorder.Calls.Clear();
        var scene = Load("""
        {
          "name": "Test",
          "objects": [
            { "id": "first", "components": [ { "type": "RectRecorder", "fields": { "label": "first" } } ] },
            { "id": "second", "components": [ { "type": "RectRecorder", "fields": { "label": "second" } } ] },
            { "id": "button", "components": [
              { "type": "Image" },
              { "type": "Platform.UI.Button", "fields": { "transition": "None", "onClick": [
                { "target": { "ref": "second", "component": "RectRecorder" }, "method": "Record" },
                { "target": { "ref": "first", "component": "RectRecorder" }, "method": "Record" },
                { "target": { "ref": "second", "component": "RectRecorder" }, "method": "Record" }
              ] } }
            ] }
          ]
        }
        """);
        // Root objects come in the order of the JSON list, so index 2 is the button.
        var button = scene.GetRootObjects()[2].GetComponent<Button>()!;
        button.OnClick.AddListener(() => RectRecorder.Calls.Add("code"));

        button.OnClick.Invoke();

        Assert.Equal(ButtonTransition.None, button.Transition);
        // Entries holds the three listeners from the scene; the one added in code is not counted.
        Assert.Equal(3, button.OnClick.Entries.Count);
        Assert.Equal(["second", "first", "second", "code"], RectRecorder.Calls);

        // RemoveAllListeners drops only the code listener, so the next raise adds the three wired
        // calls to the four already there, making 7. Clear removes the wired ones too, and the
        // count stays at 7.
        button.OnClick.RemoveAllListeners();
        button.OnClick.Invoke();
        Assert.Equal(7, RectRecorder.Calls.Count);
        button.OnClick.Clear();
        button.OnClick.Invoke();
        Assert.Equal(7, RectRecorder.Calls.Count);
    }

    /// <summary>
    /// The wired method's exception reaches the caller of Invoke as it was thrown, since
    /// Assert.Throws accepts only the exact type. The single "a" in Calls shows that the third
    /// listener never ran.
    /// </summary>
    [Fact]
    public void A_failing_listener_ends_the_raise()
    {
        using var engine = TestEngine.Start();
        RectRecorder.Calls.Clear();
        var scene = Load("""
        { "name": "Test", "objects": [
          { "id": "a", "components": [ { "type": "RectRecorder", "fields": { "label": "a" } } ] },
          { "id": "b", "components": [ { "type": "Button", "fields": { "onClick": [
            { "target": { "ref": "a", "component": "RectRecorder" }, "method": "Record" },
            { "target": { "ref": "a", "component": "RectRecorder" }, "method": "Fail" },
            { "target": { "ref": "a", "component": "RectRecorder" }, "method": "Record" } ] } } ] }
        ] }
        """);
        var button = scene.GetRootObjects()[1].GetComponent<Button>()!;

        var error = Assert.Throws<InvalidOperationException>(button.OnClick.Invoke);
        Assert.Equal("a failed", error.Message);
        Assert.Equal(["a"], RectRecorder.Calls);
    }

    /// <summary>
    /// The cases are an unknown method, an unknown object id, an entry without a method, and an
    /// object where a list belongs. Each must stop the load with both the problem and the field
    /// name in the message.
    /// </summary>
    [Theory]
    [InlineData("""[ { "target": { "ref": "a", "component": "RectRecorder" }, "method": "Missing" } ]""", "no method 'Missing'")]
    [InlineData("""[ { "target": { "ref": "nobody", "component": "RectRecorder" }, "method": "Record" } ]""", "no object with the id 'nobody'")]
    [InlineData("""[ { "target": { "ref": "a", "component": "RectRecorder" } } ]""", "names no method")]
    [InlineData("""{ "method": "Record" }""", "expected a list of listeners")]
    public void A_bad_listener_list_fails_the_scene_load_with_its_place(string listeners, string problem)
    {
        using var engine = TestEngine.Start();
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON can stay as they are.
        var error = Assert.Throws<SceneLoadException>(() => Load($$"""
        { "name": "Test", "objects": [
          { "id": "a", "components": [ { "type": "RectRecorder" } ] },
          { "id": "b", "components": [ { "type": "Button", "fields": { "onClick": {{listeners}} } } ] }
        ] }
        """));
        Assert.Contains(problem, error.Message);
        Assert.Contains("onClick", error.Message);
    }

    [Fact]
    public void A_png_asset_becomes_the_sprite_of_an_image()
    {
        using var engine = TestEngine.Start();
        // Colours are computed from the position, so swapped rows or columns would show up in the
        // pixel check.
        File.WriteAllBytes(Path.Combine(folder, "Sprites", "bg.png"), PngFile.Encode(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255)));
        var scene = Load("""
        { "name": "Test", "objects": [
          { "components": [ { "type": "Image", "fields": { "sprite": { "asset": "Sprites/bg.png" }, "color": "#FF000080" } } ] },
          { "components": [ { "type": "Image", "fields": { "sprite": { "asset": "Sprites/bg.png" } } } ] }
        ] }
        """);
        var images = scene.GetRootObjects().Select(o => o.GetComponent<Image>()!).ToList();
        var sprite = images[0].Sprite!;

        Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(3, sprite.Texture.Width);
        // Row 1, column 2: (200, 200, 7, 255), rows from the top.
        const int at = (1 * 3 + 2) * 4;
        Assert.Equal(new byte[] { 200, 200, 7, 255 }, sprite.Texture.Pixels[at..(at + 4)]);
        // Two images naming the same asset share one sprite object.
        Assert.Same(sprite, images[1].Sprite);
        // The last colour byte is alpha: 0x80 is 128, and 128 / 255 is about 0.502, which equals
        // 0.5 at two decimals.
        Assert.Equal(0.5f, images[0].Color.A, 2);
    }

    [Fact]
    public void A_broken_png_fails_the_scene_load_naming_the_asset()
    {
        using var engine = TestEngine.Start();
        // The file exists, so the load fails over its seven bytes of content and not over a
        // missing asset.
        File.WriteAllBytes(Path.Combine(folder, "Sprites", "bad.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        var error = Assert.Throws<SceneLoadException>(() => Load("""
        { "name": "Test", "objects": [ { "components": [ { "type": "Image", "fields": { "sprite": { "asset": "Sprites/bad.png" } } } ] } ] }
        """));
        Assert.Contains("Sprites/bad.png", error.Message);
    }
}
