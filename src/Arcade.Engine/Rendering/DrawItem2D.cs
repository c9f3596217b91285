namespace Arcade.Engine.Rendering;

/// <summary>One 2D renderer in a <see cref="DrawList2D"/>: which kind it is and where it sits in its registry list.</summary>
public readonly struct DrawItem2D
{
    internal DrawItem2D(DrawKind2D kind, int index, int layer, int order, float distance, long sequence)
    {
        Kind = kind;
        Index = index;
        Layer = layer;
        Order = order;
        Distance = distance;
        Sequence = sequence;
    }

    /// <summary>Sprite, tilemap or particle system.</summary>
    public DrawKind2D Kind { get; }

    /// <summary>The renderer's position in its <see cref="RenderRegistry"/> list.</summary>
    public int Index { get; }

    /// <summary>Its sorting layer's position, back to front.</summary>
    public int Layer { get; }

    /// <summary>Its order within the layer.</summary>
    public int Order { get; }

    /// <summary>Its distance in front of the camera along the view direction; farther is drawn first.</summary>
    public float Distance { get; }

    /// <summary>When it went live: the last tie-break, so equal keys keep a steady order.</summary>
    public long Sequence { get; }
}
