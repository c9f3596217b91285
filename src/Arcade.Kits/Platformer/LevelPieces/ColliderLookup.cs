using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>The collider lookup service (one per world, made on first use): which colliders are one-way platforms and
/// which tile a collider stands for at a point (the kit's bullets ask it for the tile they hit). What a collider carries
/// is looked up once and remembered.</summary>
public class ColliderLookup : Component
{
    /// <summary>How far along the direction the point is moved into the tile it touches.</summary>
    public const float TileProbeDepth = 0.4f;

    private static ColliderLookup? s_Instance;

    private readonly Dictionary<Collider2D, (Tilemap? Map, SurfaceMarker? Marker)> _carried = new();

    /// <summary>The single instance; one is created on its own object when there is none.</summary>
    public static ColliderLookup Instance
    {
        get
        {
            if (s_Instance.Exists() && s_Instance.SceneObject.World == World.Current) return s_Instance;
            s_Instance = Find.Component<ColliderLookup>() ?? SceneObject.Create("ColliderLookup").AddComponent<ColliderLookup>();
            return s_Instance;
        }
    }

    /// <summary>Whether <paramref name="collider"/> carries an enabled one-way platform effector.</summary>
    public bool HasPlatformEffector(Collider2D collider) => collider.Exists() && collider.OneWayPlatform is not null;

    /// <summary>The one-way platform effector of <paramref name="collider"/>, or null.</summary>
    public OneWayPlatform2D? GetPlatformEffector(Collider2D collider) => collider.Exists() ? collider.OneWayPlatform : null;

    /// <summary>The tile <paramref name="collider"/> stands for at <paramref name="position"/> when met going
    /// <paramref name="direction"/>: for a tilemap's collider, the tile of the cell at the point moved
    /// <see cref="TileProbeDepth"/> units along the direction; for a collider with a <see cref="SurfaceMarker"/>, the
    /// marker's tile; otherwise none.</summary>
    public Tile? FindTileForOverride(Collider2D collider, Vector2 position, Vector2 direction)
    {
        if (!collider.Exists()) return null;
        if (!_carried.TryGetValue(collider, out var carried))
        {
            // A tile collider built from a tilemap names it; one given its cells directly sits beside its tilemap.
            var map = collider is TilemapCollider2D tiles ? tiles.tilemap ?? collider.GetComponent<Tilemap>() : null;
            carried = (map, collider.GetComponent<SurfaceMarker>());
            _carried[collider] = carried;
        }
        if (carried.Map.Exists())
        {
            var p = position + direction * TileProbeDepth;
            var cell = carried.Map.WorldToCell(new Vector3(p, carried.Map.Transform.Position.Z));
            // A mirrored or turned copy of a tile is the same surface.
            return carried.Map.GetTile(cell)?.Unflipped;
        }
        return carried.Marker.Exists() ? carried.Marker.Tile : null;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        // Take over from a lookup of an earlier world, never from a live one of this world.
        if (!s_Instance.Exists() || s_Instance.SceneObject.World != SceneObject.World) s_Instance = this;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }
}
