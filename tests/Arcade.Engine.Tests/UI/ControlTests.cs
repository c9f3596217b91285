/*
 * Checks how buttons, toggles and sliders react to pointer, touch, keyboard and gamepad, and how
 * focus moves between them. Each test builds its controls in a UiFixture and then drives them
 * through the fixture's helpers or by queueing raw events on Input.Feed, which take effect at the
 * next Step. Positions and sizes are in screen units with y growing upwards, so an element at
 * (100, 100) sized (200, 50) covers x 100 to 300 and y 100 to 150. Results are read from the
 * controls, from listeners that count calls, and from ui.Ui, which holds the focused, hovered and
 * pressed control.
 */
using System.Numerics;
using Arcade.Engine.Input;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;

namespace Arcade.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_button_is_clicked_by_press_and_release_over_it_and_not_when_released_elsewhere()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Play", new Vector2(100, 100), new Vector2(200, 50));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Step();

        ui.Click(new Vector2(150, 120));
        Assert.Equal(1, clicks);

        // x = 90 lies 10 to the left of the button's edge at 100.
        ui.Click(new Vector2(90, 120));
        Assert.Equal(1, clicks);

        // Here press and release are split over two steps, so the button can be seen as pressed
        // before the pointer leaves it and the release is lost.
        ui.Input.Feed.PointerMove(new Vector2(150, 120));
        ui.Input.Feed.PointerDown(0);
        ui.Step();
        Assert.Same(button, ui.Ui.Pressed);
        ui.Input.Feed.PointerMove(new Vector2(500, 500));
        ui.Input.Feed.PointerUp(0);
        ui.Step();
        Assert.Equal(1, clicks);

        // A tap inside one frame is a click too.
        ui.Input.Feed.PointerMove(new Vector2(150, 120));
        // Move, press and release reach the UI in a single step, so the click must come from the
        // events themselves and not from comparing the button state between frames.
        ui.Input.Feed.PointerDown(0);
        ui.Input.Feed.PointerUp(0);
        ui.Step();
        Assert.Equal(2, clicks);

        // So is a touch.
        ui.Input.Feed.TouchBegin(3, new Vector2(160, 110));
        ui.Step();
        ui.Input.Feed.TouchEnd(3, new Vector2(160, 110));
        ui.Step();
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// Tries the ways into a click in turn: the pointer, Enter on the focused button and a direct
    /// call of Activate. A disabled button has to refuse all three, and a hidden one the pointer.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_or_not_shown_takes_no_clicks()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Watch", new Vector2(0, 0), new Vector2(100, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;
        ui.Step();
        ui.Click(new Vector2(50, 50));
        ui.Ui.Focus(button);
        ui.Press(KeyCode.Enter);
        button.Activate();
        Assert.Equal(0, clicks);
        Assert.Equal(ControlState.Disabled, button.State);
        Assert.Equal(button.disabledColor, button.GetComponent<UiImage>()!.Tint);

        button.interactable = true;
        button.SceneObject.SetActive(false);
        ui.Step();
        ui.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);

        // The same click counts again once the button is back, which shows that the zeros above
        // came from its state and not from a missed position.
        button.SceneObject.SetActive(true);
        ui.Step();
        ui.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Overlapping elements are ranked by canvas sorting order first and then by order among
    /// siblings, later ones on top.
    /// </summary>
    [Fact]
    public void The_topmost_element_takes_the_pointer()
    {
        using var ui = new UiFixture();
        var under = ui.Button("Under", new Vector2(0, 0), new Vector2(100, 100));
        var over = ui.Button("Over (later sibling)", new Vector2(50, 0), new Vector2(100, 100));
        var topCanvas = ui.NewCanvas("Popup", sortingOrder: 10);
        var popup = ui.Button("Popup button", new Vector2(0, 80), new Vector2(40, 40), topCanvas.SceneObject);
        var panel = ui.Element("Blocking panel", new Vector2(300, 0), new Vector2(100, 100));
        panel.AddComponent<UiImage>();
        var behindPanel = ui.Button("Behind", new Vector2(300, 0), new Vector2(100, 100));
        // Taking the panel out and putting it back makes it the last child of the canvas. It was
        // created before "Behind" and would otherwise lie under it.
        panel.Transform.SetParent(null, keepWorld: false);
        panel.Transform.SetParent(ui.Canvas.Transform, keepWorld: false); // now last, so drawn over "Behind"
        // The icon's position is relative to its parent: (10, 10) inside Over, which starts at x =
        // 50, puts it at x 60 to 70 and y 10 to 20 on the screen.
        var icon = ui.Element("Icon on Over", new Vector2(10, 10), new Vector2(10, 10), over.SceneObject);
        icon.AddComponent<UiImage>();
        int u = 0, o = 0, p = 0, b = 0;
        under.onClick.AddListener(() => u++);
        over.onClick.AddListener(() => o++);
        popup.onClick.AddListener(() => p++);
        behindPanel.onClick.AddListener(() => b++);
        ui.Step();

        ui.Click(new Vector2(25, 50));   // only Under
        ui.Click(new Vector2(75, 50));   // both: Over is later
        ui.Click(new Vector2(65, 15));   // the icon passes the press to its button
        ui.Click(new Vector2(20, 90));   // the popup canvas is on top
        ui.Click(new Vector2(350, 50));  // the panel blocks Behind
        // Over counts two clicks, its own and the one on its icon. Behind stays at zero because
        // the panel takes the press although it has no control to pass it to.
        Assert.Equal((1, 2, 1, 0), (u, o, p, b));
        ui.Input.Feed.PointerMove(new Vector2(350, 50));
        ui.Step(2);
        // The two answers differ on purpose: the pointer is over the interface, but the panel is
        // no control, so nothing is hovered. Code that asks whether the UI covers the world needs
        // the first one.
        Assert.True(ui.Ui.PointerOverUi);
        Assert.Null(ui.Ui.Hovered);
    }

    /// <summary>
    /// Pointer and keyboard share one focus. Moving the pointer sets it, while a pointer at rest
    /// must not pull it back after a key has moved it.
    /// </summary>
    [Fact]
    public void A_pointer_moved_onto_a_button_takes_the_focus_ring_so_enter_clicks_what_it_points_at()
    {
        using var ui = new UiFixture();
        var first = ui.Button("First", new Vector2(100, 300), new Vector2(100, 40));
        var second = ui.Button("Second", new Vector2(100, 200), new Vector2(100, 40));
        var clicked = new List<string>();
        foreach (var b in new[] { first, second }) b.onClick.AddListener(() => clicked.Add(b.Name));
        ui.Step();
        ui.Press(KeyCode.DownArrow); // the keyboard picks the first
        Assert.Same(first, ui.Ui.Focused);

        // (150, 220) lies in Second, which covers y 200 to 240; First starts at y = 300.
        ui.Input.Feed.PointerMove(new Vector2(150, 220));
        ui.Step();
        Assert.Same(second, ui.Ui.Focused);
        Assert.Equal(ControlState.Hover, second.State);
        Assert.Equal(ControlState.Normal, first.State); // one highlight, not two
        ui.Press(KeyCode.UpArrow); // the keyboard moves on from there, the pointer resting
        Assert.Same(first, ui.Ui.Focused);
        ui.Press(KeyCode.DownArrow);
        // Down has brought the focus back to Second, so Enter must add that name once and nothing
        // else.
        ui.Press(KeyCode.Enter);
        Assert.Equal(["Second"], clicked);
    }

    [Fact]
    public void Looks_follow_hover_press_and_release()
    {
        using var ui = new UiFixture();
        var button = ui.Button("B", Vector2.Zero, new Vector2(100, 100));
        button.hoverColor = Color.Yellow;
        button.pressedColor = Color.Red;
        var image = button.GetComponent<UiImage>()!;
        // Half transparent, to show that a state's colour is multiplied with the image's own and
        // does not replace it.
        image.color = new Color(1, 1, 1, 0.5f);
        ui.Step();
        Assert.Equal(ControlState.Normal, button.State);

        ui.Input.Feed.PointerMove(new Vector2(10, 10));
        ui.Step(2);
        Assert.Equal(ControlState.Hover, button.State);
        // (1, 1, 1, 0.5) times opaque yellow keeps the yellow and the alpha of 0.5. Tint, checked
        // further down, is the state colour alone.
        Assert.Equal(Color.Yellow.WithAlpha(0.5f), image.DrawColor);

        ui.Input.Feed.PointerDown(0);
        ui.Step();
        Assert.Equal(ControlState.Pressed, button.State);
        Assert.Equal(Color.Red, image.Tint);

        // The button is still held down here, yet the pressed look ends as soon as the pointer
        // leaves the control.
        ui.Input.Feed.PointerMove(new Vector2(400, 400));
        ui.Step();
        Assert.Equal(ControlState.Normal, button.State);
    }

    /// <summary>
    /// Walks the focus round the grid, so each step starts where the last one ended and the order
    /// of the key presses matters.
    /// </summary>
    [Fact]
    public void Keyboard_and_gamepad_move_the_focus_and_submit_clicks()
    {
        using var ui = new UiFixture();
        // A 2×2 grid of buttons plus one that cannot be used.
        var tl = ui.Button("TL", new Vector2(100, 300), new Vector2(100, 40));
        var tr = ui.Button("TR", new Vector2(300, 300), new Vector2(100, 40));
        var bl = ui.Button("BL", new Vector2(100, 200), new Vector2(100, 40));
        // Placed between TR and BR, so it is the nearest control below TR and would be picked if
        // disabled controls were not skipped.
        var off = ui.Button("Off", new Vector2(300, 250), new Vector2(100, 40));
        off.interactable = false;
        var br = ui.Button("BR", new Vector2(300, 200), new Vector2(100, 40));
        var clicked = new List<string>();
        // The disabled button gets a listener too, so a click on it would show up in the list.
        foreach (var b in new[] { tl, tr, bl, br, off }) b.onClick.AddListener(() => clicked.Add(b.Name));
        ui.Step();

        ui.Press(KeyCode.DownArrow);             // first press picks the first control
        Assert.Same(tl, ui.Ui.Focused);
        Assert.True(ui.Ui.FocusVisible);
        Assert.Equal(ControlState.Hover, tl.State);
        ui.Press(KeyCode.RightArrow);
        Assert.Same(tr, ui.Ui.Focused);
        ui.Press(KeyCode.DownArrow);             // skips the one that is off
        Assert.Same(br, ui.Ui.Focused);
        ui.Press(KeyCode.DownArrow);             // nothing further down: stays
        Assert.Same(br, ui.Ui.Focused);
        ui.Input.Feed.GamepadDown(GamepadButton.DPadLeft);
        ui.Step();
        Assert.Same(bl, ui.Ui.Focused);
        // The pad button is let go before the stick is tested, so the next move can come only from
        // the stick. A positive LeftStickY means up, from BL to TL.
        ui.Input.Feed.GamepadUp(GamepadButton.DPadLeft);
        ui.Input.Feed.SetGamepadAxis(GamepadAxis.LeftStickY, 0.9f);
        ui.Step();
        Assert.Same(tl, ui.Ui.Focused);
        // Centres the stick before the keyboard takes over again.
        ui.Input.Feed.SetGamepadAxis(GamepadAxis.LeftStickY, 0f);
        // Tab goes to the next control, from TL to TR, and with Shift held it goes back.
        ui.Press(KeyCode.Tab);
        Assert.Same(tr, ui.Ui.Focused);
        ui.Input.Feed.KeyDown(KeyCode.LeftShift);
        ui.Press(KeyCode.Tab);
        ui.Input.Feed.KeyUp(KeyCode.LeftShift);
        Assert.Same(tl, ui.Ui.Focused);

        ui.Press(KeyCode.Enter);
        ui.Input.Feed.GamepadDown(GamepadButton.South);
        ui.Step();
        // One click from Enter and one from the gamepad's South button, both on the focused TL.
        Assert.Equal(new[] { "TL", "TL" }, clicked);

        // Hiding the focused control drops the focus.
        tl.SceneObject.SetActive(false);
        ui.Step();
        Assert.Null(ui.Ui.Focused);
    }

    /// <summary>
    /// Arrow keys must not reach what a dialog covers. "Behind" lies straight above "Yes" and would
    /// be the natural target of the Up key, but the modal image spans 800 by 600 and is drawn over
    /// it.
    /// </summary>
    [Fact]
    public void Navigation_skips_controls_under_a_panel_drawn_over_them()
    {
        using var ui = new UiFixture();
        var behind = ui.Button("Behind", new Vector2(100, 400), new Vector2(100, 40));
        var modal = ui.Element("Modal", Vector2.Zero, new Vector2(800, 600));
        modal.AddComponent<UiImage>();
        // "Yes" is a child of the modal, so it is drawn on top of it and stays reachable.
        var yes = ui.Button("Yes", new Vector2(100, 100), new Vector2(100, 40), modal);
        ui.Step();
        ui.Ui.Focus(yes);
        ui.Press(KeyCode.UpArrow);
        Assert.Same(yes, ui.Ui.Focused);
    }

    /// <summary>
    /// A paused game sets the scale to zero and still needs its menu. The listener restores the
    /// scale, so reading 1 afterwards proves that the click arrived.
    /// </summary>
    [Fact]
    public void Menus_work_while_the_time_scale_is_zero()
    {
        using var ui = new UiFixture();
        var resume = ui.Button("Resume", Vector2.Zero, new Vector2(100, 100));
        resume.onClick.AddListener(() => Clock.Scale = 1f);
        ui.Step();
        Clock.Scale = 0f;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(1f, Clock.Scale);
    }

    /// <summary>
    /// Bindings name their target by object, component and operation as strings, as scene data
    /// does, in contrast to the listeners added in code elsewhere.
    /// </summary>
    [Fact]
    public void A_click_calls_the_operation_bound_in_scene_data()
    {
        using var ui = new UiFixture();
        var button = ui.Button("Next", Vector2.Zero, new Vector2(100, 100));
        var target = SceneObject.Create("Menu").AddComponent<MenuProbe>();
        button.onClick.bindings.Add(new EventBinding { target = target.SceneObject, component = nameof(MenuProbe), operation = nameof(MenuProbe.NextScene) });
        var slider = ui.Element("Volume", new Vector2(200, 0), new Vector2(100, 20)).AddComponent<UiSlider>();
        slider.onValueChanged.bindings.Add(new EventBinding { target = target.SceneObject, component = nameof(MenuProbe), operation = nameof(MenuProbe.SetVolume) });
        ui.Step();
        ui.Click(new Vector2(50, 50));
        // The slider covers x 200 to 300, so a click at 275 lies at 75 / 100 = 0.75 of its range,
        // and the value is passed on to SetVolume.
        ui.Click(new Vector2(275, 10));
        Assert.Equal(1, target.Calls);
        Assert.Equal(0.75f, target.Volume, 3);
    }

    /// <summary>
    /// A toggle starts switched on, so the first click turns it off and hides the mark.
    /// </summary>
    [Fact]
    public void A_toggle_flips_on_click_and_submit_and_shows_its_mark()
    {
        using var ui = new UiFixture();
        var obj = ui.Element("Music", Vector2.Zero, new Vector2(40, 40));
        var toggle = obj.AddComponent<UiToggle>();
        var mark = ui.Element("Mark", Vector2.Zero, new Vector2(40, 40), obj).AddComponent<UiImage>();
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Step();
        Assert.True(mark.Enabled);

        ui.Click(new Vector2(20, 20));
        Assert.False(toggle.IsOn);
        Assert.False(mark.Enabled);
        // No focus is set by hand: the click above left it on the toggle, and Enter acts on it
        // there.
        ui.Press(KeyCode.Enter);
        Assert.True(toggle.IsOn);
        toggle.SetIsOnWithoutNotify(false);
        // Two entries for three changes, because SetIsOnWithoutNotify leaves the listeners alone.
        Assert.Equal(new[] { false, true }, seen);
    }

    /// <summary>
    /// The track covers x 100 to 300 for values 0 to 10, so one unit of value is 20 units wide and
    /// x = 140 gives 40 / 20 = 2.
    /// </summary>
    [Fact]
    public void A_slider_follows_the_pointer_and_the_keys_within_its_range()
    {
        using var ui = new UiFixture();
        var obj = ui.Element("Slider", new Vector2(100, 100), new Vector2(200, 20));
        var slider = obj.AddComponent<UiSlider>();
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var fill = ui.Element("Fill", Vector2.Zero, Vector2.Zero, obj).GetComponent<UiRect>()!;
        var handle = ui.Element("Handle", Vector2.Zero, new Vector2(10, 20), obj).GetComponent<UiRect>()!;
        // The slider moves these two by their anchors, as fractions of the parent, so their own
        // sizes need not be set to match the value.
        slider.fillRect = fill;
        slider.handleRect = handle;
        ui.Step();

        ui.Input.Feed.PointerMove(new Vector2(140, 110));
        ui.Input.Feed.PointerDown(0);
        ui.Step();
        Assert.Equal(2f, slider.Value);
        ui.Input.Feed.PointerMove(new Vector2(500, 110));    // dragging past the end stops at the end
        ui.Step();
        Assert.Equal(10f, slider.Value);
        ui.Input.Feed.PointerMove(new Vector2(231, 110));
        ui.Input.Feed.PointerUp(0);
        ui.Step();
        Assert.Equal(7f, slider.Value);                    // 6.55 rounds up; the release point counts
        // The anchors are read after one more step. The value 7 out of 10 puts the fill's right
        // end and the handle at 0.7.
        ui.Step();
        Assert.Equal(new Vector2(0.7f, 1f), fill.anchorMax);
        Assert.Equal(0.7f, handle.anchorMin.X);

        // With whole numbers one key press changes the value by 1, from 7 to 6.
        ui.Press(KeyCode.LeftArrow);                       // the slider keeps left and right for itself
        Assert.Equal(6f, slider.Value);
        Assert.Same(slider, ui.Ui.Focused);
        // Values set from code are held to the range as well, not only those from the pointer.
        slider.Value = 99f;
        Assert.Equal(10f, slider.Value);
    }

    /// <summary>
    /// Spawning must keep plain values, turn references within the template into references within
    /// the copy, and leave out listeners added at run time.
    /// </summary>
    [Fact]
    public void A_spawned_copy_keeps_editor_values_and_has_its_own_events()
    {
        using var ui = new UiFixture();
        var template = new SceneObject("Row");
        template.AddComponent<UiRect>().Set(new Vector2(0.041f, 0), new Vector2(0.141f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = (UiImage)template.AddComponent(new UiImage { FillAmount = 0.25f });
        var toggle = (UiToggle)template.AddComponent(new UiToggle());
        // Off differs from the state a new toggle starts in, so the check below fails if the copy
        // merely has defaults.
        toggle.SetIsOnWithoutNotify(false);
        toggle.graphic = image;
        toggle.onValueChanged.bindings.Add(new EventBinding { target = template, component = nameof(UiImage), operation = "Nothing" });
        // This listener belongs to the template alone, which is why the copy must count none.
        toggle.onValueChanged.AddListener(_ => { });

        var copy = SceneObject.Spawn(template, ui.Canvas.Transform);
        var copiedToggle = copy.GetComponent<UiToggle>()!;
        Assert.False(copiedToggle.IsOn);
        Assert.Same(copy.GetComponent<UiImage>(), copiedToggle.graphic);
        Assert.Equal(0.25f, copy.GetComponent<UiImage>()!.FillAmount);
        Assert.Equal(new Vector2(0.141f, 1), copy.GetComponent<UiRect>()!.anchorMax);
        Assert.NotSame(toggle.onValueChanged, copiedToggle.onValueChanged);
        // The binding itself is copied, but its target now points at the copy. Otherwise a spawned
        // row would act on its template.
        Assert.Same(copy, copiedToggle.onValueChanged.bindings[0].target);
        Assert.Equal(0, copiedToggle.onValueChanged.ListenerCount);
    }

    /// <summary>
    /// Receives the bound calls. Its operations are found by name, one without an argument for the
    /// button and one that takes the slider's new value.
    /// </summary>
    private sealed class MenuProbe : Component
    {
        public int Calls;
        public float Volume;
        public void NextScene() => Calls++;
        public void SetVolume(float v) => Volume = v;
    }
}
