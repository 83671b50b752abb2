using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The root of a drawn interface: its rectangle is the reference resolution, scaled uniformly to fit the
/// window with bars on the sides that are left over. Nested canvases are drawn as part of their root.
/// </summary>
public sealed class Canvas : Behaviour, IRectSizeSource
{
    /// <summary>The reference resolution every canvas has unless its scene says otherwise.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    [SceneField] private Vector2 referenceResolution = DefaultReferenceResolution;
    [SceneField] private int sortOrder;
    [SceneField] private Camera? camera;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "A canvas needs a positive size.");
            referenceResolution = value;
            RectTransform.MarkLayoutDirty();
        }
    }

    /// <summary>Among canvases of the same camera, a higher order draws later, on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>The camera that draws this canvas; with none, the canvas draws on top of every camera.</summary>
    public Camera? Camera
    {
        get => camera;
        set => camera = value;
    }

    /// <summary>True when no enclosing object carries a canvas.</summary>
    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() is null;

    // A root canvas spans its reference resolution, whatever its parent.
    Vector2? IRectSizeSource.RectSize => IsRootCanvas ? referenceResolution : null;

    /// <summary>The uniform scale and offset that fit this canvas into a screen of the given size in pixels.</summary>
    public Letterbox LetterboxFor(int screenWidth, int screenHeight) => Letterbox.Fit(referenceResolution, screenWidth, screenHeight);

    protected override void Awake() => SceneObject.Graph.Engine.Layout.Add(this);

    protected override void OnDestroy() => SceneObject.Graph.Engine.Layout.Remove(this);
}
