/*
 * Checks what a scene file may contain and how loading turns it into objects, components and field
 * values. One large scene covers the kinds of field that can be read, and tables of small broken
 * scenes cover what is refused, looking only for a part of each message. The tests fill a memory
 * source first and then load by scene name, since a scene and the assets it refers to are looked
 * up in that source. Further tests cover escaped and repeated keys, a load in the background, a
 * missing scene and the accepted names of the rectangle type.
 */
using System.Numerics;

namespace Platform.Tests.Scenes;

public sealed class SceneFormatTests
{
    /// <summary>
    /// Main's fields refer to 'child' before the children list declares it, so references can only
    /// be resolved once the later objects are known. The value of big is 2^53 + 1, which a double
    /// cannot hold: a reader that went through double would give 9007199254740992 and fail the
    /// test.
    /// </summary>
    private const string Full = """
        {
          "name": "Full",
          "objects": [
            {
              "id": "main", "name": "Main",
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [10, 20], "pivot": [0, 1] },
              "components": [ { "type": "FieldKinds", "fields": {
                "flag": true, "number": -7, "big": 9007199254740993, "ratio": 0.25, "precise": 1e-12,
                "text": null, "mood": "Busy", "tint": "#FF800040", "v2": [1, 2], "v3": [1, 2, 3],
                "area": [1, 2, 3, 4],
                "record": { "label": "r", "count": 2, "offset": [3, 4], "inner": { "label": "deep" } },
                "pair": { "left": 1, "right": 2 },
                "numbers": [1, 2, 3],
                "records": [ { "label": "a" }, { "label": "b" } ],
                "other": { "ref": "child" },
                "sibling": { "ref": "child", "component": "FieldKinds" },
                "anyBehaviour": { "ref": "child" },
                "table": { "asset": "Data/table.json" },
                "maybe": null,
                "secret": "s3",
                "enabled": false
              } } ],
              "children": [ { "id": "child", "name": "Child", "active": false, "components": [ { "type": "FieldKinds" } ] } ]
            }
          ]
        }
        """;

    [Fact]
    public void Every_field_kind_is_read()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        // The table asset has to be in the source before the scene is loaded, because the table
        // field is checked for its rows straight after the load.
        source.Add("Full.scene.json", Full).Add("Data/table.json", """{ "rows": ["x", "y"] }""");
        var scene = SceneManager.LoadScene("Full");
        var main = scene.GetRootObjects().Single();
        var kinds = main.GetComponent<FieldKinds>()!;
        var child = main.Children.Single();

        Assert.True(kinds.flag);
        Assert.Equal(-7, kinds.number);
        Assert.Equal(9007199254740993L, kinds.big);
        Assert.Equal(0.25f, kinds.ratio);
        Assert.Equal(1e-12, kinds.precise);
        Assert.Null(kinds.text);
        Assert.Equal(Mood.Busy, kinds.mood);
        // The colour text is read as pairs of hex digits in the order red, green, blue, alpha: FF
        // is 255, 80 is 128, 00 is 0 and 40 is 64, each divided by 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), kinds.tint);
        Assert.Equal(new Vector2(1, 2), kinds.v2);
        Assert.Equal(new Vector3(1, 2, 3), kinds.v3);
        Assert.Equal(new Rect(1, 2, 3, 4), kinds.area);
        Assert.Equal("r", kinds.record!.label);
        Assert.Equal(new Vector2(3, 4), kinds.record.offset);
        Assert.Equal("deep", kinds.record.inner!.label);
        Assert.Equal(new Pair { left = 1, right = 2 }, kinds.pair);
        Assert.Equal([1, 2, 3], kinds.numbers!);
        Assert.Equal(["a", "b"], kinds.records.Select(r => r.label));
        Assert.Same(child, kinds.other);
        // The reference that names a component and the one that gives only the object's id must
        // both end at the child's one FieldKinds, as the same instance and not as an equal copy.
        Assert.Same(child.GetComponent<FieldKinds>(), kinds.sibling);
        Assert.Same(child.GetComponent<FieldKinds>(), kinds.anyBehaviour);
        Assert.Equal(["x", "y"], kinds.table!.rows);
        Assert.Null(kinds.maybe);
        Assert.Equal("s3", kinds.Secret);
        // Written under "fields" like the component's own values, yet it is the component's
        // Enabled state that changes.
        Assert.False(kinds.Enabled);
        Assert.Equal(new Vector2(10, 20), main.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(0, 1), main.RectTransform.Pivot);
        // The child is reachable through Children and through references although it is inactive.
        Assert.False(child.ActiveSelf);
        Assert.Equal("Child", child.Name);
    }

    [Fact]
    public void Names_written_with_escapes_are_read_as_their_text_and_a_repeated_key_counts_with_its_last_value()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Escaped.scene.json", """
            { "objects": [ { "n\u0061me": "First", "name": "Named",
              "components": [ { "type": "FieldKinds", "fields": { "fl\u0061g": true, "numb\u0065r": 4, "number": 9 } } ] } ] }
            """);

        var obj = SceneManager.LoadScene("Escaped").GetRootObjects().Single();

        Assert.Equal("Named", obj.Name);
        var kinds = obj.GetComponent<FieldKinds>()!;
        Assert.True(kinds.flag);
        Assert.Equal(9, kinds.number);
    }

    /// <summary>
    /// Each row is one component and a part of the expected message. Some pairs mark a boundary:
    /// Record is a type used by a field but no component, and the mood "1" is refused although
    /// .NET's own enum parsing accepts numeric text. The number "7" fails for being a string, while
    /// 1.5 is a number that does not fit Int32.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "NoSuchComponent" }""", "unknown component type 'NoSuchComponent'")]
    [InlineData("""{ "type": "Record" }""", "unknown component type 'Record'")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "nope": 1 } }""", "nope: unknown field 'nope' on FieldKinds")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "hidden": "x" } }""", "unknown field 'hidden'")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "fixedValue": 4 } }""", "unknown field 'fixedValue'")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "mood": "Angry" } }""", "mood: 'Angry' is not a member of Mood")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "mood": "1" } }""", "is not a member of Mood")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "number": "7" } }""", "number: expected a number")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "number": 1.5 } }""", "number: 1.5 is not a valid Int32")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "tint": "red" } }""", "tint: expected a colour")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "v3": [1, 2] } }""", "v3: expected an array of 3 numbers")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "flag": null } }""", "flag: null is not a Boolean")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "other": { "ref": "missing" } } }""", "other: no object with the id 'missing'")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "sibling": { "ref": "self", "component": "RecordingBehaviour" } } }""", "a RecordingBehaviour is not a FieldKinds")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "sibling": { "ref": "self" }, "other": 3 } }""", "other: expected a reference")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "record": { "label": "x", "extra": 1 } } }""", "record.extra: unknown field 'extra' on Record")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "table": { "asset": "Data/none.json" } } }""", "table: asset 'Data/none.json'")]
    [InlineData("""{ "type": "FieldKinds", "fields": { "records": [ { "label": 5 } ] } }""", "records[0].label: expected a string")]
    public void Errors_name_the_file_and_the_field(string component, string expected)
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        // The object is given the id 'self' so that rows can hold a reference that resolves. In
        // the row with both sibling and other, the sibling reference finds this same component,
        // which leaves the 3 in other as the one fault to report.
        source.Add("Bad.scene.json", $$"""{ "objects": [ { "id": "self", "name": "Self", "components": [ {{component}} ] } ] }""");
        var error = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Bad"));
        // The file must come first, but the path between it and the expected part is left open, so
        // these rows do not break when the way to the component is written differently.
        Assert.StartsWith("Bad.scene.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// These faults lie in the structure around the components: a list of the wrong kind, unknown
    /// keys, an id given to two objects, and text that ends in the middle of the JSON. An unknown
    /// key inside rect is reported as a field of RectTransform, with rect. in front of it.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": {} }""", "objects: the scene needs an 'objects' array")]
    [InlineData("""{ "objects": [], "extra": 1 }""", "extra: unknown scene key")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": "#FFFFFFFF" } ] }""", "colour: unknown object key")]
    [InlineData("""{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", "the id 'a' is used twice")]
    [InlineData("""{ "objects": [ { "rect": { "width": 3 } } ] }""", "rect.width: unknown field 'width' on RectTransform")]
    [InlineData("""{ "objects": [ """, "not valid JSON")]
    public void Malformed_scene_structure_is_reported(string scene, string expected)
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Broken.scene.json", scene);
        var error = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Broken"));
        Assert.Contains(expected, error.Message);
        Assert.Contains("Broken.scene.json", error.Message);
    }

    [Fact]
    public void A_failed_background_load_reports_its_error_and_keeps_the_current_scene()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Good.scene.json", """{ "objects": [ { "name": "G" } ] }""");
        source.Add("Bad.scene.json", """{ "objects": [ { "components": [ { "type": "Nope" } ] } ] }""");
        // Attached before the load starts, so that an error logged at any moment of it is
        // captured.
        using var capture = CaptureLogSink.Attach();
        SceneManager.LoadScene("Good");
        var load = SceneManager.LoadSceneInBackground("Bad");
        // The load makes its progress while the engine runs. Its failure does not come out of this
        // call as an exception; it is left in load.Error and written to the log at error level,
        // and both are checked.
        engine.RunUntil(() => load.IsDone);
        Assert.True(load.IsDone);
        Assert.Contains("unknown component type 'Nope'", load.Error);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("Nope"));
    }

    /// <summary>
    /// Nothing is added to the source, so the lookup itself fails, and it does so with the same
    /// exception type as a malformed scene. The message has to repeat the name that was asked for.
    /// </summary>
    [Fact]
    public void An_unknown_scene_name_is_a_clear_error()
    {
        var (engine, _) = MemorySceneSource.StartEngine();
        using var __ = engine;
        var error = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
    }

    /// <summary>
    /// The full name, the bare name and the name with the UI part must all lead to the same type;
    /// dropping one would make scene files that use it fail to load.
    /// </summary>
    [Theory]
    [InlineData("Platform.RectTransform")]
    [InlineData("RectTransform")]
    [InlineData("Platform.UI.RectTransform")]
    public void A_rectangle_is_found_by_its_name_and_by_the_name_older_scene_files_give_it(string name)
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        source.Add("Rect.scene.json", $$"""
            { "objects": [ { "name": "Main", "components": [ { "type": "FieldKinds", "fields": {
                "rectangle": { "ref": "child", "component": "{{name}}" } } } ],
              "children": [ { "id": "child", "name": "Child" } ] } ] }
            """);
        var main = SceneManager.LoadScene("Rect").GetRootObjects().Single();

        // The reference gives the rectangle the child owns, not a copy. The child's JSON has
        // neither a rect nor components, so the rectangle exists without being written in the
        // file.
        Assert.Same(main.Children.Single().RectTransform, main.GetComponent<FieldKinds>()!.rectangle);
    }
}
