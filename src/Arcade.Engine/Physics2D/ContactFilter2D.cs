namespace Arcade.Engine.Physics2D;

/// <summary>Which colliders a query or a mover takes into account. The all-zero value takes every layer and
/// leaves triggers out.</summary>
public struct ContactFilter2D
{
    /// <summary>Bit n set: colliders on layer n count (read only when <see cref="useLayerMask"/> is set).</summary>
    public int layerMask;

    /// <summary>When false every layer counts.</summary>
    public bool useLayerMask;

    /// <summary>When true trigger colliders count too.</summary>
    public bool useTriggers;

    /// <summary>A filter for the layers of <paramref name="mask"/>.</summary>
    public static ContactFilter2D ForLayers(int mask, bool useTriggers = false) => new() { layerMask = mask, useLayerMask = true, useTriggers = useTriggers };

    /// <summary>Every layer; triggers only when asked for.</summary>
    public static ContactFilter2D Everything(bool useTriggers = false) => new() { useTriggers = useTriggers };

    /// <summary>The layers this filter takes, as a mask.</summary>
    public readonly int EffectiveMask => useLayerMask ? layerMask : -1;

    /// <summary>True when a collider on <paramref name="layer"/> that is (or is not) a trigger passes.</summary>
    public readonly bool Accepts(int layer, bool isTrigger) => (useTriggers || !isTrigger) && (EffectiveMask & (1 << (layer & 31))) != 0;
}
