/*
 * Checks how the hero picks, pushes and lets go of crates, which surface it remembers for its
 * footsteps, and when it may drop through a platform. A crate becomes known to the hero through
 * trigger contacts during a physics step, and CheckForPushing then chooses by the stick's
 * direction, so the tests move into the volume, step, and ask after that. Several switch the
 * animator off and call the hero's methods themselves, so that one method is tested alone; those
 * that check an animator state leave it running.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Platformer.Audio;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Pools;

namespace Arcade.Game.Tests.Platformer;

/// <summary>Pushing crates, the surface under the feet, the footstep's dust puff and dropping through one-way platforms.</summary>
public class ContactTests : IDisposable
{
    private readonly HeroRig _rig = new();

    public void Dispose()
    {
        // The service is static and outlives the test, so a log left in place would go on
        // receiving the effects of later tests.
        VisualEffects.Service = null;
        _rig.Dispose();
    }

    /// <summary>
    /// Stands in for the real effects and keeps what the footstep test checks: which effect, where,
    /// and the tile passed along. Delay, flip and parent are dropped.
    /// </summary>
    private sealed class EffectLog : IVisualEffects
    {
        public readonly List<(int Hash, Vector3 Position, Tile? Tile)> Calls = new();

        public void Trigger(int hash, Vector3 position, float startDelay, bool flip, Transform? parent, Tile? tileOverride)
            => Calls.Add((hash, position, tileOverride));
    }

    [Theory]
    [InlineData(-1.6f, KeyCode.A, true)]   // crate on the left, stick left
    [InlineData(-1.6f, KeyCode.D, false)]  // stick away from it, though inside its volume
    [InlineData(1.6f, KeyCode.D, true)]
    [InlineData(1.6f, KeyCode.A, false)]
    public void The_stick_pushes_only_a_crate_on_its_side(float crateOffset, KeyCode key, bool chosen)
    {
        HeroRig.Floor(-20, 40);
        var crate = HeroRig.Crate(crateOffset);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(5);
        // With the animator off, its states no longer steer the hero, so the speed set below and
        // the direct CheckForPushing call decide the outcome.
        _rig.Animator.Enabled = false;
        _rig.Feed.KeyDown(key);
        _rig.Step();
        // Walk into the volume with the stick held; the step's contacts register the crate.
        hero.SetHorizontalMovement(crateOffset > 0f ? 5f : -5f);
        _rig.Step(4);
        hero.CheckForPushing();
        Assert.Equal(chosen, hero.CurrentPushable == crate);
        Assert.Equal(chosen, _rig.Animator.GetBool("Pushing"));
        if (chosen)
        {
            // Being chosen also moves the hero to the crate's push position on its own side, which
            // is why the position is compared so closely.
            float pushX = (crateOffset > 0f ? crate.PushRightPosition : crate.PushLeftPosition).Position.X;
            Assert.Equal(pushX, _rig.Mover.Position.X, 3);
        }
    }

    /// <summary>
    /// The hero walks left from 0, so the volume that reaches furthest right is entered first.
    /// Taken about the crate's centre, the far volume ends at -5 + 4.1 = -0.9 in the first row and
    /// at -5 + 4.6 = -0.4 in the second; the near volume's edge lies between the two.
    /// </summary>
    [Theory]
    [InlineData(8.2f, false)] // the near crate's volume is met first
    [InlineData(9.2f, true)]  // the far crate's reaches further: met first
    public void Of_two_crates_on_the_stick_s_side_the_one_registered_first_is_pushed(float farVolume, bool farChosen)
    {
        HeroRig.Floor(-20, 40);
        var near = HeroRig.Crate(-1.6f);
        var far = HeroRig.Crate(-5f, farVolume);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(3);
        _rig.Animator.Enabled = false;
        hero.SetHorizontalMovement(-3f);
        _rig.Step(20); // up against the near crate, inside both volumes
        hero.SetHorizontalMovement(0f);
        _rig.Feed.KeyDown(KeyCode.A);
        _rig.Step();
        hero.CheckForPushing();
        Assert.Same(farChosen ? far : near, hero.CurrentPushable);
    }

    [Fact]
    public void A_crate_whose_volume_began_twice_stays_registered_when_one_contact_ends()
    {
        HeroRig.Floor(-20, 40);
        var crate = HeroRig.Crate(-2f);
        // A second, wider trigger on the same crate gives the hero two contacts with it. Leaving
        // one of them must not make the hero forget the crate while the other lasts.
        var wide = crate.SceneObject.AddComponent<Arcade.Engine.Physics2D.BoxCollider2D>();
        wide.size = new Vector2(3.5f, 0.9f); // reaches x = -0.25
        wide.isTrigger = true;
        var hero = _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(3);
        _rig.Animator.Enabled = false;
        hero.SetHorizontalMovement(-3f);
        _rig.Step(25); // up against the crate, inside both volumes
        Assert.InRange(_rig.Feet.X, -1.25f, -0.8f);
        hero.SetHorizontalMovement(3f);
        // Twelve steps at speed 3 are about 0.7 units, enough to leave the small volume while
        // still touching the wide one, which ends at x = -0.25. The range check below guards that
        // position, without which the test would prove nothing.
        _rig.Step(12); // out of the small one only
        hero.SetHorizontalMovement(0f);
        Assert.InRange(_rig.Feet.X, -0.7f, -0.05f);
        _rig.Feed.KeyDown(KeyCode.A);
        _rig.Step();
        hero.CheckForPushing();
        Assert.Same(crate, hero.CurrentPushable);

        // Walked well away (the crate asleep by now), the crate is forgotten: the stick towards it from afar
        // neither picks it nor pulls the hero over to it.
        _rig.Feed.KeyUp(KeyCode.A);
        _rig.Step(100);
        hero.SetHorizontalMovement(4f);
        // Fifty steps at speed 4 are about 4 units, clear of both volumes. The unchanged x at the
        // end shows that the hero was not pulled back to a push position.
        _rig.Step(50);
        hero.SetHorizontalMovement(0f);
        float x = _rig.Feet.X;
        _rig.Feed.KeyDown(KeyCode.A);
        _rig.Step();
        hero.CheckForPushing();
        Assert.Null(hero.CurrentPushable);
        Assert.Equal(x, _rig.Feet.X, 3);
    }

    /// <summary>
    /// The animator stays on here, so the Pushing state itself does the moving. The crate has to
    /// travel over a unit from 1.5 within 40 steps, with the hero still at its push position.
    /// </summary>
    [Fact]
    public void Letting_go_of_the_stick_ends_the_push_and_the_pushing_state_moves_a_grounded_crate_with_the_hero()
    {
        HeroRig.Floor(-20, 40);
        var crate = HeroRig.Crate(1.5f);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f), h => h.pushingSpeedProportion = 0.4f);
        _rig.Step(5);
        _rig.Feed.KeyDown(KeyCode.D);
        _rig.Step(40);
        Assert.Equal("Pushing", _rig.State);
        Assert.True(crate.Transform.Position.X > 2.5f, $"crate at {crate.Transform.Position.X}");
        Assert.Equal(crate.PushRightPosition.Position.X, _rig.Feet.X, 1);
        _rig.Feed.KeyUp(KeyCode.D);
        _rig.Step(3);
        Assert.Null(hero.CurrentPushable);
        Assert.False(_rig.Animator.GetBool("Pushing"));
        Assert.NotEqual("Pushing", _rig.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // held up in the air (no gravity, nothing under it): the hero cannot shove it along
    public void Only_a_grounded_crate_is_moved_by_the_hero(bool grounded)
    {
        HeroRig.Floor(-20, 40);
        var crate = HeroRig.Crate(1.5f);
        if (!grounded)
        {
            // Without gravity and lifted to y = 1.1 the crate hangs in the air, but its volume
            // still reaches the hero. It is therefore picked as usual, and the difference has to
            // show in MovePushable.
            crate.Body!.gravityScale = 0f;
            crate.Transform.Position = new Vector3(1.5f, 1.1f, 0f);
        }
        var hero = _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(5);
        _rig.Animator.Enabled = false;
        _rig.Feed.KeyDown(KeyCode.D);
        hero.SetHorizontalMovement(3f);
        _rig.Step(6); // into its volume
        hero.CheckForPushing();
        Assert.Same(crate, hero.CurrentPushable);
        Assert.Equal(grounded, crate.Grounded);
        float x = crate.Transform.Position.X;
        // Ten steps at speed 2 would carry the crate 0.4 units, so the 0.2 asked for below
        // separates a moved crate from one that stayed put. MovePushable is called before each
        // step, as a single call would not keep it going.
        hero.SetMoveVector(new Vector2(2f, 0f));
        for (int i = 0; i < 10; i++)
        {
            hero.MovePushable();
            _rig.Step();
        }
        Assert.Equal(grounded, crate.Transform.Position.X > x + 0.2f);
    }

    [Fact]
    public void Turning_from_one_crate_to_the_other_ends_the_push_of_the_first()
    {
        HeroRig.Floor(-20, 40);
        var left = HeroRig.Crate(-1.5f, volumeWidth: 3.5f); // both volumes reach over the hero
        var right = HeroRig.Crate(1.5f, volumeWidth: 5f);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f));
        // The sound for the end of a push is how this test sees that the left crate was let go:
        // nothing played while it is being pushed, something played once the right one takes over.
        // The clips are borrowed from the hero's landing sound so that there is something to play.
        var ended = left.SceneObject.AddComponent<RandomAudioPlayer>();
        ended.clips = hero.landingAudioPlayer!.clips;
        left.pushEndAudioPlayer = ended;
        _rig.Step(5);
        _rig.Animator.Enabled = false;
        hero.SetHorizontalMovement(-1f);
        _rig.Step(3);
        hero.SetHorizontalMovement(1f);
        _rig.Step(3);
        hero.SetHorizontalMovement(0f);
        _rig.Feed.KeyDown(KeyCode.A);
        _rig.Step();
        hero.CheckForPushing();
        Assert.Same(left, hero.CurrentPushable);
        Assert.Null(ended.LastPlayed);
        _rig.Feed.KeyUp(KeyCode.A);
        _rig.Feed.KeyDown(KeyCode.D);
        _rig.Step();
        hero.CheckForPushing();
        Assert.Same(right, hero.CurrentPushable);
        Assert.NotNull(ended.LastPlayed);
    }

    [Fact]
    public void The_surface_is_taken_from_a_recognised_tile_kept_over_an_unknown_one_and_cleared_in_the_air()
    {
        var stone = new Tile("stone", null) { Surface = "stone" };
        HeroRig.Floor(-20, 20, stone);                                        // x < 0: stone tiles
        HeroRig.Block("plain ground", new Vector2(10f, -0.5f), new Vector2(20f, 1f)); // x > 0: no tile
        var hero = _rig.Spawn(new Vector2(-3f, 0.01f));
        _rig.Step(5);
        Assert.Same(stone, hero.CurrentSurface);
        // One second of running takes the hero from x = -3 past the end of the stone at 0 and onto
        // ground without a tile. That ground gives no surface of its own, so the stone is kept.
        _rig.Hold(KeyCode.D, 50);
        Assert.True(_rig.Feet.X > 2f);
        _rig.Step(5);
        Assert.Same(stone, hero.CurrentSurface);

        var log = new EffectLog();
        VisualEffects.Service = log;
        hero.PlayFootstep();
        var puff = Assert.Single(log.Calls);
        Assert.Equal(VisualEffects.StringToHash("DustPuff"), puff.Hash);
        Assert.Equal(hero.Transform.Position.Z - 1f, puff.Position.Z);
        Assert.Equal(hero.Transform.Position.X, puff.Position.X);
        // The puff carries the remembered stone although the hero now stands on plain ground.
        Assert.Same(stone, puff.Tile);

        _rig.Tap(KeyCode.Space);
        _rig.Step(3);
        Assert.Null(hero.CurrentSurface);
    }

    [Fact]
    public void Crouching_on_a_one_way_platform_and_pressing_jump_drops_through_with_half_a_second_of_invulnerability()
    {
        HeroRig.Floor(-20, 40);
        HeroRig.OneWay(new Vector2(0f, 3f), 6f);
        var hero = _rig.Spawn(new Vector2(0f, 3.01f));
        _rig.Step(10);
        Assert.Equal("Idle", _rig.State);
        _rig.Feed.KeyDown(KeyCode.S);
        _rig.Step(3);
        Assert.Equal("Crouch", _rig.State);
        _rig.Tap(KeyCode.Space);
        Assert.True(_rig.Health.IsInvulnerable);
        // The checks at 0.4 s and, with the 0.2 s below, 0.6 s lie on either side of the half
        // second. By the first the hero must have fallen from y = 3 to below 1, so the platform no
        // longer holds it.
        _rig.Seconds(0.4f);
        Assert.True(_rig.Health.IsInvulnerable);
        Assert.True(_rig.Feet.Y < 1f, $"still at {_rig.Feet.Y}");
        _rig.Seconds(0.2f);
        Assert.False(_rig.Health.IsInvulnerable);
        _rig.Feed.KeyUp(KeyCode.S);
        _rig.Step(10);
        Assert.InRange(_rig.Feet.Y, -0.05f, 0.1f);
    }

    /// <summary>
    /// The second row puts the hero on the seam at x = 2.95, with the one-way platform to its left
    /// and a solid ledge of equal height to its right. One solid footing is enough to refuse the
    /// drop, since the hero could not fall past it.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]    // solid ground under every probe
    [InlineData(2.95f, false)] // one probe on the platform, one on a solid ledge beside it
    public void No_drop_when_any_probe_stands_on_solid_ground(float platformX, bool platformOnly)
    {
        HeroRig.Floor(-20, 40);
        if (platformX > 0f)
        {
            HeroRig.OneWay(new Vector2(platformX - 3f, 3f), 6f);                      // right edge at x = 2.95
            HeroRig.Block("ledge", new Vector2(platformX + 1f, 2.5f), new Vector2(2f, 1f)); // top at y = 3 from x = 2.95
        }
        float y = platformX > 0f ? 3.01f : 0.01f;
        var hero = _rig.Spawn(new Vector2(platformX, y));
        _rig.Step(10);
        _rig.Animator.Enabled = false;
        var under = _rig.Mover.GroundColliders.ToArray();
        // Confirms the setup before the real question: at least one probe touches something solid
        // and, in the second row, another touches the platform. A probe over nothing gives null,
        // hence the null checks.
        Assert.Contains(under, c => c is not null && c.OneWayPlatform is null);
        if (platformX > 0f) Assert.Contains(under, c => c?.OneWayPlatform is not null);
        Assert.Equal(platformOnly, hero.MakePlatformFallthrough());
        Assert.False(_rig.Health.IsInvulnerable);
        // A refused drop must leave nothing behind: no invulnerability, and no resetter in the
        // world waiting to restore a platform.
        var resetters = new List<FallThroughResetter>();
        World.Current!.FindComponents(resetters);
        Assert.Empty(resetters);
    }
}
