using System.Numerics;
using Arcade.Engine;

namespace Arcade.Kits.Shooter;

/// <summary>Scrolls a background along the world's depth (z) at <see cref="scrollSpeed"/> and wraps it every
/// <see cref="tileSizeZ"/>, so a strip of identical tiles one tile apart looks endless. When <see cref="tile"/> is
/// set, <see cref="tileCount"/> copies of it are laid out under this object at start, one tile apart.</summary>
public class BackgroundScroller : Component
{
    /// <summary>World units per second along z; negative scrolls towards the player.</summary>
    public float scrollSpeed = -0.25f;

    /// <summary>The length of one tile along z: the distance after which the picture repeats.</summary>
    public float tileSizeZ = 30f;

    /// <summary>Optional tile template laid out under this object at start.</summary>
    public SceneObject? tile;

    /// <summary>How many tiles to lay out when <see cref="tile"/> is set.</summary>
    public int tileCount = 2;

    private Vector3 _startPosition;
    private float _startTime;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        _startPosition = Transform.Position;
        _startTime = Clock.Time;
        if (tile is null) return;
        for (int k = 0; k < tileCount; k++)
        {
            var copy = SceneObject.Spawn(tile, Transform);
            copy.Transform.LocalPosition = new Vector3(0f, 0f, k * tileSizeZ);
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        Transform.Position = _startPosition + new Vector3(0f, 0f, Offset(Clock.Time - _startTime, scrollSpeed, tileSizeZ));
    }

    /// <summary>Where the strip stands after <paramref name="elapsed"/> seconds: the distance scrolled wrapped into
    /// one tile, so it jumps back by exactly a tile (invisibly) instead of running away.</summary>
    public static float Offset(float elapsed, float speed, float tileSize)
    {
        if (tileSize <= 0f) return 0f;
        // Wrapped into (-tile, 0]: the tiles lie ahead of the start, so the first one always covers the start.
        float d = elapsed * speed;
        return d - MathF.Ceiling(d / tileSize) * tileSize;
    }
}
