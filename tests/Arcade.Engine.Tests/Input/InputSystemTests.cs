/*
 * Pins down how raw device events turn into the per-frame state that game code reads. A test
 * queues events on input.Feed, calls world.Step to have them taken in as one frame, then reads
 * keys, named buttons, axes, touches or text from the InputSystem or the static GameInput. Nothing
 * fed is visible until that step, and edges such as "went down" are gone after the next one. Named
 * buttons and axes go through input.Bindings, which some tests change or replace before stepping.
 */
using System.Numerics;
using Arcade.Engine.Input;

namespace Arcade.Engine.Tests.Input;

public class InputSystemTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using
    /// declaration. The input system is fetched up front so that events can be fed before the first
    /// step.
    /// </summary>
    private static (World World, InputSystem Input) NewWorld()
    {
        var world = new World();
        return (world, world.GetOrAddSystem<InputSystem>());
    }

    [Fact]
    public void Key_edges_last_one_frame_and_held_lasts_until_release()
    {
        var (world, input) = NewWorld();
        using var _ = world;

        input.Feed.KeyDown(KeyCode.Space);
        world.Step(Dt);
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        // Space is bound to both Fire1 and Jump by default, so one key press drives two buttons.
        // The static GameInput answers for the world just created.
        Assert.True(GameInput.GetButtonDown("Fire1"));
        Assert.True(GameInput.GetButtonDown("Jump"));

        world.Step(Dt);
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        Assert.True(GameInput.GetButton("Fire1"));
        Assert.False(GameInput.GetButtonDown("Fire1"));

        input.Feed.KeyUp(KeyCode.Space);
        world.Step(Dt);
        Assert.True(input.GetKeyUp(KeyCode.Space));
        Assert.False(input.GetKey(KeyCode.Space));
        Assert.True(GameInput.GetButtonUp("Fire1"));
        Assert.False(GameInput.GetButton("Fire1"));

        world.Step(Dt);
        Assert.False(input.GetKeyUp(KeyCode.Space));
        Assert.False(GameInput.GetButtonUp("Fire1"));
    }

    /// <summary>
    /// The key is up both before and after this frame, so comparing end states would miss the taps.
    /// The key still reads as held for the whole frame, and the press count keeps the two taps
    /// apart.
    /// </summary>
    [Fact]
    public void A_tap_within_one_frame_reports_down_held_and_up_in_that_frame()
    {
        var (world, input) = NewWorld();
        using var _ = world;

        input.Feed.KeyDown(KeyCode.Space);
        input.Feed.KeyUp(KeyCode.Space);
        input.Feed.KeyDown(KeyCode.Space);
        input.Feed.KeyUp(KeyCode.Space);
        world.Step(Dt);
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKeyUp(KeyCode.Space));
        Assert.True(input.GetKey(KeyCode.Space));
        Assert.Equal(2, input.GetKeyPressCount(KeyCode.Space));
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetButtonUp("Jump"));
        Assert.True(input.GetButton("Jump"));

        world.Step(Dt);
        Assert.False(input.GetKey(KeyCode.Space));
        Assert.False(input.GetButton("Jump"));
        Assert.False(input.GetButtonDown("Jump"));
    }

    /// <summary>
    /// P is held at the end of both frames, so the new press shows only because the release and
    /// press events in between are taken into account.
    /// </summary>
    [Fact]
    public void Release_and_press_again_within_a_frame_is_a_new_press()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        input.Feed.KeyDown(KeyCode.P);
        world.Step(Dt);
        input.Feed.KeyUp(KeyCode.P);
        input.Feed.KeyDown(KeyCode.P);
        world.Step(Dt);
        Assert.True(input.GetButtonDown("Pause"));
        Assert.True(input.GetButton("Pause"));
    }

    /// <summary>
    /// Fire1 goes down with the first of its keys and up with the last. Pressing LeftControl while
    /// Space is held gives no second press, and letting go of Space gives no release while
    /// LeftControl is still down.
    /// </summary>
    [Fact]
    public void A_button_bound_to_several_keys_has_one_press_while_any_is_held()
    {
        var (world, input) = NewWorld();
        using var _ = world;

        input.Feed.KeyDown(KeyCode.Space);
        world.Step(Dt);
        input.Feed.KeyDown(KeyCode.LeftControl);
        world.Step(Dt);
        Assert.False(input.GetButtonDown("Fire1"));
        input.Feed.KeyUp(KeyCode.Space);
        world.Step(Dt);
        Assert.False(input.GetButtonUp("Fire1"));
        Assert.True(input.GetButton("Fire1"));
        input.Feed.KeyUp(KeyCode.LeftControl);
        world.Step(Dt);
        Assert.True(input.GetButtonUp("Fire1"));
    }

    [Theory]
    [InlineData("Fire1", InputEventKind.PointerDown, 0)]
    [InlineData("Fire1", InputEventKind.GamepadDown, (int)GamepadButton.South)]
    [InlineData("Submit", InputEventKind.KeyDown, (int)KeyCode.Enter)]
    [InlineData("Submit", InputEventKind.GamepadDown, (int)GamepadButton.South)]
    [InlineData("Cancel", InputEventKind.KeyDown, (int)KeyCode.Escape)]
    [InlineData("Cancel", InputEventKind.GamepadDown, (int)GamepadButton.East)]
    [InlineData("Pause", InputEventKind.KeyDown, (int)KeyCode.P)]
    [InlineData("Pause", InputEventKind.GamepadDown, (int)GamepadButton.Start)]
    public void Default_bindings_answer_their_devices(string name, InputEventKind kind, int code)
    {
        var (world, input) = NewWorld();
        using var _ = world;
        // The event is added raw because its kind varies by row; the code is the key, pointer
        // button or gamepad button as an int.
        input.Feed.Add(new InputEvent(kind, code, default, 0f));
        world.Step(Dt);
        Assert.True(input.GetButtonDown(name));
        // Checks that the event did not press some other button too. Submit cannot serve for every
        // row, since the gamepad's South button presses both Fire1 and Submit, so Cancel is used
        // except in its own rows.
        Assert.False(input.GetButtonDown(name == "Cancel" ? "Submit" : "Cancel"));
    }

    [Fact]
    public void Touch_counts_as_pointer_button_zero_and_moves_the_pointer()
    {
        var (world, input) = NewWorld();
        using var _ = world;

        input.Feed.TouchBegin(7, new Vector2(100, 50));
        input.Feed.TouchBegin(8, new Vector2(300, 60));
        world.Step(Dt);
        Assert.True(input.GetPointerButtonDown(0));
        Assert.True(input.GetButtonDown("Fire1"));
        // The pointer follows the touch that began first, id 7, and not the later one at (300,
        // 60).
        Assert.Equal(new Vector2(100, 50), input.PointerPosition);
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);

        input.Feed.TouchMove(7, new Vector2(110, 55));
        world.Step(Dt);
        Assert.Equal(new Vector2(110, 55), input.PointerPosition);
        // The third value is the movement since the previous frame: (110, 55) minus (100, 50) is
        // (10, 5). The touch that got no event turns Stationary.
        Assert.Equal(new Touch(7, new Vector2(110, 55), new Vector2(10, 5), TouchPhase.Moved), input.GetTouch(0));
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(1).Phase);

        input.Feed.TouchEnd(8, new Vector2(300, 60));
        world.Step(Dt);
        // Pointer button 0 stays held while touch 7 is down. Touch 8 remains listed as Ended for
        // this one frame, so readers can see it finish.
        Assert.True(input.GetPointerButton(0));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(1).Phase);

        input.Feed.TouchEnd(7, new Vector2(120, 55));
        world.Step(Dt);
        Assert.True(input.GetPointerButtonUp(0));
        // The one touch left is number 7 in its Ended frame; number 8 has already dropped out of
        // the list.
        Assert.Equal(1, input.TouchCount);
        world.Step(Dt);
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// A touch has a single phase per frame, so Began is shown first and Ended is put off to the
    /// next frame. The pointer button has separate down and up flags and reports both at once, one
    /// frame before the touch shows Ended.
    /// </summary>
    [Fact]
    public void A_touch_that_begins_and_ends_in_one_frame_shows_both_phases()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        input.Feed.TouchBegin(1, new Vector2(5, 5));
        input.Feed.TouchEnd(1, new Vector2(5, 5));
        world.Step(Dt);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.True(input.GetPointerButtonDown(0));
        Assert.True(input.GetPointerButtonUp(0));
        world.Step(Dt);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        world.Step(Dt);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Axis_eases_towards_the_keys_snaps_on_reversal_and_falls_back()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        var horizontal = input.Bindings.Find("Horizontal")!;
        // Sensitivity is the speed towards a held key and Gravity the speed back to zero, both in
        // units per second. Fixed values here make the sums below independent of the defaults.
        horizontal.Sensitivity = 5f;
        horizontal.Gravity = 10f;

        input.Feed.KeyDown(KeyCode.D);
        world.Step(0.1f);
        // One step moves the axis 5 × 0.1 = 0.5, while the raw value jumps straight to 1. Two more
        // steps would add up to 1.5, but the axis stops at 1.
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        input.Feed.KeyUp(KeyCode.D);
        input.Feed.KeyDown(KeyCode.LeftArrow);
        world.Step(0.1f);
        // On reversal the axis drops to 0 before easing on, giving 0 - 0.5 = -0.5. Easing down
        // from 1 without the snap would give 0.5.
        Assert.Equal(-0.5f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));

        input.Feed.KeyUp(KeyCode.LeftArrow);
        world.Step(0.02f);
        // Gravity takes back 10 × 0.02 = 0.2, from -0.5 to -0.3. The next step could cover 1.0 but
        // stops at zero instead of overshooting.
        Assert.Equal(-0.3f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        world.Step(0.1f);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Both_directions_held_cancel_out()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        input.Feed.KeyDown(KeyCode.W);
        input.Feed.KeyDown(KeyCode.S);
        world.Step(Dt);
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
    }

    /// <summary>
    /// Small values read as zero and the rest is stretched so that full deflection still gives 1.
    /// The last row fits a linear stretch from 0.19: (0.595 - 0.19) / 0.81 = 0.5. The result is
    /// there after one short step, so sticks are not eased as keys are.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.595f, 0.5f)]
    public void Stick_values_pass_the_dead_zone_unsmoothed(float stick, float expected)
    {
        var (world, input) = NewWorld();
        using var _ = world;
        input.Feed.SetGamepadAxis(GamepadAxis.LeftStickY, stick);
        world.Step(Dt);
        Assert.Equal(expected, input.GetAxis("Vertical"), 3);
        Assert.Equal(expected, input.GetAxisRaw("Vertical"), 3);
    }

    [Fact]
    public void Rebinding_at_run_time_takes_effect_next_frame_and_survives_a_json_round_trip()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        var jump = input.Bindings.Find("Jump")!;
        // Find returns the live binding, so editing its key list changes what Jump answers to,
        // without a call to Set. Set is used for Interact, a name that is new here.
        jump.Keys.Clear();
        jump.Keys.Add(KeyCode.K);
        input.Bindings.Set(InputBinding.Button("Interact", [KeyCode.E]));

        var restored = InputBindings.FromJson(input.Bindings.ToJson());
        Assert.Contains("\"K\"", input.Bindings.ToJson());
        // The restored copy replaces the edited bindings, so the presses below test what came
        // through the JSON. Keys are written by name, as the "K" check shows.
        input.Bindings = restored;

        input.Feed.KeyDown(KeyCode.Space);
        input.Feed.KeyDown(KeyCode.E);
        world.Step(Dt);
        Assert.False(input.GetButtonDown("Jump"));
        Assert.True(input.GetButtonDown("Interact"));
        input.Feed.KeyDown(KeyCode.K);
        world.Step(Dt);
        Assert.True(input.GetButtonDown("Jump"));
        Assert.Equal(GamepadAxis.LeftStickX, restored.Find("Horizontal")!.GamepadAxis);
    }

    /// <summary>
    /// The rows are cut-off JSON, a binding without a name and a key name that does not exist.
    /// ThrowsAny also accepts exceptions derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{\"bindings\":[{\"kind\":\"Button\"}]}")]
    [InlineData("{\"bindings\":[{\"name\":\"Jump\",\"keys\":[\"NoSuchKey\"]}]}")]
    public void Unreadable_bindings_are_rejected(string json)
        => Assert.ThrowsAny<System.Text.Json.JsonException>(() => InputBindings.FromJson(json));

    [Fact]
    public void An_unknown_name_reads_as_released_and_is_reported_once()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        world.Step(Dt);
        Assert.False(input.GetButton("Fire9"));
        Assert.Equal(0f, input.GetAxis("Fire9"));
        // Two reads of the same unknown name, one as a button and one as an axis, must leave a
        // single log line, so code that polls every frame does not flood the log.
        var errors = world.LogBook.Memory.Lines.Where(l => l.Text.Contains("Fire9")).ToList();
        Assert.Single(errors);
    }

    [Fact]
    public void Typed_text_and_first_key_are_for_this_frame_only()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        // Text comes from Type and not from key events: the H key press adds no character of its
        // own.
        input.Feed.Type("hé!");
        input.Feed.KeyDown(KeyCode.H);
        world.Step(Dt);
        Assert.Equal("hé!", input.TypedText.ToString());
        Assert.Equal(KeyCode.H, input.FirstKeyDown);
        Assert.True(input.AnyKeyDown);
        world.Step(Dt);
        Assert.Equal(0, input.TypedText.Length);
        Assert.Equal(KeyCode.None, input.FirstKeyDown);
        Assert.False(input.AnyKeyDown);
    }

    [Fact]
    public void Held_keys_repeat_after_the_delay_at_the_interval()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        // With steps of 0.05 s the delay is six frames and the interval two.
        input.RepeatDelay = 0.3f;
        input.RepeatInterval = 0.1f;
        input.Feed.KeyDown(KeyCode.Backspace);
        var repeats = new List<int>();
        for (int frame = 0; frame < 30; frame++)
        {
            world.Step(0.05f);
            // The press itself counts as the first repeat, so a caller can act on this one check
            // alone.
            if (input.GetKeyRepeat(KeyCode.Backspace)) repeats.Add(frame);
        }
        // Pressed in frame 0 (t=0.05); repeats from t=0.35 every 0.1 s.
        Assert.Equal(new[] { 0, 6, 8, 10, 12 }, repeats.Take(5));
    }

    [Fact]
    public void Input_reads_in_real_time_when_the_game_is_frozen()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        // With the game clock at zero scale, an axis eased by game time would stay at 0. It moves
        // because input uses the real step length.
        Clock.Scale = 0f;
        input.Feed.KeyDown(KeyCode.D);
        world.Step(0.1f);
        Assert.True(input.GetAxis("Horizontal") > 0f);
        Assert.True(GameInput.GetKeyDown(KeyCode.D));
    }

    [Fact]
    public void State_setters_report_only_changes()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        input.Feed.SetKey(KeyCode.A, true);
        input.Feed.SetKey(KeyCode.A, true);
        input.Feed.SetPointerPosition(new Vector2(3, 4));
        input.Feed.SetPointerPosition(new Vector2(3, 4));
        // One event for the key and one for the pointer. The repeated calls add nothing even
        // though no step has run, so the setters take queued events into account.
        Assert.Equal(2, input.Feed.Count);
        world.Step(Dt);
        input.Feed.SetKey(KeyCode.A, true);
        // The step emptied the queue, and A is already held, so setting it again queues nothing.
        Assert.Equal(0, input.Feed.Count);
        input.Feed.SetKey(KeyCode.A, false);
        world.Step(Dt);
        Assert.True(input.GetKeyUp(KeyCode.A));
    }

    [Fact]
    public void Releasing_everything_reports_the_releases_of_what_was_held()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        input.Feed.KeyDown(KeyCode.D);
        input.Feed.PointerDown(1);
        input.Feed.SetGamepadAxis(GamepadAxis.LeftStickY, -1f);
        world.Step(Dt);
        // Releases go through the feed as events, so they show up as ordinary edges after the next
        // step. A was never pressed and gets no release.
        input.Feed.ReleaseAll();
        world.Step(Dt);
        Assert.True(input.GetKeyUp(KeyCode.D));
        Assert.True(input.GetPointerButtonUp(1));
        Assert.False(input.GetKeyUp(KeyCode.A));
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Disconnecting_the_gamepad_releases_its_buttons_and_sticks()
    {
        var (world, input) = NewWorld();
        using var _ = world;
        input.Feed.GamepadConnection(true);
        input.Feed.GamepadDown(GamepadButton.South);
        input.Feed.SetGamepadAxis(GamepadAxis.LeftStickX, 1f);
        world.Step(Dt);
        Assert.True(input.GamepadConnected);
        Assert.True(input.GetButton("Fire1"));
        // No GamepadUp is fed: the disconnection alone has to end the Fire1 press and centre the
        // stick, or both would stay stuck.
        input.Feed.GamepadConnection(false);
        world.Step(Dt);
        Assert.True(input.GetButtonUp("Fire1"));
        Assert.Equal(Vector2.Zero, input.LeftStick);
    }
}
