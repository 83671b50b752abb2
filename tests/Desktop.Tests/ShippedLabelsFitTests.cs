using System.Numerics;
using Desktop.Demos;
using Platform;
using Platform.Modules;
using Platform.Packages;
using Platform.Text;
using Platform.UI;

namespace Desktop.Tests;

/// <summary>Every label of the shipped scenes that shrinks to fit, in every language the shell speaks.</summary>
public sealed class ShippedLabelsFitTests
{
    [Fact]
    public void Every_label_marked_to_fit_fits_its_box_in_every_shipped_scene_and_language()
    {
        using (TestEngine.Start())
        {
            ComponentTypes.Register(typeof(LanguageDemoDriver).Assembly);
            ComponentTypes.Register(typeof(Initial_LanguageHandler).Assembly);
            LoadLauncherModule();
        }
        ISceneSource[] sources =
        [
            new DirectorySceneSource(Path.Combine(AppContext.BaseDirectory, "Content")),
            new DirectorySceneSource(Path.Combine(AppContext.BaseDirectory, "LauncherScenes")),
        ];
        var problems = new List<string>();
        var marked = new HashSet<string>();
        foreach (var source in sources)
        {
            Assert.NotEmpty(source.ScenePaths);
            foreach (var path in source.ScenePaths)
            {
                using var engine = TestEngine.Start();
                SceneManager.AddSource(source);
                var scene = SceneManager.LoadScene(path);
                // The first scene's managers move their object to the scene that outlives scene loads.
                var objects = scene.GetRootObjects().Concat(engine.Graph.KeptScene.GetRootObjects()).SelectMany(Descendants).ToList();
                var sizes = OwnSizes(objects);
                var handlers = objects.SelectMany(static o => o.GetComponents<Initial_LanguageHandler>()).ToList();
                var labels = objects.SelectMany(static o => o.GetComponents<TextLabel>()).Where(static l => l.ShrinkToFit is not null).ToList();
                foreach (var language in Enum.GetValues<Initial_Language>())
                {
                    foreach (var handler in handlers) handler.SetLanguage(language);
                    foreach (var label in labels)
                    {
                        var where = $"{path} {Name(label.SceneObject)}";
                        marked.Add(where);
                        if (!sizes.TryGetValue(label.SceneObject, out var size) || size.X <= 0 || size.Y <= 0)
                        {
                            problems.Add($"{where}: no box to fit (not in a canvas, or of no size)");
                            continue;
                        }
                        // Drawn at rest: a rectangle of its own size; the fit never depends on scales.
                        label.DrawInto(new DrawList(), new Rect(0, 0, size.X, size.Y), 1f);
                        if (!label.Fits)
                            problems.Add($"{where} [{language}]: \"{label.Text}\" does not fit {size.X}x{size.Y} at size {label.AppliedFontSize} ({label.LineCount} lines)");
                    }
                }
            }
        }

        Assert.Empty(problems);
        // The shipped buttons and popup headers of the first scene, the demos' buttons and the launcher's texts.
        Assert.True(marked.Count >= 25, $"only {marked.Count} labels shrink to fit: {string.Join(", ", marked)}");
    }

    // The launcher scene names the module's components, so the module must be loaded (and trusted) first.
    private static void LoadLauncherModule()
    {
        var module = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "cdn", "kestro", "utilities"), "*.dll.bytes").Single();
        var bytes = File.ReadAllBytes(module);
        using var key = SigningKey.Generate();
        var result = ModuleLoader.Load(Path.GetFileName(module), bytes, key.Sign(bytes), key.PublicKey);
        Assert.True(result.Succeeded, result.Error);
    }

    /// <summary>
    /// Each object's size in its own units, laid out from its root canvas as the layout would, layout groups and
    /// aspect fitters included, whether the object is active or not.
    /// </summary>
    private static Dictionary<SceneObject, Vector2> OwnSizes(IEnumerable<SceneObject> objects)
    {
        var sizes = new Dictionary<SceneObject, Vector2>();
        foreach (var obj in objects)
        {
            if (obj.GetComponent<Canvas>() is { IsRootCanvas: true } canvas) LayOut(obj, canvas.ReferenceResolution, sizes);
        }
        return sizes;
    }

    private static void LayOut(SceneObject obj, Vector2 size, Dictionary<SceneObject, Vector2> sizes)
    {
        sizes[obj] = size;
        obj.GetComponent<VerticalLayoutGroup>()?.Arrange(size);
        foreach (var child in obj.Children)
        {
            child.GetComponent<AspectRatioFitter>()?.Fit(size);
            LayOut(child, child.RectTransform.SizeIn(size), sizes);
        }
    }

    private static string Name(SceneObject obj) => obj.Parent is { } parent ? $"{Name(parent)}/{obj.Name}" : obj.Name;

    private static IEnumerable<SceneObject> Descendants(SceneObject root) => [root, .. root.Children.Where(static c => c.IsAlive).SelectMany(Descendants)];
}
