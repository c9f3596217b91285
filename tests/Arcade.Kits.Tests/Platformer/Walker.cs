/*
 * Gives tests a walking character without input or animation: a test sets the speed, the physics
 * step moves the body through the motor, and public fields show what level pieces did to it.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.LevelPieces;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>A hero stand-in: walks at <see cref="speed"/> under gravity through a character motor, holds an
/// inventory, takes checkpoints and can be unpaused.</summary>
internal sealed class Walker : Component, IInventory, ICheckpointUser, IUnpausable
{
    public float speed;
    public float gravity = 30f;
    public float fallSpeed;
    public CharacterMotor2D Motor = null!;
    public readonly HashSet<string> Items = new(StringComparer.Ordinal);
    public Checkpoint? LastCheckpoint;
    public int Unpauses;

    public event Action? KeysChanged;

    /// <summary>
    /// The body and the capsule have to be on the object before this component is added, as
    /// TestLevel.Hero arranges.
    /// </summary>
    protected override void OnCreated() => Motor = new CharacterMotor2D(GetComponent<RigidBody2D>()!, GetComponent<CapsuleCollider2D>()!);

    protected override void OnPhysicsStep()
    {
        float dt = Clock.StepLength;
        // On the ground a steady -1 keeps pressing the capsule down instead of building up speed;
        // in the air a step of 0.02 s adds 0.6 downwards.
        fallSpeed = Motor.IsGrounded ? -1f : fallSpeed - gravity * dt;
        Motor.Move(new Vector2(speed * dt, fallSpeed * dt));
    }

    public bool HasItem(string key) => Items.Contains(key);

    public void AddItem(string key)
    {
        // The event is raised only when the set changes, so adding a key twice notifies once.
        if (Items.Add(key)) KeysChanged?.Invoke();
    }

    public void RemoveItem(string key)
    {
        if (Items.Remove(key)) KeysChanged?.Invoke();
    }

    public void SetChekpoint(Checkpoint checkpoint) => LastCheckpoint = checkpoint;

    public void Unpause()
    {
        Unpauses++;
        Clock.Scale = 1f;
    }
}
