using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

/// <summary>Parallax scrolling, repeating backgrounds and the low-resolution view of pixel-art scenes.</summary>
public class PixelArtViewTests
{
    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]      // moves with the world
    [InlineData(0f, 0f, 30f, -8f)]    // stays on the screen: shifted by the whole camera motion
    [InlineData(0.5f, 1f, 15f, 0f)]   // half as fast along x only
    [InlineData(1.5f, 1f, -15f, 0f)]  // a foreground passes faster than the world
    public void A_layer_keeps_the_rest_of_the_camera_motion(float fx, float fy, float ox, float oy)
        => Assert.Equal(new Vector2(ox, oy), Parallax.Offset(new Vector2(fx, fy), new Vector3(30f, -8f, -10f)));

    [Theory]
    [InlineData(0f, 10f, 0f, 10f, 0, 0)]    // exactly one copy
    [InlineData(-1f, 10f, 0f, 10f, -1, 0)]  // the view starts inside the copy to the left
    [InlineData(95f, 121f, 0f, 10f, 9, 12)]
    [InlineData(3f, 4f, 2.5f, 4f, 0, 0)]
    [InlineData(-35f, -21f, 2.5f, 4f, -10, -6)]
    public void Repeated_copies_cover_the_view_and_no_more(float viewMin, float viewMax, float start, float period, int first, int last)
    {
        Parallax.RepeatRange(viewMin, viewMax, start, period, out int f, out int l);
        Assert.Equal((first, last), (f, l));
        // Every point of the view lies in one of them.
        Assert.True(start + f * period <= viewMin && start + (l + 1) * period >= viewMax);
    }

    [Fact]
    public void A_far_off_view_is_bounded_instead_of_asking_for_endless_copies()
    {
        Parallax.RepeatRange(-1e30f, 1e30f, 0f, 1f, out int f, out int l);
        Assert.InRange(l - f, 0, 4096);
        Parallax.RepeatRange(0f, 10f, 0f, 0f, out f, out l);
        Assert.Equal((0, 0), (f, l));
    }

    [Theory]
    [InlineData(480, 270, 1280, 720, 2)]
    [InlineData(480, 270, 1920, 1080, 4)]
    [InlineData(640, 360, 1280, 720, 2)]
    [InlineData(640, 360, 1279, 720, 1)]
    [InlineData(640, 360, 300, 200, 1)]     // smaller than the picture: never below 1
    [InlineData(480, 270, 2560, 1000, 3)]   // the tighter side decides
    public void The_picture_is_enlarged_by_the_largest_whole_number_that_fits(int w, int h, int windowW, int windowH, int scale)
    {
        using var world = new World();
        var view = SceneObject.Create("view").AddComponent<PixelPerfectView>();
        view.width = w;
        view.height = h;
        Assert.Equal(scale, view.ScaleFor(windowW, windowH));
    }

    [Fact]
    public void Cameras_measure_their_viewport_in_the_low_resolution_picture_while_a_view_is_live()
    {
        using var world = new World();
        Screen.Reset();
        var camera = SceneObject.Create("cam").AddComponent<Camera>();
        camera.viewportRect = new ViewportRect(0f, 0f, 0.5f, 1f);
        Assert.Equal(new Vector4(0f, 0f, 640f, 720f), camera.PixelViewport);

        var view = SceneObject.Create("view").AddComponent<PixelPerfectView>();
        view.width = 640;
        view.height = 360;
        Assert.Equal(new Vector4(0f, 0f, 320f, 360f), camera.PixelViewport);

        view.SceneObject.SetActive(false);
        Assert.Equal(new Vector4(0f, 0f, 640f, 720f), camera.PixelViewport);
    }

    [Fact]
    public void Pointer_positions_map_to_the_world_point_drawn_under_them_on_the_enlarged_picture()
    {
        using var world = new World();
        world.GetOrAddSystem<RenderRegistry>().WholeNumberSteps = true;
        Screen.SetSize(1000, 1000); // a 480 × 270 picture doubled: 960 × 540 from (20, 230)
        try
        {
            var camera = SceneObject.Create("cam").AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = 5f;
            camera.Transform.Position = new Vector3(2f, 1f, -10f);
            var view = SceneObject.Create("view").AddComponent<PixelPerfectView>();
            view.width = 480;
            view.height = 270;
            float halfW = 5f * 480f / 270f;

            Assert.Equal(new Vector4(20f, 230f, 960f, 540f), camera.ScreenViewport);
            Near(new Vector3(2f, 1f, 0f), camera.ScreenToWorldPoint(new Vector3(500f, 500f, 10f)));
            Near(new Vector3(2f - halfW, 6f, 0f), camera.ScreenToWorldPoint(new Vector3(20f, 770f, 10f)));
            Near(new Vector3(980f, 230f, 10f), camera.WorldToScreenPoint(new Vector3(2f + halfW, -4f, 0f)));
            // The renderer still draws into the low-resolution picture.
            Assert.Equal(new Vector4(0f, 0f, 480f, 270f), camera.PixelViewport);

            // A camera drawing into the left half of the picture maps onto the left half of its enlargement.
            camera.viewportRect = new ViewportRect(0f, 0f, 0.5f, 1f);
            Assert.Equal(new Vector4(20f, 230f, 480f, 540f), camera.ScreenViewport);
            Near(new Vector3(2f, 1f, 0f), camera.ScreenToWorldPoint(new Vector3(260f, 500f, 10f)));
        }
        finally
        {
            Screen.Reset();
        }
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
