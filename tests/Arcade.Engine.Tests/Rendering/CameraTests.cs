/*
 * Checks the camera's mapping between screen pixels, world points, rays and clip space, and how
 * the main camera is chosen. Most tests open a World, build a camera through MakeCamera, convert a
 * point and compare the result with a hand-worked one through Near. The expected pixels assume a
 * 1280 × 720 screen, except in the test that resizes it. Screen size is static state, so that test
 * has to put it back before others run.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Fixes the clip planes at 0.5 and 200, the depths that the expected values below are worked
    /// from. Orthographic size and field of view keep their defaults unless a test sets them.
    /// </summary>
    private static Camera MakeCamera(World world, bool orthographic, Vector3 position, Vector3 euler, string tag = "Untagged")
    {
        var o = SceneObject.Create("cam");
        o.Tag = tag;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.nearClip = 0.5f;
        cam.farClip = 200f;
        return cam;
    }

    /// <summary>
    /// The tolerance grows with the expected vector once that is longer than 1, because float error
    /// grows with magnitude. At 1e-4, an expected (640, 720, 20) has length about 963 and so allows
    /// about 0.1 of a pixel.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, 640f, 360f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1280f, 720f)]
    [InlineData(false, 100f, 650f)]
    [InlineData(true, 0f, 720f)]
    [InlineData(true, 1000f, 20f)]
    public void Screen_points_round_trip_at_the_near_and_far_planes(bool orthographic, float sx, float sy)
    {
        using var world = new World();
        var cam = MakeCamera(world, orthographic, new Vector3(3f, 10f, -4f), new Vector3(30f, 45f, 10f));
        foreach (var depth in new[] { cam.nearClip, cam.farClip })
        {
            // The z of a screen point is a depth in world units, so the same pixel gives a
            // different world point at each plane.
            var worldPoint = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));
            var back = cam.WorldToScreenPoint(worldPoint);
            Assert.Equal(sx, back.X, 0.05f);
            Assert.Equal(sy, back.Y, 0.05f);
            Assert.Equal(depth, back.Z, 0.01f);
            // The depth is the distance along the camera's forward, not along the line of sight.
            Assert.Equal(depth, Vector3.Dot(worldPoint - cam.Transform.Position, cam.Transform.Forward), 0.01f);
        }
    }

    [Fact]
    public void Perspective_corners_open_with_the_vertical_field_of_view_and_the_aspect()
    {
        using var world = new World();
        var cam = MakeCamera(world, false, Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f; // half height equals the distance
        float aspect = 1280f / 720f;

        Near(new Vector3(0f, 0f, 0.5f), cam.ScreenToWorldPoint(new Vector3(640f, 360f, 0.5f)));
        // With a 90° view the half height at depth 200 is 200, and the aspect of 16:9 widens that
        // to about 355.6 for the top-right corner.
        Near(new Vector3(200f * aspect, 200f, 200f), cam.ScreenToWorldPoint(new Vector3(1280f, 720f, 200f)));
        // Screen y grows upwards from the bottom edge.
        Near(new Vector3(-0.5f * aspect, -0.5f, 0.5f), cam.ScreenToWorldPoint(new Vector3(0f, 0f, 0.5f)));
        // At depth 0 every screen point collapses onto the camera's position.
        Near(Vector3.Zero, cam.ScreenToWorldPoint(new Vector3(123f, 456f, 0f)));
    }

    [Fact]
    public void Orthographic_view_spans_twice_its_size_whatever_the_depth()
    {
        using var world = new World();
        // Looking straight down, as a top-down shooter camera does: forward is -y, screen up is +z.
        var cam = MakeCamera(world, true, new Vector3(0f, 20f, 5f), new Vector3(90f, 0f, 0f));
        cam.orthographicSize = 10f;
        float aspect = 1280f / 720f;

        // Depth 0 does not collapse here as it does in perspective: the top edge is still 10 units
        // along screen up, so z = 5 + 10 = 15 at the camera's own height.
        Near(new Vector3(0f, 20f, 15f), cam.ScreenToWorldPoint(new Vector3(640f, 720f, 0f)));
        // Twenty units down from y = 20 reaches y = 0, and the bottom-left corner is 10 × 16/9 to
        // the left and 10 back from z = 5.
        Near(new Vector3(-10f * aspect, 0f, -5f), cam.ScreenToWorldPoint(new Vector3(0f, 0f, 20f)));
        Near(new Vector3(640f, 720f, 20f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 15f)), 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ray_through_a_screen_point_runs_from_the_near_plane_through_the_far_plane_point(bool orthographic)
    {
        using var world = new World();
        var cam = MakeCamera(world, orthographic, new Vector3(1f, 2f, 3f), new Vector3(10f, -20f, 0f));
        var screen = new Vector2(900f, 200f);

        var ray = cam.ScreenPointToRay(screen);
        var near = cam.ScreenToWorldPoint(new Vector3(screen, cam.nearClip));
        var far = cam.ScreenToWorldPoint(new Vector3(screen, cam.farClip));

        // The ray starts on the near plane, not at the camera's position, so distances along it
        // are measured from there.
        Near(near, ray.Origin);
        Assert.Equal(1f, ray.Direction.Length(), 1e-4f);
        // GetPoint takes a world distance, which works only because the direction has unit length.
        // Passing the near-to-far distance must land on the far plane point.
        Near(far, ray.GetPoint(Vector3.Distance(near, far)), 1e-4f);
        if (orthographic) Near(cam.Transform.Forward, ray.Direction, 1e-4f);
        else Near(Vector3.Normalize(near - cam.Transform.Position), ray.Direction, 1e-4f); // rays fan out from the eye
    }

    [Fact]
    public void Viewport_rect_confines_the_view_to_part_of_the_screen()
    {
        using var world = new World();
        var cam = MakeCamera(world, true, Vector3.Zero, Vector3.Zero);
        cam.viewportRect = new ViewportRect(0.5f, 0f, 0.5f, 1f); // right half: 640 × 720
        cam.orthographicSize = 1f;

        Assert.Equal(640f / 720f, cam.Aspect, 1e-5f);
        // A point on the camera's axis lands in the middle of the viewport, not of the screen: 640
        // + 640 / 2 = 960.
        Near(new Vector3(960f, 360f, 7f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 7f)), 1e-4f);
        // The half width follows the viewport's aspect of 640 / 720, so the screen's top-right
        // corner is about 0.889 across and 1 up.
        Near(new Vector3(640f / 720f, 1f, 7f), cam.ScreenToWorldPoint(new Vector3(1280f, 720f, 7f)), 1e-4f);
    }

    [Fact]
    public void Screen_size_changes_move_the_mapping()
    {
        using var world = new World();
        var cam = MakeCamera(world, true, Vector3.Zero, Vector3.Zero);
        try
        {
            // The camera already exists when the size changes, so the conversion must use the
            // current size. A square screen has aspect 1, and the default orthographic size of 5
            // then puts the top-right corner at (5, 5).
            Screen.SetSize(400, 400);
            Near(new Vector3(5f, 5f, 1f), cam.ScreenToWorldPoint(new Vector3(400f, 400f, 1f)), 1e-4f);
        }
        finally { Screen.Reset(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void View_and_projection_matrices_agree_with_the_point_conversions(bool orthographic)
    {
        using var world = new World();
        var cam = MakeCamera(world, orthographic, new Vector3(-2f, 4f, 1f), new Vector3(15f, 200f, 5f));
        // System.Numerics transforms row vectors, so the view matrix stands on the left and is
        // applied first. Swapping the factors would project before moving into camera space.
        var viewProj = cam.GetViewMatrix() * cam.GetProjectionMatrix();
        foreach (var depth in new[] { cam.nearClip, 50f, cam.farClip })
        {
            var p = cam.ScreenToWorldPoint(new Vector3(300f, 500f, depth));
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProj);
            // The division by W gives the perspective shrink with distance and must come before
            // any comparison with viewport coordinates.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var vp = cam.WorldToViewportPoint(p);
            // Viewport coordinates run from 0 to 1 and clip space from -1 to 1, hence the doubling
            // and shift: 0.5 becomes 0.
            Assert.Equal(vp.X * 2f - 1f, ndc.X, 1e-3f);
            Assert.Equal(vp.Y * 2f - 1f, ndc.Y, 1e-3f);
            // Depth maps to -1 at the near plane and 1 at the far plane. The middle depth of 50 is
            // checked in x and y alone, since perspective depth is not linear.
            if (depth == cam.nearClip) Assert.Equal(-1f, ndc.Z, 1e-3f);
            if (depth == cam.farClip) Assert.Equal(1f, ndc.Z, 1e-3f);
        }
    }

    [Fact]
    public void Main_camera_is_the_live_one_tagged_main_else_the_first_live_one()
    {
        using var world = new World();
        Assert.Null(Camera.Main);
        var first = MakeCamera(world, false, Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(world, false, Vector3.Zero, Vector3.Zero, Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);

        // Disabling the component is enough to lose the role, tag or no tag, and the untagged
        // camera takes over.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        // Deactivating the whole object also takes its camera out, and with the tagged one still
        // disabled no candidate is left.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
        SceneObject.Destroy(tagged.SceneObject);
        // The step gives the destruction a frame to complete before the check. The first camera is
        // still inactive, so nothing can replace the destroyed one.
        world.Step(0.02f);
        Assert.Null(Camera.Main);
    }
}
