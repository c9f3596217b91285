using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>What the flat renderers (sprites and tilemaps) share: where they sit in the draw order and how they move
/// with the camera.</summary>
public abstract class Renderer2D : Component, IRenderListMember
{
    /// <summary>Draw order within the sorting layer: higher is drawn later, on top.</summary>
    public int sortingOrder;

    /// <summary>The sorting layer this is drawn in, by name (see <see cref="SortingLayers"/>); empty means the first
    /// layer. The layer comes before <see cref="sortingOrder"/> in the draw order.</summary>
    [SortingLayerName]
    public string sortingLayer = "";

    private string? _layerName;
    private int _layerIndex, _layerVersion;

    /// <summary>The position of <see cref="sortingLayer"/> in the project's order, back to front (unknown names sort first).</summary>
    public int SortingLayerIndex => SortingLayers.Resolve(sortingLayer, ref _layerName, ref _layerIndex, ref _layerVersion);

    /// <summary>How far this moves with the camera, per axis: (1, 1) is fixed in the world, (0, 0) stays put on the
    /// screen, between is a background (or foreground, above 1) scrolling at that fraction of the camera's motion.</summary>
    public Vector2 parallax = Vector2.One;

    /// <summary>Repeat the picture side by side along x to fill the view, for backgrounds that scroll without end.</summary>
    public bool repeatX;

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>Increases each time a render component goes live: the tie-break for equal sorting orders, so drawing order stays steady.</summary>
    public long DrawSequence { get; private set; }

    long IRenderListMember.DrawSequence { get => DrawSequence; set => DrawSequence = value; }
}
