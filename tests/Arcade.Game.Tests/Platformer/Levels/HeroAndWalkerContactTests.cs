using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.LevelPieces;

namespace Arcade.Game.Tests.Platformer.Levels;

/// <summary>The shipped hero against the shipped walker on the ground kinds a level has: a walker is something that
/// hurts, not a wall that shoves the hero along, and no swing of the sword next to one sinks the hero into what it
/// stands on.</summary>
public sealed class HeroAndWalkerContactTests : IDisposable
{
    private const int GroundLayer = 8;
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static SceneObject Walker(Vector2 feet)
    {
        var template = Templates.Find("Platformer/Walker") ?? throw new InvalidOperationException("no walker template");
        return SceneObject.Spawn(template, new Vector3(feet, 0f), Quaternion.Identity);
    }

    private static void OnGroundLayer(SceneObject o)
    {
        o.Layer = GroundLayer;
        foreach (var child in o.Transform.Children) child.SceneObject.Layer = GroundLayer;
    }

    [Fact]
    public void Running_into_a_walker_hurts_the_hero_without_the_walker_pushing_it_back_along_the_ground()
    {
        OnGroundLayer(HeroRig.Floor(-20, 60).SceneObject);
        _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Health.startingHealth = 100;
        _rig.Health.SetHealth(100);
        Walker(new Vector2(4f, 0.01f));
        _rig.Step(5);

        // Hold right for three seconds: the hero is hurt, thrown back, and runs on; it must end up past the walker's
        // start instead of being carried back to the left by it.
        _rig.Feed.KeyDown(KeyCode.D);
        float least = float.MaxValue;
        for (int f = 0; f < 150; f++)
        {
            _rig.Step();
            if (f > 30) least = MathF.Min(least, _rig.Feet.X);
        }
        _rig.Feed.KeyUp(KeyCode.D);
        Assert.True(_rig.Health.CurrentHealth < 100, "the walker never hurt the hero");
        Assert.True(_rig.Feet.X > 4f, $"the hero was held back at x = {_rig.Feet.X:0.00} (least {least:0.00})");
    }

    public enum Ground { Tiles, Box, MovingPlatform, Crate }

    [Theory]
    [InlineData(Ground.Tiles)]
    [InlineData(Ground.Box)]
    [InlineData(Ground.MovingPlatform)]
    [InlineData(Ground.Crate)]
    public void Sword_swings_next_to_walkers_never_sink_the_hero_into_its_ground(Ground ground)
    {
        float top = 0f;
        SceneObject? carrier = null;
        switch (ground)
        {
            case Ground.Tiles:
                OnGroundLayer(HeroRig.Floor(-20, 60).SceneObject);
                break;
            case Ground.Box:
                OnGroundLayer(HeroRig.Block("slab", new Vector2(0f, -0.5f), new Vector2(40f, 1f)));
                break;
            case Ground.MovingPlatform:
            {
                // A wide slow platform so the fight stays on it.
                carrier = HeroRig.Block("platform", new Vector2(0f, -0.25f), new Vector2(40f, 0.5f));
                OnGroundLayer(carrier);
                var body = carrier.AddComponent<RigidBody2D>();
                body.bodyType = BodyType2D.Kinematic;
                var mover = carrier.AddComponent<MovingPlatform>();
                mover.localNodes = [Vector2.Zero, new Vector2(3f, 0f)];
                mover.speed = 1f;
                break;
            }
            case Ground.Crate:
                OnGroundLayer(HeroRig.Floor(-20, 60).SceneObject);
                var crate = HeroRig.Crate(0f, 1.9f);
                OnGroundLayer(crate.SceneObject);
                carrier = crate.SceneObject;
                top = 1f;
                break;
        }
        _rig.Spawn(new Vector2(0f, top + 0.01f));
        _rig.Health.startingHealth = 1000;
        _rig.Health.SetHealth(1000);
        if (ground != Ground.Crate)
        {
            Walker(new Vector2(1.2f, top + 0.01f));
            Walker(new Vector2(-1.2f, top + 0.01f));
        }
        else
        {
            Walker(new Vector2(1.5f, 0.01f));
            Walker(new Vector2(-1.5f, 0.01f));
        }
        _rig.Step(5);

        float lowest = float.MaxValue;
        for (int round = 0; round < 40; round++)
        {
            var key = round % 2 == 0 ? KeyCode.D : KeyCode.A;
            _rig.Feed.KeyDown(key);
            _rig.Step(round % 5);
            _rig.Tap(KeyCode.K);
            _rig.Step(3);
            _rig.Feed.KeyUp(key);
            if (round % 3 == 0)
            {
                _rig.Feed.KeyDown(KeyCode.Space);
                _rig.Step(3);
                _rig.Tap(KeyCode.K);
                _rig.Feed.KeyUp(KeyCode.Space);
            }
            for (int f = 0; f < 20; f++)
            {
                _rig.Step();
                lowest = MathF.Min(lowest, _rig.Feet.Y - GroundTop(ground, top, carrier));
            }
            if (ground == Ground.Crate && _rig.Feet.Y < 0.9f) break;   // knocked off the crate onto the floor: fine
        }
        Assert.True(lowest > -0.1f, $"the hero sank {-lowest:0.00} into the {ground}; feet at {_rig.Feet}");
        Assert.True(_rig.Feet.Y > -0.1f, $"the hero fell through the {ground}: feet at {_rig.Feet}");
    }

    private float GroundTop(Ground ground, float top, SceneObject? carrier)
    {
        if (ground == Ground.Crate && carrier is not null)
        {
            // Only while the hero is squarely over the crate: stepping off its edge is not sinking into it.
            bool over = MathF.Abs(_rig.Feet.X - carrier.Transform.Position.X) < 0.2f && _rig.Feet.Y > 0.5f;
            return over ? carrier.Transform.Position.Y + 0.5f : _rig.Feet.Y;
        }
        return top;
    }
}
