/*
 * Loads small faulty scenes from a memory source and compares the whole message of the resulting
 * SceneLoadException, so a change in wording, punctuation or path order fails here. Each test
 * starts an engine together with its source, adds the JSON under a file name, then loads it by
 * that name without the .scene.json ending. The first theory puts its fault in an object three
 * levels deep, the second at the top of the scene, and the last test in an asset file that the
 * scene refers to.
 */
namespace Platform.Tests.Scenes;

/// <summary>The whole text of scene errors: the file, then the path from the scene's root to the value, then the problem.</summary>
public sealed class SceneErrorPathTests
{
    /// <summary>
    /// Path to the innermost object of the scene built below. Its own name is left out because two
    /// cases, an unknown key and a name that is no string, are reported without it; the other rows
    /// start with (Item) themselves.
    /// </summary>
    private const string Item = "objects[0](Root).children[0](Panel).children[0]";

    /// <summary>
    /// Each row holds the text of the innermost object and the end of the message after Item. In
    /// the row with v3 set to [1, "x", 3], the faulty component is the second, so the path goes on
    /// with .components[1](FieldKinds); the "fields" key adds no step of its own, and v3[1] is the
    /// zero-based place of "x".
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Item", "colour": 1 }""", ".colour: unknown object key")]
    [InlineData("""{ "name": 5 }""", ".name: expected a string")]
    [InlineData("""{ "name": "Item", "active": "yes" }""", "(Item).active: expected true or false")]
    [InlineData("""{ "name": "Item", "id": "root" }""", "(Item).id: the id 'root' is used twice")]
    [InlineData("""{ "name": "Item", "rect": { "anchorMin": [0] } }""", "(Item).rect.anchorMin: expected an array of 2 numbers")]
    [InlineData("""{ "name": "Item", "children": {} }""", "(Item).children: expected an array")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds" }, {} ] }""", "(Item).components[1]: the component names no type")]
    [InlineData("""{ "name": "Item", "components": [ { "type": 3 } ] }""", "(Item).components[0].type: expected a string")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds", "field": {} } ] }""", "(Item).components[0].field: unknown component key")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds" }, { "type": "FieldKinds", "fields": { "v3": [1, "x", 3] } } ] }""",
        "(Item).components[1](FieldKinds).v3[1]: expected a number")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds", "fields": { "records": [ { "label": "a" }, { "inner": { "label": 5 } } ] } } ] }""",
        "(Item).components[0](FieldKinds).records[1].inner.label: expected a string")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds", "fields": { "numbers": [1, 2, "3"] } } ] }""",
        "(Item).components[0](FieldKinds).numbers[2]: expected a number (Int32)")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds", "fields": { "other": { "ref": "root", "extra": 1 } } } ] }""",
        "(Item).components[0](FieldKinds).other.extra: unknown reference key")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds", "fields": { "sibling": { "ref": "root", "component": "Nope" } } } ] }""",
        "(Item).components[0](FieldKinds).sibling.component: unknown component type 'Nope'")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds", "fields": { "sibling": { "ref": "root" } } } ] }""",
        "(Item).components[0](FieldKinds).sibling: object 'root' has no FieldKinds")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds", "fields": { "table": { "asset": 3 } } } ] }""",
        "(Item).components[0](FieldKinds).table.asset: expected a string")]
    [InlineData("""{ "name": "Item", "components": [ { "type": "FieldKinds", "fields": { "pair": { "left": true } } } ] }""",
        "(Item).components[0](FieldKinds).pair.left: expected a number (Int32)")]
    public void An_error_names_the_whole_path_to_the_value(string item, string expected)
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        // With two dollar signs only {{item}} is filled in and single braces stay JSON. The id
        // 'root' on the outermost object is what the rows about a repeated id and about references
        // depend on, and that object has no components, which is why a sibling reference to it
        // finds no FieldKinds.
        source.Add("P.scene.json", $$"""{ "name": "P", "objects": [ { "id": "root", "name": "Root", "children": [ { "name": "Panel", "children": [ {{item}} ] } ] } ] }""");

        var error = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("P"));

        Assert.Equal("P.scene.json: " + Item + expected, error.Message);
    }

    /// <summary>
    /// The path shrinks with what is known: objects[1](B) has a name to show, the number 3 in the
    /// list has only its index, and a file that is an array has no path at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "B", "id": 4 } ] }""", "Q.scene.json: objects[1](B).id: expected a string")]
    [InlineData("""{ "objects": [ 3 ] }""", "Q.scene.json: objects[0]: an object must be a JSON object")]
    [InlineData("""{ "objects": [], "extra": 1 }""", "Q.scene.json: extra: unknown scene key")]
    [InlineData("""[]""", "Q.scene.json: a scene file holds one JSON object")]
    public void Errors_at_the_top_of_the_scene_have_short_paths(string scene, string expected)
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Q.scene.json", scene);

        Assert.Equal(expected, Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Q")).Message);
    }

    /// <summary>
    /// The message begins with the asset's file instead of R.scene.json, and its path starts with a
    /// dot, unlike that of a top-level scene key. The exception is still a SceneLoadException, so
    /// callers of LoadScene need no second catch for this fault.
    /// </summary>
    [Fact]
    public void An_error_inside_a_data_asset_names_the_asset_and_its_field()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Data/bad.json", """{ "rows": 5 }""");
        source.Add("R.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "FieldKinds", "fields": { "table": { "asset": "Data/bad.json" } } } ] } ] }""");

        var error = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("R"));

        Assert.Equal("Data/bad.json: .rows: expected an array", error.Message);
    }
}
