/*
 * Drives a HeroRig hero with fed keys against templates spawned by name, then judges the outcome
 * by positions and by what the pieces report. Setup lays the floor, crate and hero in the same
 * places each time, so the distances in the tests all follow from a crate starting at x = 3.5 and
 * a hero at x = 0. Each test then adds its own gate, switch or wall, holds a key over a number of
 * steps and releases it before checking where things ended up.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Game.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.LevelPieces;

namespace Arcade.Game.Tests.Platformer.Levels;

/// <summary>The shipped crate template, whose reach is a child trigger: the hero pushes it both ways, onto a switch
/// (which opens its gate) and up against a wall, where it stops and can be climbed.</summary>
public sealed class ShippedCrateTests : IDisposable
{
    private const int GroundLayer = 8;
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A template name that is not found throws with that name, so a renamed template fails here
    /// and not later as a null.
    /// </summary>
    private static SceneObject Place(string template, Vector2 at)
        => SceneObject.Spawn(Templates.Find("Platformer/" + template) ?? throw new InvalidOperationException("no " + template),
            new Vector3(at, 0f), Quaternion.Identity);

    private PushableObject Setup()
    {
        // The floor goes on the same layer as the wall of the climbing test.
        HeroRig.Floor(-20, 60).SceneObject.Layer = GroundLayer;
        var crate = Place("Crate", new Vector2(3.5f, 0.5f)).GetComponent<PushableObject>()!;
        _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(10);
        return crate;
    }

    [Theory]
    [InlineData(KeyCode.D, 1f)]
    [InlineData(KeyCode.A, -1f)]
    public void Running_into_the_crate_pushes_it_along(KeyCode key, float direction)
    {
        var crate = Setup();
        if (direction < 0f)
        {
            // Go round to its right side first.
            _rig.Hero.Transform.Position = new Vector3(7f, 0.01f, 0f);
            // The mover is teleported along with the transform, so both agree on the new place
            // before the next step.
            _rig.Mover.Teleport(new Vector2(7f, 0.01f));
            _rig.Step(10);
        }
        float start = crate.Transform.Position.X;
        _rig.Feed.KeyDown(key);
        _rig.Step(100);
        // Read while the key is still down, since releasing it may end the state.
        bool pushing = _rig.State == "Pushing";
        _rig.Feed.KeyUp(key);
        Assert.True(pushing, $"the hero is in {_rig.State}, not pushing, at {_rig.Feet}");
        // Multiplying by the direction makes a push to the left count as positive: from 3.50 to
        // 2.00 with -1 gives 1.5.
        Assert.True((crate.Transform.Position.X - start) * direction > 1f, $"the crate went from {start:0.00} to {crate.Transform.Position.X:0.00}");
    }

    [Fact]
    public void A_crate_pushed_onto_the_switch_opens_the_gate_for_good()
    {
        var crate = Setup();
        var gate = Place("Gate", new Vector2(9.5f, 0f)).GetComponent<Door>()!;
        var plate = Place("Switch", new Vector2(6.5f, 0f)).GetComponent<PressurePlate>()!;
        plate.target = gate;
        _rig.Step(2);
        _rig.Feed.KeyDown(KeyCode.D);
        // Stops once the crate's centre reaches the switch at 6.5; the 300 steps bound the loop if
        // the crate gets stuck.
        for (int f = 0; f < 300 && crate.Transform.Position.X < 6.5f; f++) _rig.Step();
        _rig.Feed.KeyUp(KeyCode.D);
        _rig.Step(60);
        Assert.True(plate.IsPressed, $"the crate at {crate.Transform.Position.X:0.00} did not press the switch");
        // Through the gate: nothing stops the hero where the blocker was.
        _rig.Hero.Transform.Position = new Vector3(8f, 0.01f, 0f);
        _rig.Mover.Teleport(new Vector2(8f, 0.01f));
        _rig.Feed.KeyDown(KeyCode.D);
        _rig.Step(60);
        _rig.Feed.KeyUp(KeyCode.D);
        // The gate stands at 9.5 and the hero starts from 8, so 10.5 is a unit beyond it.
        Assert.True(_rig.Feet.X > 10.5f, $"the open gate still held the hero at {_rig.Feet}");
    }

    [Fact]
    public void A_crate_pushed_to_a_wall_stops_there_and_the_hero_climbs_it()
    {
        var crate = Setup();
        var wall = HeroRig.Block("wall", new Vector2(8.5f, 2.5f), new Vector2(1f, 5f));
        wall.Layer = GroundLayer;
        _rig.Feed.KeyDown(KeyCode.D);
        _rig.Step(250);
        _rig.Feed.KeyUp(KeyCode.D);
        // The wall's near face is at 8.5 - 0.5 = 8, and a crate half a unit to each side rests
        // with its centre at 7.5.
        Assert.InRange(crate.Transform.Position.X, 7.45f, 7.55f);
        // Backing off gives the hero room to jump up instead of pressing against the crate's side.
        _rig.Hold(KeyCode.A, 6);
        _rig.Step(20);
        _rig.Feed.KeyDown(KeyCode.D);
        _rig.Hold(KeyCode.Space, 14);
        _rig.Step(40);
        _rig.Feed.KeyUp(KeyCode.D);
        // The crate's top is at y = 1; 0.95 leaves a little room for contact tolerance.
        Assert.True(_rig.Feet.Y > 0.95f && _rig.Mover.IsGrounded, $"the hero is not on the crate: {_rig.Feet}");
    }
}
