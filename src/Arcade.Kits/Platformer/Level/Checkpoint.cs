using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Kits.Platformer;

/// <summary>A place to respawn: when a character that uses checkpoints (<see cref="ICheckpointUser"/>) enters this
/// object's trigger volume, this becomes its last checkpoint. The object's position is where it respawns, facing left
/// when <see cref="respawnFacingLeft"/>.</summary>
public class Checkpoint : Component
{
    /// <summary>Whether a character respawning here faces left.</summary>
    public bool respawnFacingLeft;

    /// <summary>Where a character respawns (the object's position).</summary>
    public System.Numerics.Vector3 Position => Transform.Position;

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other) => InventoryLookup.Find<ICheckpointUser>(other)?.SetChekpoint(this);
}
