/*
 * Checks how the launcher controller answers the event hub when game scenes load, reload and
 * unload. Start loads a small scene with the managers, a camera, a container and the controller,
 * runs one frame, and hands the pieces to the test. The tests raise events on
 * Initial_EventsManager and then look at whether the camera and container are active, at the
 * overlay calls and at the application's frame settings.
 */
using Platform;
using Platform.UI;

namespace Shell.Tests.Boot;

public sealed class LauncherControllerTests
{
    /// <summary>
    /// The controller finds the camera and container through the ids given here, while the tests
    /// look them up by name, so both have to stay in step.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Managers", "components": [ { "type": "Initial_EventsManager" }, { "type": "Initial_MainManager" } ] },
          { "id": "camera", "name": "Camera", "components": [ { "type": "Platform.UI.Camera" } ] },
          { "id": "container", "name": "Container" },
          { "name": "Controller", "components": [ { "type": "initial_LauncherController", "fields": {
              "launcherCamera": { "ref": "camera", "component": "Platform.UI.Camera" },
              "container": { "ref": "container", "component": "Platform.RectTransform" } } } ] }
        ] }
        """;

    /// <summary>
    /// The caller must dispose of the engine and the scenes. The tests declare the engine first, so
    /// the scenes are released before it.
    /// </summary>
    private static (Engine Engine, TemporaryScenes Scenes, SceneObject Camera, SceneObject Container, List<bool> Overlay) Start()
    {
        var engine = TestEngine.Start();
        var scenes = new TemporaryScenes(("Launcher", Scene));
        var scene = SceneManager.LoadScene("Launcher");
        engine.Step(1 / 60f);
        var overlay = new List<bool>();
        // The list is attached after the first frame, so it holds only overlay calls that the test
        // itself causes.
        Initial_EventsManager.Instance.OnToggleLoadingOverlay += overlay.Add;
        var roots = scene.GetRootObjects();
        return (engine, scenes, roots.Single(o => o.Name == "Camera"), roots.Single(o => o.Name == "Container"), overlay);
    }

    /// <summary>
    /// The empty id must work just like a named game.
    /// </summary>
    [Theory]
    [InlineData("slots")]
    [InlineData("")]
    public void A_game_scene_hides_the_launcher_and_its_unloading_brings_it_back_with_the_frame_settings(string gameId)
    {
        var (engine, scenes, camera, container, overlay) = Start();
        using var _ = engine;
        using var __ = scenes;
        var hub = Initial_EventsManager.Instance;

        hub.InvokeOnGameLoaded(gameId);
        Assert.False(camera.ActiveSelf);
        Assert.False(container.ActiveSelf);

        // These stand for a game that changed the frame settings; unloading has to put back 120
        // and -2.
        Application.TargetFrameRate = 30;
        Application.VSyncCount = 0;
        hub.InvokeOnGameSceneUnLoaded(gameId);
        Assert.True(camera.ActiveSelf);
        Assert.True(container.ActiveSelf);
        // One entry means the overlay was switched off once, at unloading, and that loading the
        // game did not touch it.
        Assert.Equal([false], overlay);
        Assert.Equal(120, Application.TargetFrameRate);
        Assert.Equal(-2, Application.VSyncCount);
    }

    /// <summary>
    /// On a reload the container stays hidden and the overlay is left alone, unlike on an unload.
    /// </summary>
    [Fact]
    public void A_reloaded_game_scene_brings_back_only_the_camera()
    {
        var (engine, scenes, camera, container, overlay) = Start();
        using var _ = engine;
        using var __ = scenes;
        var hub = Initial_EventsManager.Instance;

        hub.InvokeOnGameLoaded("a");
        hub.InvokeOnGameSceneReloaded("a");

        Assert.True(camera.ActiveSelf);
        Assert.False(container.ActiveSelf);
        Assert.Empty(overlay);
    }

    /// <summary>
    /// The unload handling does not depend on an earlier load: the overlay call and the frame rate
    /// of 120 come even though nothing was hidden.
    /// </summary>
    [Fact]
    public void Unloading_without_a_loaded_game_still_switches_the_overlay_off_and_reapplies_the_settings()
    {
        var (engine, scenes, camera, container, overlay) = Start();
        using var _ = engine;
        using var __ = scenes;
        Application.TargetFrameRate = 60;

        Initial_EventsManager.Instance.InvokeOnGameSceneUnLoaded("x");

        Assert.True(camera.ActiveSelf && container.ActiveSelf);
        Assert.Equal([false], overlay);
        Assert.Equal(120, Application.TargetFrameRate);
    }

    /// <summary>
    /// If the destroyed controller were still subscribed, the load event would switch the camera
    /// off.
    /// </summary>
    [Fact]
    public void The_controller_leaves_the_hub_when_it_is_destroyed()
    {
        var (engine, scenes, camera, _, _) = Start();
        using var __ = engine;
        using var ___ = scenes;
        SceneManager.ActiveScene!.GetRootObjects().Single(o => o.Name == "Controller").Destroy();

        Initial_EventsManager.Instance.InvokeOnGameLoaded("a");

        Assert.True(camera.ActiveSelf);
    }
}
