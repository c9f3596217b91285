using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Characters;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>Moves objects at once, without sweeping through what lies between. As a component on a trigger volume it
/// sends whatever enters it with the tag <see cref="transitioningTag"/> to <see cref="destination"/>; the hero's
/// respawn uses <see cref="Teleport(SceneObject, Vector3)"/> directly.</summary>
public class ObjectTeleporter : Component
{
    /// <summary>Where entering objects are sent (nothing happens without one).</summary>
    public Transform? destination;

    /// <summary>The tag of the objects that are sent ("Player" by default; empty: every object).</summary>
    public string transitioningTag = "Player";

    /// <summary>Raised after an object was sent.</summary>
    public BoundEvent OnTeleported = new();

    /// <summary>Puts <paramref name="obj"/> at <paramref name="position"/>: its rigid body, when it has one, is moved
    /// with it at once, so physics sees the new place in the same step, and a character mover drops the move it had
    /// pending (it would otherwise carry the character on from the new place).</summary>
    public static void Teleport(SceneObject obj, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var body = obj.GetComponent<RigidBody2D>();
        obj.Transform.Position = position;
        if (body is not null && obj.GetComponent<CharacterMover>() is { } mover && mover.IsActiveAndEnabled) mover.Teleport(new Vector2(position.X, position.Y));
        if (body is not null)
        {
            // Keep the body's own z; a body only moves in x and y.
            body.Position = new Vector2(position.X, position.Y);
            body.velocity = Vector2.Zero;
        }
    }

    /// <summary>Sends <paramref name="obj"/> to <see cref="destination"/>.</summary>
    public void Teleport(SceneObject obj)
    {
        if (destination is null || !obj.Exists()) return;
        Teleport(obj, destination.Position);
        OnTeleported.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        var obj = other.AttachedBody?.SceneObject ?? other.SceneObject;
        if (transitioningTag.Length > 0 && !obj.CompareTag(transitioningTag)) return;
        Teleport(obj);
    }
}
