namespace Arcade.Engine.Rendering;

/// <summary>The sprites, tilemaps and particle systems one camera sees, in the order they are drawn: sorting layer,
/// then order within the layer, then distance (farther first, so something nearer the camera is drawn in front), then
/// the order they went live. Built again each frame into kept storage, so it allocates nothing in steady play.</summary>
public sealed class DrawList2D
{
    // A cached delegate: sorting a span with it allocates nothing.
    private static readonly Comparison<DrawItem2D> Compare = static (a, b) =>
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Sequence.CompareTo(b.Sequence);
    };

    private DrawItem2D[] _items = new DrawItem2D[256];

    /// <summary>How many renderers are in the list.</summary>
    public int Count { get; private set; }

    /// <summary>The renderers in drawing order.</summary>
    public ReadOnlySpan<DrawItem2D> Items => new(_items, 0, Count);

    /// <summary>Collects and sorts what <paramref name="camera"/> sees of <paramref name="registry"/> (by its culling
    /// mask; sprites without a picture and particle systems without particles are left out).</summary>
    public void Build(Camera camera, RenderRegistry registry)
    {
        Count = 0;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var sprites = registry.SpriteRenderers;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.sprite is null || !Sees(camera, s)) continue;
            Add(DrawKind2D.Sprite, i, s.SortingLayerIndex, s.sortingOrder, Distance(s, eye, forward), s.DrawSequence);
        }
        var maps = registry.Tilemaps;
        for (int i = 0; i < maps.Count; i++)
        {
            var m = maps[i];
            if (!Sees(camera, m)) continue;
            Add(DrawKind2D.Tilemap, i, m.SortingLayerIndex, m.sortingOrder, Distance(m, eye, forward), m.DrawSequence);
        }
        var systems = registry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.ParticleCount == 0 || !Sees(camera, p)) continue;
            Add(DrawKind2D.Particles, i, p.SortingLayerIndex, p.sortingOrder, Distance(p, eye, forward), p.DrawSequence);
        }
        var texts = registry.WorldTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.text.Length == 0 || !Sees(camera, t)) continue;
            Add(DrawKind2D.Text, i, t.SortingLayerIndex, t.sortingOrder, Distance(t, eye, forward), t.DrawSequence);
        }
        if (Count > 1) _items.AsSpan(0, Count).Sort(Compare);
    }

    /// <summary>True when the camera's culling mask includes the renderer's object layer.</summary>
    public static bool Sees(Camera camera, Component c) => (camera.cullingMask & (1 << (c.SceneObject.Layer & 31))) != 0;

    private static float Distance(Component c, System.Numerics.Vector3 eye, System.Numerics.Vector3 forward)
        => System.Numerics.Vector3.Dot(c.Transform.Position - eye, forward);

    private void Add(DrawKind2D kind, int index, int layer, int order, float distance, long sequence)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new DrawItem2D(kind, index, layer, order, distance, sequence);
    }
}
