using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Items;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>A place to respawn: when a character that uses checkpoints (<see cref="ICheckpointUser"/>) enters this
/// object's trigger volume, this becomes its last checkpoint. The object's position is where it respawns, facing left
/// when <see cref="respawnFacingLeft"/>. The first time one reaches it, its animation gets the trigger "Reached" (the
/// flag goes up) and <see cref="OnReached"/> is raised (a sound).</summary>
public class Checkpoint : Component
{
    private static readonly int ReachedHash = AnimationHash.Of("Reached");

    /// <summary>Whether a character respawning here faces left.</summary>
    public bool respawnFacingLeft;

    /// <summary>An animation controller given the trigger "Reached".</summary>
    public AnimationController? animationController;

    /// <summary>Raised the first time a character reaches the checkpoint.</summary>
    public BoundEvent OnReached = new();

    /// <summary>True once a character has reached it.</summary>
    public bool IsReached { get; private set; }

    /// <summary>Where a character respawns (the object's position).</summary>
    public System.Numerics.Vector3 Position => Transform.Position;

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        var user = InventoryLookup.Find<ICheckpointUser>(other);
        if (user is null) return;
        user.SetChekpoint(this);
        if (IsReached) return;
        IsReached = true;
        if (animationController.Exists()) animationController.SetTrigger(ReachedHash);
        OnReached.Invoke();
    }
}
