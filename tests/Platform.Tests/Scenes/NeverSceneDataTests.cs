/*
 * Loads a scene that tries to set three protected fields and one ordinary field of the same
 * component. The load must succeed, leave the protected fields at their defaults and warn about
 * each by name.
 */
namespace Platform.Tests.Scenes;

public sealed class NeverSceneDataTests
{
    [Fact]
    public void A_scene_setting_fields_marked_never_scene_data_loads_without_them_with_one_warning_for_each()
    {
        var (engine, source) = MemorySceneSource.StartEngine();
        using var _ = engine;
        using var log = CaptureLogSink.Attach();
        source.Add("Secrets.scene.json", """
            { "objects": [ { "name": "Holder", "components": [ { "type": "SecretHolder", "fields": {
              "publicSecret": "p-value", "privateSecret": "q-value", "label": "kept", "fixedSecret": "f-value"
            } } ] } ] }
            """);

        var scene = SceneManager.LoadScene("Secrets");

        var holder = scene.GetRootObjects().Single().GetComponent<SecretHolder>()!;
        Assert.Equal(("unset", "unset", "unset"), holder.Secrets);
        // The ordinary field is still applied, so a refused neighbour does not discard the rest of
        // the component's fields.
        Assert.Equal("kept", holder.label);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        foreach (var field in new[] { "publicSecret", "privateSecret", "fixedSecret" })
            Assert.Single(warnings, w => w.StartsWith("Secrets.scene.json: ", StringComparison.Ordinal) && w.Contains($"'{field}' on SecretHolder"));
        // Each refused value in the scene ends in "-value", so this one search shows that no log
        // entry repeats any of them.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("-value"));
    }
}
