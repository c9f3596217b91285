/*
 * Tests the shooter kit's touch pad, fire input, enemy weapon and background scroller in a running
 * world. Input tests write events to the shared Feed and then step the world with Frames, since
 * the kit sees the events only once a step has run. Timed tests step until Clock.Time passes a
 * chosen moment and then look at the scene. Each test case has its own world, which Dispose ends.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Input;
using Arcade.Kits.Shooter;

namespace Arcade.Kits.Tests.Shooter;

public class ShooterKitTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows whatever input system is current.
    /// </summary>
    private static InputFeed Feed => GameInput.System.Feed;

    private void Frames(int n)
    {
        for (int k = 0; k < n; k++) _world.Step(Dt);
    }

    /// <summary>
    /// Smoothing is the largest distance the answer may move per GetDirection call: 0.25 needs four
    /// calls from rest to full length, while 2 or more reaches any direction in one.
    /// </summary>
    private static TouchPad Pad(float smoothing)
    {
        var pad = SceneObject.Create("pad").AddComponent<TouchPad>();
        pad.smoothing = smoothing;
        return pad;
    }

    /// <summary>
    /// Compares by distance, because normalised and smoothed vectors carry rounding errors.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
        => Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_pad_answers_the_drag_direction_smoothed_by_its_step_and_zero_once_lifted()
    {
        var pad = Pad(0.25f);
        // Runs the pad once without input, so the first answer checked is the one at rest.
        Frames(1);
        Assert.Equal(Vector2.Zero, pad.GetDirection());

        Feed.TouchBegin(3, new Vector2(200f, 200f));
        Frames(1);
        Assert.True(pad.IsTouched);
        Assert.Equal(Vector2.Zero, pad.GetDirection()); // no drag yet

        Feed.TouchMove(3, new Vector2(200f, 260f)); // straight up, however far
        Frames(1);
        Near(new Vector2(0f, 0.25f), pad.GetDirection());
        Near(new Vector2(0f, 0.5f), pad.GetDirection()); // one step per query
        Near(new Vector2(0f, 0.75f), pad.GetDirection());
        Near(new Vector2(0f, 1f), pad.GetDirection());
        Near(new Vector2(0f, 1f), pad.GetDirection());

        Feed.TouchMove(3, new Vector2(500f, 200f)); // now to the right of the touch-down point
        Frames(1);
        // The target is now (1,0) but the last answer was (0,1). One query moves 0.25 in a
        // straight line towards the target, so only the length of the move is checked.
        var turned = pad.GetDirection();
        Assert.Equal(0.25f, Vector2.Distance(new Vector2(0f, 1f), turned), 4);

        Feed.TouchEnd(3, new Vector2(500f, 200f));
        Frames(1);
        // Lifting skips the smoothing: the answer drops to zero at the first query. IsTouched is
        // checked one frame later.
        Assert.Equal(Vector2.Zero, pad.GetDirection());
        Frames(1);
        Assert.False(pad.IsTouched);
    }

    [Fact]
    public void The_pad_follows_the_mouse_drag_too()
    {
        var pad = Pad(2f);
        Feed.PointerMove(new Vector2(100f, 100f));
        Feed.PointerDown(0);
        Frames(1);
        // The drag runs 60 to the left of the press point; only its direction counts, so the
        // answer is (-1,0).
        Feed.PointerMove(new Vector2(40f, 100f));
        Frames(1);
        Near(new Vector2(-1f, 0f), pad.GetDirection());
        Feed.PointerUp(0);
        Frames(1);
        Assert.Equal(Vector2.Zero, pad.GetDirection());
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 1f, 0f)]
    [InlineData(KeyCode.A, -1f, 0f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.DownArrow, 0f, -1f)]
    public void The_pad_takes_the_arrow_keys_and_wasd_while_untouched(KeyCode key, float x, float y)
    {
        // A step of 1 covers the way from zero to a full key direction and back, so one query is
        // enough after each change.
        var pad = Pad(1f);
        Feed.KeyDown(key);
        Frames(1);
        Near(new Vector2(x, y), pad.GetDirection());
        Feed.KeyUp(key);
        Frames(1);
        Assert.Equal(Vector2.Zero, pad.GetDirection());
    }

    [Fact]
    public void Diagonal_keys_and_the_stick_stay_within_length_one()
    {
        var pad = Pad(5f);
        Feed.KeyDown(KeyCode.D);
        Feed.KeyDown(KeyCode.W);
        Frames(1);
        // Two keys give (1,1), of length 1.41, which is brought back to about (0.71,0.71).
        Near(Vector2.Normalize(new Vector2(1f, 1f)), pad.GetDirection());
        Feed.KeyUp(KeyCode.D);
        Feed.KeyUp(KeyCode.W);
        Feed.GamepadConnection(true);
        Feed.SetGamepadAxis(GamepadAxis.LeftStickX, -0.6f);
        Frames(1);
        var v = pad.GetDirection();
        // Checks only that the answer points clearly left and is no longer than one, with a little
        // room for rounding.
        Assert.True(v.X < -0.3f && v.Length() <= 1f + 1e-5f, v.ToString());
    }

    [Fact]
    public void Fire1_is_held_by_its_keys_the_gamepad_and_a_pressed_fire_area_but_not_by_a_bare_click()
    {
        Frames(1);
        Assert.False(ShooterInput.GetButton("Fire1"));

        Feed.PointerMove(new Vector2(50f, 50f));
        Feed.PointerDown(0);
        Frames(1);
        Assert.False(ShooterInput.GetButton("Fire1")); // no fire area: a click steers, it does not fire

        var area = SceneObject.Create("fire").AddComponent<FireArea>(); // no box: the whole screen
        // The pointer has been down since before the area existed, and the held press counts all
        // the same.
        Frames(1);
        Assert.True(area.IsPressed);
        Assert.True(ShooterInput.GetButton("Fire1"));
        Assert.False(ShooterInput.GetButton("Fire2"));
        Feed.PointerUp(0);
        Frames(1);
        Assert.False(ShooterInput.GetButton("Fire1"));

        Feed.TouchBegin(1, new Vector2(10f, 10f));
        Frames(1);
        Assert.True(ShooterInput.GetButton("Fire1"));
        Feed.TouchEnd(1, new Vector2(10f, 10f));
        Frames(2);
        Assert.False(ShooterInput.GetButton("Fire1"));

        foreach (var key in new[] { KeyCode.Space, KeyCode.LeftControl })
        {
            Feed.KeyDown(key);
            Frames(1);
            Assert.True(ShooterInput.GetButton("Fire1"));
            Feed.KeyUp(key);
            Frames(1);
            Assert.False(ShooterInput.GetButton("Fire1"));
        }
        Feed.GamepadDown(GamepadButton.South);
        Frames(1);
        Assert.True(ShooterInput.GetButton("Fire1"));

        // With the area gone and the gamepad button released, the new click is a bare one again
        // and must not fire.
        SceneObject.Destroy(area.SceneObject);
        Feed.GamepadUp(GamepadButton.South);
        Feed.PointerDown(0);
        Frames(2);
        Assert.False(ShooterInput.GetButton("Fire1"));
    }

    [Fact]
    public void The_enemy_weapon_fires_at_its_muzzle_after_its_delay_and_then_at_its_rate()
    {
        // Made with new, not with Create, to serve as the template: the search by tag before the
        // first shot finds nothing, although the template already carries the tag.
        var shot = new SceneObject("bolt") { Tag = "EnemyShot" };
        var ship = SceneObject.Create("enemy");
        var muzzle = SceneObject.Create("muzzle", ship.Transform);
        // The muzzle gets a place and a rotation of its own, so the checks at the end can tell it
        // from the ship as the source of the shot's pose.
        muzzle.Transform.Position = new Vector3(1f, 0f, 2f);
        muzzle.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        var sound = ship.AddComponent<AudioSource>();
        // Without this a play at creation could add to the count of three that belongs to the
        // shots.
        sound.playOnCreation = false;
        sound.clip = AudioClip.Silent("bolt-sound", 0.1f);
        var weapon = ship.AddComponent<EnemyWeapon>();
        weapon.shot = shot;
        weapon.shotSpawn = muzzle.Transform;
        weapon.delay = 0.5f;
        weapon.fireRate = 1f;

        while (Clock.Time < 0.45f) Frames(1);
        Assert.Empty(Find.AllWithTag("EnemyShot"));
        while (Clock.Time < 2.6f) Frames(1);
        var shots = Find.AllWithTag("EnemyShot");
        Assert.Equal(3, shots.Length); // 0.5, 1.5, 2.5
        Assert.Equal(3, ((HeadlessAudioBackend)AudioSystem.Of(_world).Backend).Count(AudioEventKind.Play, "bolt-sound"));
        Assert.Equal(new Vector3(1f, 0f, 2f), shots[0].Transform.Position);
        // Compared by angle, as the rotation may differ by rounding.
        Assert.True(Rotations.Angle(muzzle.Transform.Rotation, shots[0].Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The result lies above minus one tile and at most at zero: 10 s at speed 1 gives 10, which
    /// becomes 10 - 30 = -20. A tile length of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.25f, 30f, 0f)]
    [InlineData(10f, -0.25f, 30f, -2.5f)]
    [InlineData(130f, -0.25f, 30f, -2.5f)]   // wrapped: 32.5 units scrolled is 2.5 into the second tile
    [InlineData(120f, -0.25f, 30f, 0f)]
    [InlineData(10f, 1f, 30f, -20f)]         // forwards: still within one tile behind the start
    [InlineData(5f, 1f, 0f, 0f)]
    public void The_scroller_wraps_the_distance_into_one_tile(float elapsed, float speed, float tile, float expected)
        => Assert.Equal(expected, BackgroundScroller.Offset(elapsed, speed, tile), 3);

    [Fact]
    public void The_scroller_lays_out_its_tiles_and_moves_along_depth()
    {
        var tile = new SceneObject("tile") { Tag = "Tile" };
        var bg = SceneObject.Create("background");
        bg.Transform.Position = new Vector3(0f, -10f, 5f);
        var scroller = bg.AddComponent<BackgroundScroller>();
        scroller.tile = tile;
        scroller.scrollSpeed = -2f;
        scroller.tileSizeZ = 10f;
        Frames(1);
        var tiles = Find.AllWithTag("Tile");
        Assert.Equal(2, tiles.Length);
        // The two tiles lie one tile length apart in depth, so the second follows on without a
        // gap.
        Assert.Equal(10f, tiles[1].Transform.Position.Z - tiles[0].Transform.Position.Z, 4);

        while (Clock.Time < 1.01f) Frames(1);
        // With steps of 0.02 s the loop ends near 1.02 s, where the depth is about 5 - 2.04 =
        // 2.96. The tolerance of 0.05 covers that extra step.
        Assert.Equal(new Vector3(0f, -10f, 5f - 2f), bg.Transform.Position, new Vec3Tolerance(0.05f));
    }

    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;
        /// <summary>
        /// Equal values must share a hash, and nearness cannot be expressed in one, so all vectors
        /// get the same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
