/*
 * Builds a dense screen of 25 identical rows and measures whole world steps while a simulated
 * pointer sweeps over it. Run sets up the canvas, BuildRow fills one row and returns how many
 * elements it made, and Element creates and counts each one. The local Step function feeds a
 * pointer position and then steps the world; its frame counter carries on through warm-up and both
 * measurements, so the pointer never jumps back to its start.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.UI;

namespace Arcade.Bench;

/// <summary>A settings-screen sized user interface of 500 elements (panels, buttons with labels, toggles, sliders,
/// bars and text inputs) under a pointer that moves every frame: the time of one frame and the bytes it allocates
/// once everything is warm.</summary>
public sealed class UiBench : IBenchSuite
{
    private const int Rows = 25;
    private const float Frame = 1f / 60f;

    public string Name => "ui";

    public void Run(BenchOutput output)
    {
        using var world = new World();
        var input = world.GetOrAddSystem<InputSystem>();
        var ui = world.GetOrAddSystem<UiSystem>();
        ui.ScreenSize = new Vector2(1280, 720);
        var canvasObject = SceneObject.Create("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        canvasObject.AddComponent<UiRect>();
        int widgets = 0;
        for (int row = 0; row < Rows; row++) widgets += BuildRow(canvasObject, row);

        int frame = 0;
        // The pointer is fed before the world steps, so that step sees the new position. It stays
        // inside the 1280 by 720 screen: x runs from 40 to 1240 and y from 20 to 700. The 0.7
        // factor keeps the two axes out of step, so the path covers more than one line.
        void Step()
        {
            // Sweep the pointer across the rows so hit testing and looks change every frame.
            float t = frame++ * 0.05f;
            input.Feed.PointerMove(new Vector2(640 + 600 * MathF.Sin(t), 360 + 340 * MathF.Cos(t * 0.7f)));
            world.Step(Frame);
        }

        // Long enough for the runtime to finish compiling the optimised code, so the figures are those of steady play.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) Step();
        // Guards the figures: an empty draw list or a wrong element count would time something
        // other than the 500 elements (25 rows of 20) that the report's name promises.
        if (ui.DrawList.Count == 0 || widgets != Rows * 20) throw new InvalidOperationException("the bench user interface did not build");

        output.Report("ui_layout_500_widgets_us", Measure.MedianMicroseconds(Step, samples: 301, warmup: 50));
        output.Report("ui_alloc_bytes", Measure.AllocatedBytesPerCall(Step, count: 2000, warmup: 200));
    }

    /// <summary>
    /// Returns the row's element count, which must stay 20 to satisfy the check in Run: the panel,
    /// ten for buttons and labels, bar, caption, two for the toggle, three for the slider and two
    /// for the text input. Adding or removing an element here means changing that check too.
    /// </summary>
    private static int BuildRow(SceneObject canvas, int row)
    {
        int count = 0;
        float height = 720f / Rows;
        // Anchors grow upwards, so rows are laid from the top: row 0 spans 0.96 to 1 and row 24
        // spans 0 to 0.04.
        var panel = Element(canvas, $"Row {row}", new Vector2(0, 1 - (row + 1f) / Rows), new Vector2(1, 1 - (float)row / Rows), ref count);
        panel.AddComponent<UiImage>();
        for (int b = 0; b < 5; b++)
        {
            // Each button takes 0.09 of the width with a 0.01 gap, so the five fill the left half
            // and end at 0.49.
            var button = Element(panel, $"Button {b}", new Vector2(b * 0.1f, 0.1f), new Vector2(b * 0.1f + 0.09f, 0.9f), ref count);
            button.AddComponent<UiImage>();
            button.AddComponent<UiButton>();
            var label = Element(button, "Label", Vector2.Zero, Vector2.One, ref count).AddComponent<Label>();
            label.text = $"Option {b}";
            label.alignment = TextAlignment.MiddleCenter;
        }
        var bar = Element(panel, "Bar", new Vector2(0.5f, 0.2f), new Vector2(0.6f, 0.8f), ref count).AddComponent<UiImage>();
        bar.fillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = row / (float)Rows;
        Element(panel, "Caption", new Vector2(0.6f, 0f), new Vector2(0.7f, 1f), ref count).AddComponent<Label>().text = $"Row {row} ({height:F0} px)";

        var toggleObject = Element(panel, "Toggle", new Vector2(0.7f, 0.1f), new Vector2(0.73f, 0.9f), ref count);
        toggleObject.AddComponent<UiImage>();
        var toggle = toggleObject.AddComponent<UiToggle>();
        toggle.graphic = Element(toggleObject, "Mark", Vector2.Zero, Vector2.One, ref count).AddComponent<UiImage>();

        var sliderObject = Element(panel, "Slider", new Vector2(0.74f, 0.3f), new Vector2(0.86f, 0.7f), ref count);
        var slider = sliderObject.AddComponent<UiSlider>();
        slider.fillRect = Element(sliderObject, "Fill", Vector2.Zero, Vector2.One, ref count).GetComponent<UiRect>();
        var handle = Element(sliderObject, "Handle", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), ref count);
        // Both horizontal anchors are 0.5, which leaves the handle no width of its own; the size
        // delta supplies 8 units, while its height still follows the slider.
        handle.GetComponent<UiRect>()!.sizeDelta = new Vector2(8, 0);
        handle.AddComponent<UiImage>();
        slider.handleRect = handle.GetComponent<UiRect>();
        // Set once the fill and handle are assigned; values differ by row, from 0 to 0.96.
        slider.SetValueWithoutNotify(row / (float)Rows);

        var inputObject = Element(panel, "Name", new Vector2(0.87f, 0.1f), new Vector2(0.99f, 0.9f), ref count);
        inputObject.AddComponent<UiImage>();
        var textInput = inputObject.AddComponent<TextInput>();
        textInput.textLabel = Element(inputObject, "Text", Vector2.Zero, Vector2.One, ref count).AddComponent<Label>();
        textInput.Text = "AAA";
        return count;
    }

    /// <summary>
    /// Every counted element is made here, already carrying a UiRect, which is why BuildRow can
    /// fetch that component without adding it. The zero vectors leave the size to the anchors, as
    /// fractions of the parent.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, ref int count)
    {
        var obj = SceneObject.Create(name, parent.Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        count++;
        return obj;
    }
}
