/*
 * Checks how CharacterMover turns requested moves into motion and what it reports about ground and
 * ceiling. Moves are only collected when asked for; a physics step performs their sum, so each
 * test steps the world before it reads position, flags or colliders. xUnit builds a new instance,
 * and so a new world, for each test.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Characters;
using static Arcade.Kits.Tests.Platformer.TestLevel;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Kits.Tests.Platformer;

public class CharacterMoverTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Asks the mover to move from its own physics step, as a hero or an enemy does.</summary>
    private sealed class Walker : Component
    {
        public Vector2 perStep;
        /// <summary>
        /// Must be set before the first step, because OnPhysicsStep uses it without a null check.
        /// </summary>
        public CharacterMover? mover;

        protected override void OnPhysicsStep() => mover!.Move(perStep);
    }

    [Fact]
    public void Moves_asked_for_in_a_physics_step_are_added_up_and_performed_in_the_same_step()
    {
        Floor(-10, 20);
        var mover = Character(new Vector2(0f, 0.02f));
        var walker = mover.SceneObject.AddComponent<Walker>();
        walker.mover = mover;
        walker.perStep = new Vector2(0.05f, -0.05f);
        Steps(_world, 1);
        mover.Move(new Vector2(0.1f, 0f)); // from outside a step: joins the next one
        Steps(_world, 1);

        // The first step moves 0.05; the second adds the walker's 0.05 to the outside 0.1, making
        // 0.2 in all.
        Assert.Equal(0.2f, mover.Position.X, 3);
        Assert.InRange(mover.Position.Y, -0.001f, 0.03f); // the floor held it
        Assert.True(mover.IsGrounded);
        // A performed move is cleared, or the next step would carry it out again.
        Assert.Equal(Vector2.Zero, mover.PendingMove);
    }

    [Fact]
    public void Reports_exactly_three_ground_colliders_and_empty_ones_over_a_ledge()
    {
        var floor = Floor(-10, 10); // its right edge is at x = 0
        var mover = Character(new Vector2(-3f, 0.01f));
        mover.Move(new Vector2(0f, -0.05f));
        Steps(_world, 1);
        Assert.Equal(CharacterMover.GroundProbeCount, mover.GroundColliders.Length);
        Assert.Equal(3, mover.GroundColliders.Length);
        foreach (var c in mover.GroundColliders) Assert.Same(floor, c);

        mover.Teleport(new Vector2(0.1f, 0.01f)); // left probe on the floor, centre and right over the drop
        Steps(_world, 1);
        var under = mover.GroundColliders;
        Assert.Same(floor, under[0]);
        Assert.Null(under[1]);
        Assert.Null(under[2]);
        // One probe on solid ground is enough to count as grounded.
        Assert.True(mover.IsGrounded);

        mover.Teleport(new Vector2(3f, 0.01f));
        Steps(_world, 1);
        Assert.False(mover.IsGrounded);
        foreach (var c in mover.GroundColliders) Assert.Null(c);
    }

    [Fact]
    public void A_rise_into_a_low_ceiling_sets_the_ceiling_flag_and_a_free_rise_does_not()
    {
        Floor(-10, 20);
        Block("ceiling", new Vector2(0f, 2f), new Vector2(4f, 1f)); // its underside at y = 1.5
        var mover = Character(new Vector2(0f, 0.01f));
        Steps(_world, 1);
        // Lifts the feet to about 0.31 and the head, one unit higher, to about 1.31, still clear
        // of the underside at 1.5.
        mover.Move(new Vector2(0f, 0.3f));
        Steps(_world, 1);
        Assert.False(mover.IsCeilinged);
        mover.Move(new Vector2(0f, 1f));
        Steps(_world, 1);
        Assert.True(mover.IsCeilinged);
        // Unhindered, the second rise would put the head near 2.31; the ceiling stops it just
        // below 1.5.
        Assert.InRange(mover.Position.Y + 1f, 1.4f, 1.5f);
        Assert.False(mover.IsGrounded);
    }

    [Fact]
    public void The_ground_mask_decides_what_holds_the_body()
    {
        Floor(-10, 20, layer: 4);
        var mover = Character(new Vector2(0f, 0.5f));
        // Set before the first step, since the mover copies its mask into the contact filter when
        // it starts.
        mover.groundedLayerMask = 1 << 5; // not the floor's layer
        Steps(_world, 1); // start takes the mask
        mover.Move(new Vector2(0f, -1f));
        Steps(_world, 1);
        Assert.False(mover.IsGrounded);
        // From 0.5 a move of -1 ends near -0.5, so the body went through a floor that its mask
        // leaves out.
        Assert.True(mover.Position.Y < -0.4f);
        Assert.Equal(1 << 5, mover.ContactFilter.layerMask);
    }
}
