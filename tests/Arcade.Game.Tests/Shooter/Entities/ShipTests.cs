/*
 * Tests the player ship's steering, limits, firing and upgrades. Each test makes a ShipFixture in
 * the world of its ShooterFixture, presses keys, buttons or the pointer through Feed, and advances
 * frames so that the controller reads them. Two separate levels drive the gun: isSpeed sets the
 * time between volleys and isPowerup chooses the muzzles. Pickups raise them by tag.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Physics3D;
using Arcade.Game.Shooter.Entities;
using static Arcade.Game.Tests.Shooter.Entities.ShooterFixture;

namespace Arcade.Game.Tests.Shooter.Entities;

public class ShipTests : IDisposable
{
    private readonly ShooterFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up at each use, so it follows whichever input system GameInput holds at that moment.
    /// </summary>
    private static InputFeed Feed => GameInput.System.Feed;

    [Fact]
    public void An_untouched_pad_stops_the_ship_level_and_the_ship_is_put_back_inside_its_limits()
    {
        var s = new ShipFixture(new Vector3(6f, 2f, 20f));
        // Starts the ship moving, banked and out of bounds, so a single frame has to correct all
        // three.
        s.Body.velocity = new Vector3(3f, 0f, 3f);
        s.Body.Rotation = Rotations.FromEuler(0f, 0f, 30f);

        _f.Frames(1);

        Assert.Equal(Vector3.Zero, s.Body.velocity);
        Assert.Equal(Quaternion.Identity, s.Body.Rotation);
        Near(new Vector3(4.3f, 0f, 8f), s.Body.Position, 1e-5f); // fixed x limit, not the boundary's

        // Now beyond the opposite corner, to check the lower limits as well.
        s.Body.Position = new Vector3(-9f, -1f, -9f);
        _f.Frames(1);
        Near(new Vector3(-4.3f, 0f, -4f), s.Body.Position, 1e-5f);
    }

    [Fact]
    public void Steering_right_flies_at_speed_and_banks_against_the_sideways_velocity()
    {
        var s = new ShipFixture(Vector3.Zero);
        Feed.KeyDown(KeyCode.RightArrow);
        _f.Frames(1);

        Near(new Vector3(10f, 0f, 0f), s.Body.velocity, 1e-4f);
        // The roll is minus tilt times sideways speed: -4 × 10 = -40 degrees.
        Assert.True(Rotations.Angle(Rotations.FromEuler(0f, 0f, -40f), s.Body.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.2f)]
    public void Holding_fire_fires_volleys_at_the_rate_of_the_fire_rate_level(int level, float interval)
    {
        var s = new ShipFixture(Vector3.Zero);
        s.Ship.isSpeed = level;
        Feed.KeyDown(KeyCode.Space);
        _f.Frames(1);
        Assert.Single(ShipFixture.Shots()); // the first volley comes at once
        _f.Seconds(3f);

        int volleys = ShipFixture.Shots().Length;
        // A volley comes in the first frame past the wait, so the real interval is the rate rounded up to frames.
        int framesApart = (int)MathF.Floor(interval / ShooterFixture.Dt + 1e-3f) + 1;
        // With a frame time of 0.02 s, for example, an interval of 0.25 s is 12.5 frames and so 13
        // in practice, or 0.26 s; 3 s then hold 11 more volleys after the first, 12 in all. The
        // small added terms keep rounding from losing a whole frame or volley.
        int expected = 1 + (int)(3f / (framesApart * ShooterFixture.Dt) + 1e-3f);
        Assert.InRange(volleys, expected - 1, expected + 1);
        // Levels 1 and 2 overwrite fireRate with their own interval, while level 0 leaves the 0.5
        // that ShipFixture set.
        Assert.Equal(level == 0 ? 0.5f : interval, s.Ship.fireRate);
    }

    [Fact]
    public void At_most_one_volley_is_fired_per_frame()
    {
        var s = new ShipFixture(Vector3.Zero);
        // With no wait between volleys, the frame is the only limit left: ten frames give ten
        // shots.
        s.Ship.fireRate = 0f;
        Feed.KeyDown(KeyCode.LeftControl);
        _f.Frames(10);
        Assert.Equal(10, ShipFixture.Shots().Length);
        Assert.Equal(10, _f.Played("shot-sound"));
    }

    [Fact]
    public void Nothing_is_fired_without_the_fire_button_and_a_click_outside_a_fire_area_does_not_fire()
    {
        var s = new ShipFixture(Vector3.Zero);
        Feed.PointerMove(new Vector2(100f, 100f));
        // The primary button is held down over the screen, yet that alone must not count as fire.
        Feed.PointerDown(0);
        _f.Frames(10);
        Assert.Empty(ShipFixture.Shots());
    }

    [Theory]
    [InlineData(0, new[] { "centre" })]
    [InlineData(1, new[] { "left", "right" })]
    [InlineData(2, new[] { "centre", "left", "right" })]
    [InlineData(3, new string[0])]
    public void Each_gun_level_fires_from_its_muzzles(int level, string[] muzzles)
    {
        // Away from the origin, so world and local muzzle positions differ: the centre one is at
        // (1, 0, 3).
        var s = new ShipFixture(new Vector3(1f, 0f, 2f));
        s.Ship.isPowerup = level;
        _f.Frames(1);
        Feed.GamepadDown(GamepadButton.South);
        _f.Frames(1);

        var shots = ShipFixture.Shots();
        Assert.Equal(muzzles.Length, shots.Length);
        Assert.Equal(muzzles.Length > 0 ? 1 : 0, _f.Played("shot-sound")); // one sound per volley
        for (int k = 0; k < muzzles.Length; k++)
        {
            var muzzle = s.Body.Transform.Find(muzzles[k])!;
            // Pairs by index, so the muzzle names in the test data must be in the order in which
            // the shots are found.
            Near(muzzle.Position, shots[k].Transform.Position, 1e-4f);
        }
    }

    [Fact]
    public void Speed_and_power_pickups_raise_their_own_level_one_step_each_up_to_two()
    {
        var s = new ShipFixture(new Vector3(0f, 0f, -3f));
        // One frame registers the touch, and another after the destruction clears it, so the next
        // pickup at the same spot makes a new contact.
        void Touch(string tag)
        {
            var pickup = Object("pickup-" + tag, new Vector3(0f, 0f, -3f), tag);
            pickup.AddComponent<SphereCollider3D>().isTrigger = true;
            _f.Frames(1);
            SceneObject.Destroy(pickup);
            _f.Frames(1);
        }

        Touch("Speed");
        Assert.Equal((1, 0), (s.Ship.isSpeed, s.Ship.isPowerup));
        Touch("Power");
        Touch("Power");
        Touch("Power");
        // Neither this tag nor "Enemy" may raise a level, and the third "Power" above must leave
        // its level at 2.
        Touch("Life");
        Touch("Enemy");
        Assert.Equal((1, 2), (s.Ship.isSpeed, s.Ship.isPowerup));
        Touch("Speed");
        Touch("Speed");
        Assert.Equal((2, 2), (s.Ship.isSpeed, s.Ship.isPowerup));
        // Eight touches leave just these two lines, in this order; the trailing space is part of
        // the logged text.
        Assert.Equal(new[] { "ON TRIGGER", "ON TRIGGER 3 " }, _f.LogTexts);
    }
}
