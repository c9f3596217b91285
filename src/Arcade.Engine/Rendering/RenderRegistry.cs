namespace Arcade.Engine.Rendering;

/// <summary>The render components that are enabled on active objects, kept by the components themselves as they are
/// enabled and disabled, so the backend walks only what is drawn instead of every object.</summary>
public sealed class RenderRegistry : WorldSystem
{
    /// <summary>Live cameras, in the order they were enabled (the backend sorts by depth).</summary>
    public RenderList<Camera> Cameras { get; } = new();

    /// <summary>Live lights.</summary>
    public RenderList<Light> Lights { get; } = new();

    /// <summary>Live mesh renderers.</summary>
    public RenderList<MeshRenderer> MeshRenderers { get; } = new();

    /// <summary>Live sprite renderers.</summary>
    public RenderList<SpriteRenderer> SpriteRenderers { get; } = new();

    /// <summary>Live tilemaps.</summary>
    public RenderList<Tilemap> Tilemaps { get; } = new();

    /// <summary>Live texts drawn in the world.</summary>
    public RenderList<WorldText> WorldTexts { get; } = new();

    /// <summary>Live particle systems.</summary>
    public RenderList<ParticleSystem> ParticleSystems { get; } = new();

    private readonly List<PixelPerfectView> _pixelViews = [];

    /// <summary>The live pixel-perfect setting (the last enabled), or null to draw at the screen's resolution.</summary>
    public PixelPerfectView? PixelPerfect => _pixelViews.Count > 0 ? _pixelViews[^1] : null;

    /// <summary>True to enlarge a pixel-perfect view by whole numbers only (even, crisp pixels; bars where the window
    /// does not fit a step); false, the default, to fill the window keeping the picture's shape, so a window of any
    /// size is used.</summary>
    public bool WholeNumberSteps { get; set; }

    internal void SetPixelPerfect(PixelPerfectView view, bool live)
    {
        _pixelViews.Remove(view);
        if (live) _pixelViews.Add(view);
    }

    private static long s_drawSequence;

    // One counter for every kind, since sprites, tilemaps and particles sort together.
    internal static long NextDrawSequence() => Interlocked.Increment(ref s_drawSequence);

    /// <summary>The registry of the world <paramref name="component"/> lives in.</summary>
    internal static RenderRegistry Of(Component component)
        => (component.SceneObject.World ?? World.RequireCurrent()).GetOrAddSystem<RenderRegistry>();
}
