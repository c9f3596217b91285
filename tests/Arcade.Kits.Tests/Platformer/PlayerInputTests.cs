/*
 * Feeds raw key and stick events into the input system, advances the world by chosen amounts of
 * time and checks what the player input component reports for buttons and axes. Events are queued
 * in the feed and show up after the next world step, so tests feed first, step, then assert.
 * Besides the defaults it covers presses in frames without a physics step, rebinding, and giving
 * up and regaining control. A last test checks that the camera shaker works with and without an
 * instance.
 */
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer.Cameras;
using Arcade.Kits.Platformer.Input;

namespace Arcade.Kits.Tests.Platformer;

public class PlayerInputTests : IDisposable
{
    /// <summary>
    /// Created for each test and disposed after it, so keys held in one test do not leak into the
    /// next.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, so it is the feed of the input system current at that moment.
    /// </summary>
    private static InputFeed Feed => GameInput.System.Feed;

    /// <summary>Writes what the jump button and the horizontal axis look like at each physics step.</summary>
    private sealed class StepReader : Component
    {
        public readonly List<string> Steps = new();

        protected override void OnPhysicsStep()
        {
            var input = PlayerInput.Instance!;
            // One entry per physics step: letters for down, held and up, then a bar and the axis
            // value. "dh|1" means pressed in this step, held, with the axis at 1.
            Steps.Add((input.Jump.Down ? "d" : "") + (input.Jump.Held ? "h" : "") + (input.Jump.Up ? "u" : "") + "|" + input.Horizontal.Value);
        }
    }

    private static PlayerInput MakeInput() => SceneObject.Create("input").AddComponent<PlayerInput>();

    public static TheoryData<string, KeyCode> DefaultKeys => new()
    {
        { "Jump", KeyCode.Space }, { "MeleeAttack", KeyCode.K }, { "RangedAttack", KeyCode.O }, { "Pause", KeyCode.Escape }, { "Interact", KeyCode.E },
    };

    [Theory]
    [MemberData(nameof(DefaultKeys))]
    public void Each_button_has_its_default_key_and_goes_down_with_it_in_the_next_physics_step(string button, KeyCode key)
    {
        var input = MakeInput();
        // The last arm catches any other name, so a new row in DefaultKeys needs its own arm here
        // or it would test Interact.
        var b = button switch
        {
            "Jump" => input.Jump, "MeleeAttack" => input.MeleeAttack, "RangedAttack" => input.RangedAttack, "Pause" => input.Pause, _ => input.Interact,
        };
        Assert.Equal(key, b.Key);
        Feed.KeyDown(key);
        _world.Step(0.02f);
        Assert.True(b.Down && b.Held && b.DownThisFrame);
        // No new event is fed, so the second step separates the one-step Down from the lasting
        // Held.
        _world.Step(0.02f);
        Assert.False(b.Down);
        Assert.True(b.Held);
    }

    [Fact]
    public void The_axes_default_to_the_letters_with_the_arrows_and_the_gamepad_beside_them()
    {
        var input = MakeInput();
        Assert.Equal((KeyCode.A, KeyCode.D, KeyCode.S, KeyCode.W), (input.Horizontal.NegativeKey, input.Horizontal.PositiveKey, input.Vertical.NegativeKey, input.Vertical.PositiveKey));

        Feed.KeyDown(KeyCode.LeftArrow);
        _world.Step(0.02f);
        Assert.Equal(-1f, input.Horizontal.Value); // at once, no smoothing
        Assert.True(input.Horizontal.ReceivingInput);
        Feed.KeyUp(KeyCode.LeftArrow);
        // The stick is pushed half way on the vertical axis only. The reading may fall below 0.5
        // because of the dead zone, so a range is checked, while the horizontal axis must be back
        // at 0.
        Feed.Add(new InputEvent(InputEventKind.GamepadAxis, (int)GamepadAxis.LeftStickY, default, 0.5f));
        _world.Step(0.02f);
        Assert.Equal(0f, input.Horizontal.Value);
        Assert.False(input.Horizontal.ReceivingInput);
        Assert.InRange(input.Vertical.Value, 0.3f, 0.5f); // past the stick's dead zone
        Assert.True(input.Vertical.ReceivingInput);
    }

    [Fact]
    public void A_press_in_a_frame_without_a_physics_step_reaches_the_next_step_once_and_stays_held()
    {
        MakeInput();
        var reader = SceneObject.Create("reader").AddComponent<StepReader>();
        // With physics steps of 0.02 s, 0.025 runs one and leaves 0.005. Adding 0.01 makes 0.015,
        // too little for a step, so the press has to wait. The next 0.02 makes 0.035 and runs one
        // step, which must see the press.
        _world.Step(0.025f); // one step, 0.005 s left over
        Feed.KeyDown(KeyCode.Space);
        Feed.KeyDown(KeyCode.D);
        _world.Step(0.01f);  // no step in this frame
        _world.Step(0.02f);
        _world.Step(0.02f);
        Feed.KeyUp(KeyCode.Space);
        _world.Step(0.02f);
        // Four steps ran in five frames. D is never released, so the axis stays at 1 through the
        // last entry, where Space comes up.
        Assert.Equal(new[] { "|0", "dh|1", "h|1", "u|1" }, reader.Steps);
    }

    [Fact]
    public void Rebinding_in_the_settings_keeps_their_keys_and_fills_in_the_missing_controls()
    {
        // The bindings are set before the component is created, which then adds only the controls
        // they lack, such as RangedAttack on O.
        GameInput.System.Bindings = InputBindings.FromJson("""
            { "bindings": [ { "name": "Jump", "kind": "Button", "keys": [ "W" ] },
                            { "name": "Horizontal", "kind": "Axis", "negativeKeys": [ "J" ], "positiveKeys": [ "L" ] } ] }
            """);
        var input = MakeInput();
        Assert.Equal(KeyCode.W, input.Jump.Key);
        Assert.Equal((KeyCode.J, KeyCode.L), (input.Horizontal.NegativeKey, input.Horizontal.PositiveKey));
        Assert.Equal(KeyCode.O, input.RangedAttack.Key);

        // Space was the default jump key; it must do nothing now that the settings name W instead.
        Feed.KeyDown(KeyCode.Space);
        _world.Step(0.02f);
        Assert.False(input.Jump.Down);
        Feed.KeyDown(KeyCode.W);
        Feed.KeyDown(KeyCode.L);
        _world.Step(0.02f);
        Assert.True(input.Jump.Down);
        Assert.Equal(1f, input.Horizontal.Value);
    }

    [Fact]
    public void Released_control_reports_nothing_or_the_kept_values_and_the_pause_button_can_take_control_alone()
    {
        var input = MakeInput();
        Feed.KeyDown(KeyCode.D);
        Feed.KeyDown(KeyCode.Space);
        _world.Step(0.02f);

        // Keeping values freezes Held and the axis, but Down is cleared, so a press is not
        // repeated for as long as control is released.
        input.ReleaseControl(resetValues: false); // as a pause does
        Assert.False(input.HaveControl);
        Assert.Equal(1f, input.Horizontal.Value);
        Assert.True(input.Jump.Held);
        Assert.False(input.Jump.Down);

        input.GainControl();
        // The default call resets values, so both read as idle although D and Space are still
        // physically down.
        input.ReleaseControl(); // as a death does
        Assert.Equal(0f, input.Horizontal.Value);
        Assert.False(input.Jump.Held);

        // Only the pause button listens from here on. K is pressed together with Escape to show
        // that the other buttons stay silent, and HaveControl remains false.
        input.GainPauseControl();
        Feed.KeyDown(KeyCode.Escape);
        Feed.KeyDown(KeyCode.K);
        _world.Step(0.02f);
        Assert.True(input.Pause.DownThisFrame);
        Assert.False(input.MeleeAttack.Down);
        Assert.False(input.HaveControl);

        input.GainControl();
        Assert.True(input.HaveControl);
        // No step runs after control is regained, so the values must be read at once from the keys
        // still held, D and K.
        Assert.True(input.Horizontal.Value == 1f && input.MeleeAttack.Held);
    }

    [Fact]
    public void The_camera_shaker_shakes_its_rig_and_without_one_a_shake_does_nothing()
    {
        CameraShaker.Shake(0.15f, 0.3f); // no shaker: nothing to do, nothing thrown
        var cam = SceneObject.Create("camera");
        var rig = cam.AddComponent<CameraRig>();
        cam.AddComponent<CameraShaker>();
        // Count follows the active shakers: one here, and zero once the camera object is switched
        // off below.
        Assert.Equal(1, CameraShaker.Count);
        CameraShaker.Shake(0.15f, 0.3f);
        Assert.True(rig.Shaking);
        cam.SetActive(false);
        Assert.Equal(0, CameraShaker.Count);
    }
}
