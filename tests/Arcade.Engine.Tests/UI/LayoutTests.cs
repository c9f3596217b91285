/*
 * Checks where UI rectangles land, how canvases scale and in what order parts are drawn. Boxes
 * worked out by hand are compared through AssertBox, first for UiRect.LayOut alone, then for
 * scenes built with UiFixture, where bounds, scale and draw list are read after a step. The fill
 * fraction tests need no world and read UiImage directly.
 */
using System.Numerics;
using Arcade.Engine.UI;

namespace Arcade.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The box starts at parent min + anchorMin × parent size + anchoredPosition − pivot ×
    /// sizeDelta, and its size is the anchor span plus sizeDelta. In the margin row the width is
    /// 200 − 20 = 180 and the left edge 10 + 0.5 × 20 = 20.
    /// </summary>
    public static TheoryData<string, float[], float[]> AnchorCases => new()
    {
        // name, {anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta}, expected {minX, minY, maxX, maxY} in a 200×100 parent at (10, 20)
        { "centred point", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 40, 20], [90, 60, 130, 80] },
        { "centred, moved", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 5, -5, 40, 20], [95, 55, 135, 75] },
        { "bottom-left pivot at top-right anchor", [1, 1, 1, 1, 0, 0, -10, -10, 30, 30], [200, 110, 230, 140] },
        { "top-right pivot at top-right anchor", [1, 1, 1, 1, 1, 1, -5, -5, 30, 20], [175, 95, 205, 115] },
        { "stretch all", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [10, 20, 210, 120] },
        { "stretch with 10 margin", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [20, 30, 200, 110] },
        { "stretch wide, fixed height at bottom", [0, 0, 1, 0, 0.5f, 0, 0, 4, 0, 16], [10, 24, 210, 40] },
        { "stretch tall on the right half", [0.5f, 0, 1, 1, 0, 0.5f, 0, 0, 0, 0], [110, 20, 210, 120] },
        { "third heart icon: box moved by 2 × 0.041", [0.082f, 0, 0.132f, 1, 0.5f, 0.5f, 0, 0, 0, 0], [26.4f, 20, 36.4f, 120] },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_offsets_place_the_box(string name, float[] set, float[] expected)
    {
        var parent = new UiBounds(new Vector2(10, 20), new Vector2(210, 120));
        var box = UiRect.LayOut(parent, new(set[0], set[1]), new(set[2], set[3]), new(set[4], set[5]), new(set[6], set[7]), new(set[8], set[9]));
        AssertBox(expected, box, name);
    }

    /// <summary>
    /// Corners may be off by less than 0.001, because products such as 0.082 × 200 are not exact in
    /// float. A NaN corner fails, since its comparison is false.
    /// </summary>
    private static void AssertBox(float[] expected, UiBounds box, string what = "")
    {
        Assert.True(Vector2.Distance(new Vector2(expected[0], expected[1]), box.Min) < 1e-3f, $"{what}: min {box.Min}");
        Assert.True(Vector2.Distance(new Vector2(expected[2], expected[3]), box.Max) < 1e-3f, $"{what}: max {box.Max}");
    }

    [Fact]
    public void Nested_elements_follow_their_nearest_rectangle_and_the_canvas_scale()
    {
        using var ui = new UiFixture();
        ui.Canvas.scaleFactor = 2f;
        // The group has no UiRect, so the icon's anchors refer to the panel: its left edge is 50 +
        // 0.123 × 200 = 74.6. Bounds are in canvas units and ScreenBounds in pixels, so a scale of
        // 2 turns that into 149.2.
        var panel = ui.Element("Panel", new Vector2(50, 40), new Vector2(200, 100));
        var group = SceneObject.Create("Group (no rectangle)", panel.Transform);
        var icon = SceneObject.Create("Icon", group.Transform);
        var rect = icon.AddComponent<UiRect>();
        rect.Set(new Vector2(0.041f * 3, 0), new Vector2(0.041f * 3 + 0.1f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        ui.Step();
        Assert.Equal(new Vector2(400, 300), ui.Canvas.Size);
        AssertBox([50 + 24.6f, 40, 50 + 44.6f, 140], rect.Bounds);
        AssertBox([149.2f, 80, 189.2f, 280], rect.ScreenBounds);
        Assert.Same(ui.Canvas, rect.Canvas);

        // Scaling works about the pivot, here the bottom-left corner, so (50, 40) stays put while
        // 200×100 becomes 100×50. The icon follows: 0.123 × 100 = 12.3.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        panel.GetComponent<UiRect>()!.pivot = Vector2.Zero;
        ui.Step();
        AssertBox([50, 40, 150, 90], panel.GetComponent<UiRect>()!.Bounds);
        AssertBox([50 + 12.3f, 40, 50 + 22.3f, 90], rect.Bounds);
    }

    /// <summary>
    /// Against the 800×600 reference, 1600×900 gives ratios 2 and 1.5, and Fit takes the smaller so
    /// the whole reference stays in view. Matching takes the width ratio at 0 and the height ratio
    /// at 1. Halfway, ratios 2 and 0.5 must give 1, their geometric mean, not the average 1.25.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1600, 900, 1f)]
    [InlineData(CanvasScaleMode.Fit, 1600, 900, 1.5f)]
    [InlineData(CanvasScaleMode.Fit, 400, 600, 0.5f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1600, 600, 2f, 0f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1600, 600, 1f, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1600, 300, 1f, 0.5f)]
    public void Canvas_scales_its_reference_resolution_to_the_screen(CanvasScaleMode mode, float w, float h, float scale, float match = 0.5f)
    {
        using var world = new World();
        var canvas = SceneObject.Create("c").AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(800, 600);
        canvas.scaleMode = mode;
        canvas.matchWidthOrHeight = match;
        world.GetOrAddSystem<UiSystem>().ScreenSize = new Vector2(w, h);
        world.Step(0.02f);
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(new Vector2(w, h) / scale, canvas.Size);
    }

    [Fact]
    public void Draw_list_runs_by_canvas_order_then_hierarchy_and_skips_hidden_parts()
    {
        using var ui = new UiFixture(sortingOrder: 5);
        // Made after the fixture's canvas but with a lower order, so its image must still come
        // first in the list.
        var back = ui.NewCanvas("Back", sortingOrder: -1);
        var a = ui.Element("A", Vector2.Zero, new Vector2(10, 10));
        var aImage = a.AddComponent<UiImage>();
        var aLabel = a.AddComponent<Label>();
        var child = ui.Element("A/child", Vector2.Zero, new Vector2(5, 5), a).AddComponent<UiImage>();
        var b = ui.Element("B", Vector2.Zero, new Vector2(10, 10)).AddComponent<UiImage>();
        var hidden = ui.Element("Hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.AddComponent<UiImage>();
        hidden.SetActive(false);
        var disabled = ui.Element("Disabled image", Vector2.Zero, new Vector2(10, 10)).AddComponent<UiImage>();
        disabled.Enabled = false;
        var backImage = ui.Element("Under", Vector2.Zero, new Vector2(10, 10), back.SceneObject).AddComponent<UiImage>();

        ui.Step();
        var list = ui.Ui.DrawList;
        var drawn = Enumerable.Range(0, list.Count).Select(i => list[i].Component).ToList();
        // Within a canvas a parent's components come in the order they were added, then its
        // children, then the next sibling.
        Assert.Equal(new Component[] { backImage, aImage, aLabel, child, b }, drawn);
        Assert.Equal(UiDrawKind.Label, list[2].Kind);
        Assert.Same(back, list[0].Canvas);
    }

    /// <summary>
    /// NaN needs its own row because Math.Clamp would let it through; here it must read as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_fraction_is_kept_within_0_and_1(float set, float expected)
    {
        var image = new UiImage { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Writing the private field by reflection bypasses the property's setter, so reading 1 after
    /// storing 3 shows that the getter clamps too. The field's name is part of the contract: the
    /// lookup here and the editor's field list both depend on it.
    /// </summary>
    [Fact]
    public void Fill_fraction_from_scene_data_out_of_range_reads_clamped()
    {
        var image = new UiImage();
        typeof(UiImage).GetField("fillAmount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(image, 3f);
        Assert.Equal(1f, image.FillAmount);
        Assert.Contains(EditorFields.Of(typeof(UiImage)), f => f.Name == "fillAmount");
    }
}
