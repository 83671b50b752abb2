/*
 * Checks how a curve is evaluated between and beyond its keys, how it serves as the ease of a
 * tween, and how it is read from a scene file. The evaluation tests build curves directly, while
 * the tween test steps a test engine. The scene tests write a temporary scene through WriteScene,
 * load it with SceneManager and delete the folder in a finally block, so it goes even when an
 * assertion fails.
 */
using Platform.Tweens;

namespace Platform.Tests.Tweens;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 0f)]
    public void Keys_without_tangents_are_joined_by_straight_lines_and_the_ends_hold(float time, float expected)
    {
        // The keys are passed out of time order on purpose; the second assertion shows that the
        // curve sorts them. Time 0.25 lies halfway between (0, 0) and (0.5, 1), which gives 0.5.
        var curve = new Curve(new Keyframe(1, 0), new Keyframe(0, 0), new Keyframe(0.5f, 1));

        Assert.Equal(expected, curve.Evaluate(time), 5);
        Assert.Equal([0f, 0.5f, 1f], curve.Keys.Select(k => k.Time));
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Keys_with_flat_tangents_give_a_smooth_step(float time, float expected)
    {
        // Zero slopes at both ends reduce the cubic to 3t² - 2t³; at 0.25 that is 0.1875 - 0.03125
        // = 0.15625.
        var curve = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void A_curve_eases_a_tween_over_its_keys_from_first_to_last_time_and_may_overshoot()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var curve = new Curve(new Keyframe(0, 0), new Keyframe(1, 1.5f), new Keyframe(2, 1));
        // The curve's key times span 0 to 2 and are stretched over the one-second tween. At 0.5 s
        // it is read at time 1, where 1.5 gives 15, beyond the end value of 10.
        Tween.Float(0, 10, 1, v => value = v).SetEase(curve);

        engine.Frames(5, 0.1f);
        Assert.Equal(15f, value, 3);
        engine.Frames(5, 0.1f);
        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void A_scene_field_of_type_curve_reads_a_list_of_keys()
    {
        using var engine = TestEngine.Start();
        var folder = WriteScene("""[[0, 0], [0.5, 1.2], [1, 1, 0.5, 0]]""");
        try
        {
            SceneManager.AddSource(new DirectorySceneSource(folder));
            var scene = SceneManager.LoadScene("CurveScene");

            var curve = scene.GetRootObjects()[0].GetComponent<CurveHolder>()!.curve!;
            // Two-number keys get the slopes of their neighbouring segments: 1.2 / 0.5 = 2.4
            // before the middle key and (1 - 1.2) / 0.5 = -0.4 after it. The four-number key keeps
            // its own tangents, 0.5 and 0.
            Assert.Equal([new Keyframe(0, 0, 0, 2.4f), new Keyframe(0.5f, 1.2f, 2.4f, -0.4f), new Keyframe(1, 1, 0.5f, 0)],
                curve.Keys.Select(k => k with { InTangent = MathF.Round(k.InTangent, 4), OutTangent = MathF.Round(k.OutTangent, 4) }));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The forms are an object instead of a list, a list without keys, keys of one and of three
    /// numbers, and a key holding text.
    /// </summary>
    [Theory]
    [InlineData("""{"time": 0}""")]
    [InlineData("""[]""")]
    [InlineData("""[[0]]""")]
    [InlineData("""[[0, 1, 2]]""")]
    [InlineData("""[[0, "one"]]""")]
    public void A_malformed_curve_in_a_scene_is_a_load_error_naming_the_field(string form)
    {
        using var engine = TestEngine.Start();
        var folder = WriteScene(form);
        try
        {
            SceneManager.AddSource(new DirectorySceneSource(folder));

            var error = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("CurveScene"));
            Assert.Contains("curve", error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns a new folder that the caller must delete. The GUID keeps tests from sharing one, and
    /// the file name before ".scene.json" is the name passed to LoadScene.
    /// </summary>
    private static string WriteScene(string curveForm)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestro-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "CurveScene.scene.json"), $$$"""
            {"name": "CurveScene", "objects": [
              {"id": "a", "name": "A", "components": [{"type": "{{{typeof(CurveHolder).FullName}}}", "fields": {"curve": {{{curveForm}}}}}]}
            ]}
            """);
        return folder;
    }
}
