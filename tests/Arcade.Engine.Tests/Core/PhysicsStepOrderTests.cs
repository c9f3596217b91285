/*
 * Checks the order of work inside one physics step: component hooks, animation, simulation with
 * its contacts, then routines that wait for the step. Actor writes its hooks into this class's
 * Journal, together with the number of entries JournalBehaviour has written so far. That count
 * shows whether the animation has already run. A single world step produces the whole sequence.
 */
using System.Collections;
using System.Numerics;
using Arcade.Engine.Animation;
using Arcade.Engine.Input;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Tests.Animation;
using Arcade.Engine.Tests.Physics2D;
using Arcade.Tests.Shared;

namespace Arcade.Engine.Tests.Core;

/// <summary>What runs inside one physics step, and in which order.</summary>
public sealed class PhysicsStepOrderTests : IDisposable
{
    private static readonly List<string> Journal = new();

    private readonly World _world = new();

    public PhysicsStepOrderTests()
    {
        // Both journals are static, and the counts are compared exactly, so leftovers from another
        // test would break them.
        Journal.Clear();
        JournalBehaviour.Journal.Clear();
    }

    public void Dispose() => _world.Dispose();

    private sealed class Actor : Component
    {
        protected internal override void OnPhysicsStep()
        {
            Journal.Add(GameInput.GetKeyDownThisStep(KeyCode.Space) ? "step sees the press" : "step");
            // The animation of this step has not run yet.
            Journal.Add($"animation so far: {JournalBehaviour.Journal.Count}");
        }

        protected internal override void OnTriggerBegin2D(Collider2D other)
        {
            Journal.Add($"animation before contact: {JournalBehaviour.Journal.Count}");
            Journal.Add("contact");
        }

        public IEnumerator AfterStep()
        {
            yield return WaitPhysicsStep.Instance;
            Journal.Add("step wait");
        }
    }

    [Fact]
    public void Input_components_animation_simulation_then_step_waits()
    {
        var input = _world.GetOrAddSystem<InputSystem>();
        var zone = LevelBlocks.Block("zone", Vector2.Zero, Vector2.One, trigger: true);
        var body = zone.AddComponent<RigidBody2D>();
        body.bodyType = BodyType2D.Kinematic;
        var actor = zone.AddComponent<Actor>();
        // Both blocks have the same centre and size, so they overlap from the start and the first
        // simulation reports the contact without any movement.
        LevelBlocks.Block("wall", Vector2.Zero, Vector2.One);
        var animated = AnimationFixtures.Make("""
            { "layers": [ { "states": [ { "name": "Idle", "behaviours": [ { "type": "JournalBehaviour" } ] } ] } ] }
            """, AnimationUpdateMode.PhysicsStep);
        // Started before the step, so the routine is already waiting when the step's waits are
        // released.
        actor.StartRoutine(actor.AfterStep());
        input.Feed.KeyDown(KeyCode.Space);

        _world.Step(0.02f);

        // The count goes from 0 in the hook to 2 at the contact, which places the animation
        // between the two.
        Assert.Equal(new[] { "step sees the press", "animation so far: 0", "animation before contact: 2", "contact", "step wait" }, Journal);
        Assert.NotEmpty(JournalBehaviour.Journal);
        Assert.NotNull(animated);
    }
}
