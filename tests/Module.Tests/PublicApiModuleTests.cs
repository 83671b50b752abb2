/*
 * Plays the part of a module that knows nothing but the public API: it registers its components,
 * supplies scenes from memory and runs them on a plain Engine. The hooks report to ModuleJournal,
 * whose lines are compared as one exact sequence. A second test uses reflection to keep that
 * position honest, since a friend grant to this assembly would let internals slip in unnoticed.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform;
using Platform.UI;

namespace Module.Tests;

public sealed class PublicApiModuleTests
{
    /// <summary>
    /// The panel's anchors span its parent and its size delta is zero, so its rect follows the
    /// canvas. The hook test relies on that to trigger OnRectChanged.
    /// </summary>
    private const string Lobby = """
        {
          "name": "Lobby",
          "objects": [
            { "name": "Manager", "components": [ { "type": "Module.Tests.ModuleManager" } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                "components": [ { "type": "Module.Tests.ModuleBehaviour", "fields": { "Tag": "Panel" } } ] } ] }
          ]
        }
        """;

    private const string Game = """{ "name": "Game", "objects": [ { "name": "Board" } ] }""";

    [Fact]
    public void The_module_sees_no_internals_of_the_engine_or_the_shell()
    {
        var self = typeof(PublicApiModuleTests).Assembly.GetName().Name;
        foreach (var assembly in new[] { typeof(Engine).Assembly, typeof(Initial_EventsManager).Assembly })
            Assert.DoesNotContain(assembly.GetCustomAttributes<InternalsVisibleToAttribute>(), grant => grant.AssemblyName == self);
    }

    [Fact]
    public void A_module_built_on_the_public_api_gets_every_hook_the_shell_overrides()
    {
        using var engine = new Engine();
        // Has to come before the load, because the scene names its components by type name.
        // Registering the assembly covers ModuleManager as well.
        ComponentTypes.Register(typeof(ModuleBehaviour).Assembly);
        SceneManager.AddSource(new ModuleScenes().Add("Lobby.scene.json", Lobby).Add("Game.scene.json", Game));
        var lobby = SceneManager.LoadScene("Lobby");
        engine.Step(1 / 60f);
        engine.Step(1 / 60f);

        var canvas = lobby.GetRootObjects().Single(o => o.Name == "Canvas");
        // A new reference resolution changes the canvas's layout and so the panel's rect, which
        // the next frame reports. That frame's Update adds no line, as the journal already ends in
        // "Panel.Update".
        canvas.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(720, 1280);
        engine.Step(1 / 60f);
        var panel = canvas.Children.Single();
        // No frame follows these calls, so OnDisable and OnDestroy must be written by the time the
        // Game scene is loaded.
        panel.SetActive(false);
        panel.Destroy();
        SceneManager.LoadScene("Game");

        Assert.Equal(
        [
            "Manager.OnAwake", "Manager.SurvivesSceneLoads", "Panel.Awake", "Panel.OnEnable",
            "Manager.Start", "Panel.Start", "Panel.Update", "Panel.OnRectChanged",
            "Panel.OnDisable", "Panel.OnDestroy",
        ], ModuleJournal.Lines);
        // The manager came with Lobby, which Game has replaced; it is still there because
        // SurvivesSceneLoads answered true.
        Assert.True(ModuleManager.Instance.SceneObject.IsKeptAcrossSceneLoads);
        Assert.True(ModuleManager.Instance.IsAlive);
    }
}
