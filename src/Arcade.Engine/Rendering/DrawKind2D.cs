namespace Arcade.Engine.Rendering;

/// <summary>The kinds of renderer that sort together in the 2D draw order.</summary>
public enum DrawKind2D : byte
{
    /// <summary>A <see cref="SpriteRenderer"/>.</summary>
    Sprite,

    /// <summary>A <see cref="Tilemap"/>.</summary>
    Tilemap,

    /// <summary>A <see cref="ParticleSystem"/>.</summary>
    Particles,

    /// <summary>A <see cref="WorldText"/>.</summary>
    Text,
}
