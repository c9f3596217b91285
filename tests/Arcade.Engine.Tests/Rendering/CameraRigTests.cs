/*
 * Checks where a camera rig puts its camera while it follows a target, from easing and bounds to
 * shaking and pixel snapping. Make builds a target and a camera with a rig, applies the test's
 * settings and runs one step, so a test starts with the camera already placed. The tests then move
 * the target or start a shake, step the world by Dt and compare the position read through At with
 * values worked out by hand.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

public class CameraRigTests
{
    private const float Dt = 0.02f;

    // An orthographic camera 9 units high on a 16:9 screen: the view is 16 × 9, half of it 8 × 4.5.
    private static (CameraRig Rig, Transform Target) Make(World world, Vector3 targetAt, Action<CameraRig>? setUp = null)
    {
        Screen.Reset();
        var target = SceneObject.Create("hero").Transform;
        target.Position = targetAt;
        var cam = SceneObject.Create("cam");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 4.5f;
        var rig = cam.AddComponent<CameraRig>();
        rig.target = target;
        // Settings go in before the first step, since that step already places the camera by them.
        setUp?.Invoke(rig);
        world.Step(Dt);
        return (rig, target);
    }

    private static Vector2 At(CameraRig rig) => new(rig.Transform.Position.X, rig.Transform.Position.Y);

    [Fact]
    public void Each_axis_eases_with_its_own_damping_and_the_depth_stays()
    {
        using var world = new World();
        var (rig, target) = Make(world, new Vector3(50f, 20f, 0f), r => { r.damping = new Vector2(0.1f, 0.5f); r.clampToBounds = false; });
        Assert.Equal(new Vector2(50f, 20f), At(rig)); // starts on the target, not swooping in from the origin
        target.Position = new Vector3(60f, 30f, 0f);
        for (int i = 0; i < 10; i++) world.Step(Dt); // 0.2 s: two time constants in x, 0.4 of one in y

        // Ten factors of exp(-0.02 / damping) multiply to exp(-0.2 / damping), so of the 10 units
        // to cover, about 1.35 are left in x and 6.70 in y.
        Assert.Equal(60f - 10f * MathF.Exp(-2f), rig.Transform.Position.X, 3);
        Assert.Equal(30f - 10f * MathF.Exp(-0.4f), rig.Transform.Position.Y, 3);
        Assert.Equal(-10f, rig.Transform.Position.Z);
    }

    [Theory]
    [InlineData(5f, 2f, 8f, 4.5f)]       // bottom-left corner: the view's edge meets the bounds'
    [InlineData(100f, 3f, 92f, 4.5f)]    // right edge
    [InlineData(50f, 40f, 50f, 35.5f)]   // top edge
    [InlineData(50f, 20f, 50f, 20f)]     // inside: untouched
    public void The_view_stays_inside_the_bounds(float tx, float ty, float cx, float cy)
    {
        using var world = new World();
        // With zero damping one step reaches the goal. Half a view of 8 × 4.5 leaves the centre 8
        // to 92 in x and 4.5 to 35.5 in y.
        var (rig, _) = Make(world, new Vector3(tx, ty, 0f), r => { r.damping = Vector2.Zero; r.SetBounds(new Bounds2D(Vector2.Zero, new Vector2(100f, 40f))); });
        Assert.Equal(new Vector2(cx, cy), At(rig));
    }

    [Fact]
    public void Bounds_come_from_the_world_scrolling_tilemaps_when_none_are_set_and_a_too_small_level_is_centred()
    {
        using var world = new World();
        Screen.Reset();
        var level = SceneObject.Create("level").AddComponent<Tilemap>();
        level.Resize(30, 6);
        level.Transform.Position = new Vector3(-5f, 2f, 0f);
        var sky = SceneObject.Create("sky").AddComponent<Tilemap>();
        sky.Resize(500, 500);
        // The parallax keeps the sky out of the bounds; counting its 500 × 500 cells would stretch
        // them far past the level.
        sky.parallax = new Vector2(0.5f, 1f);
        var (rig, _) = Make(world, new Vector3(-100f, 0f, 0f), r => r.damping = Vector2.Zero);

        Assert.Equal(new Bounds2D(new Vector2(-5f, 2f), new Vector2(25f, 8f)), rig.Bounds);
        // Left edge in x; the level is only 6 high, less than the 9-unit view, so y is centred on it.
        Assert.Equal(new Vector2(3f, 5f), At(rig));
    }

    [Fact]
    public void A_shake_adds_to_the_follow_within_its_amount_and_returns_to_rest()
    {
        using var world = new World();
        var (rig, _) = Make(world, new Vector3(10f, 10f, 0f), r => r.clampToBounds = false);
        rig.Shake(0.5f, 0.3f);
        rig.Shake(0.1f, 5f); // weaker: must not replace the running one
        bool moved = false;
        // 14 steps are 0.28 s, still within the 0.3 s shake. The two steps after the loop reach
        // 0.32 s, past its end with room for rounding.
        for (int i = 0; i < 14; i++)
        {
            world.Step(Dt);
            var off = At(rig) - new Vector2(10f, 10f);
            Assert.True(off.Length() <= 0.5f + 1e-4f);
            Assert.True(Vector2.Distance(rig.ShakeOffset, off) < 1e-4f);
            moved |= off != Vector2.Zero;
        }
        Assert.True(moved);
        world.Step(Dt);
        world.Step(Dt);
        Assert.False(rig.Shaking);
        // Exact equality shows that no part of the shake was left behind in the followed position.
        Assert.Equal(new Vector2(10f, 10f), At(rig));
    }

    [Fact]
    public void Snapping_puts_the_camera_on_the_pixel_grid_while_the_follow_keeps_its_fraction()
    {
        using var world = new World();
        var (rig, target) = Make(world, new Vector3(1.03f, 2.01f, 0f), r => { r.damping = Vector2.Zero; r.clampToBounds = false; r.snapToPixels = true; r.pixelsPerUnit = 16f; });
        // A pixel is 1/16 = 0.0625 units: 1.03 × 16 = 16.48 rounds to 16, giving 1, while 1.04 ×
        // 16 = 16.64 below rounds to 17, giving 1.0625.
        Assert.Equal(new Vector2(1f, 2f), At(rig));
        target.Position = new Vector3(1.04f, 2.01f, 0f);
        world.Step(Dt);
        Assert.Equal(new Vector2(1.0625f, 2f), At(rig));
        // The follow holds the unrounded 1.04, so slow movement can add up instead of being
        // rounded away at each frame.
        Assert.Equal(1.04f, rig.FollowPosition.X, 5);
    }
}
