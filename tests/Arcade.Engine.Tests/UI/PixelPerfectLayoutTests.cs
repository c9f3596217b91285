using System.Numerics;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;

namespace Arcade.Engine.Tests.UI;

/// <summary>In a scene drawn pixel-perfect, canvases lay out on the enlarged picture, not across the bars beside it.</summary>
public class PixelPerfectLayoutTests
{
    public static TheoryData<string, int, int, bool, float[]> Windows => new()
    {
        // name, window width, height, whole-number steps, expected picture {left, bottom, width, height} for a 480 × 270 picture
        { "16:9, exact double", 1280, 720, true, [160, 90, 960, 540] },
        { "16:9, exact fourfold", 1920, 1080, true, [0, 0, 1920, 1080] },
        { "square: bars above and below", 1000, 1000, true, [20, 230, 960, 540] },
        { "wide: bars left and right", 2000, 600, true, [520, 30, 960, 540] },
        { "odd leftover pixel goes to the bottom", 961, 541, true, [0, 1, 960, 540] },
        { "smaller than the picture: centred and cropped", 400, 200, true, [-40, -35, 480, 270] },
        // Filling (the default): the picture takes the window's width or height, keeping its shape.
        { "filled: 16:9 window", 1280, 720, false, [0, 0, 1280, 720] },
        { "filled: 4:3 window, bars above and below only", 800, 600, false, [0, 75, 800, 450] },
        { "filled: wide window, bars left and right only", 2000, 600, false, [466, 0, 1067, 600] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Corner_anchored_elements_follow_the_picture_and_take_the_pointer_where_drawn(string name, int ww, int wh, bool wholeSteps, float[] picture)
    {
        using var ui = new UiFixture();
        ui.Ui.ScreenSize = new Vector2(ww, wh);
        ui.World.GetOrAddSystem<RenderRegistry>().WholeNumberSteps = wholeSteps;
        var view = SceneObject.Create("view").AddComponent<PixelPerfectView>();
        view.width = 480;
        view.height = 270;
        var expected = UiBounds.FromMinSize(new Vector2(picture[0], picture[1]), new Vector2(picture[2], picture[3]));

        // Hearts in the top-left corner, 8 units in from both edges; a pause button in the top-right.
        var hearts = SceneObject.Create("Hearts", ui.Canvas.Transform).AddComponent<UiRect>();
        hearts.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -8), new Vector2(60, 20));
        var pause = ui.Button("Pause", Vector2.Zero, new Vector2(30, 30));
        pause.Rect!.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-4, -4), new Vector2(30, 30));
        ui.Step();

        Assert.True(expected == ui.Ui.LayoutArea, $"{name}: laid out in {ui.Ui.LayoutArea}");
        Assert.Equal(expected.Size, ui.Canvas.Size); // one pixel per unit: the canvas is as big as the picture
        var top = expected.Max.Y;
        Assert.Equal(new UiBounds(new Vector2(expected.Min.X + 8, top - 28), new Vector2(expected.Min.X + 68, top - 8)), hearts.ScreenBounds);
        var corner = new Vector2(expected.Max.X - 4, top - 4);
        Assert.Equal(new UiBounds(corner - new Vector2(30, 30), corner), pause.Rect.ScreenBounds);

        // The pointer hits the button where it is drawn, and nothing at the window's own corner beside the picture.
        Assert.Same(pause, ui.Ui.ControlAt(pause.Rect.ScreenBounds.Center));
        if (expected.Max.X < ww - 10) Assert.Null(ui.Ui.ControlAt(new Vector2(ww - 10, wh - 10)));
        Assert.Null(ui.Ui.ControlAt(pause.Rect.ScreenBounds.Center - new Vector2(40, 0)));
    }

    [Fact]
    public void Canvases_scale_to_the_picture_and_go_back_to_the_whole_screen_when_the_view_goes()
    {
        using var ui = new UiFixture();
        ui.Ui.ScreenSize = new Vector2(1000, 1000);
        ui.World.GetOrAddSystem<RenderRegistry>().WholeNumberSteps = true;
        ui.Canvas.scaleMode = CanvasScaleMode.Fit;
        ui.Canvas.referenceResolution = new Vector2(480, 270);
        var view = SceneObject.Create("view").AddComponent<PixelPerfectView>();
        view.width = 480;
        view.height = 270;
        ui.Step();
        Assert.Equal(2f, ui.Canvas.Scale);
        Assert.Equal(new Vector2(480, 270), ui.Canvas.Size);

        view.SceneObject.SetActive(false);
        ui.Step();
        Assert.Equal(new UiBounds(Vector2.Zero, new Vector2(1000, 1000)), ui.Ui.LayoutArea);
        Assert.Equal(1000f / 480f, ui.Canvas.Scale, 1e-4f);
    }
}
