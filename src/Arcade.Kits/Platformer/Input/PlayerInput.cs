using Arcade.Engine;
using Arcade.Engine.Input;

namespace Arcade.Kits.Platformer.Input;

/// <summary>The platformer player's controls, one instance per scene (<see cref="Instance"/>): the horizontal and
/// vertical axes and the jump, melee attack, ranged attack, pause and interact buttons. They read named bindings of
/// the input system; any the settings do not define are added with the defaults (A and D, S and W, Space, K, O,
/// Escape, E, the arrow keys beside the letters, and the gamepad's left stick, d-pad and face buttons), so a
/// settings file rebinds a control by naming its binding with key names ("Space", "Escape", "A").
/// <para>Control can be released (optionally resetting the values) and gained again; the pause button can be given
/// control back on its own, so a pause menu still hears it.</para></summary>
public sealed class PlayerInput : Component
{
    /// <summary>Binding names of the controls.</summary>
    public const string HorizontalBinding = "Horizontal", VerticalBinding = "Vertical", JumpBinding = "Jump",
        MeleeAttackBinding = "MeleeAttack", RangedAttackBinding = "RangedAttack", PauseBinding = "Pause", InteractBinding = "Interact";

    private static PlayerInput? s_Instance;

    /// <summary>The player input of the running scene, or null when there is none.</summary>
    public static PlayerInput? Instance => s_Instance is { IsAlive: true } i ? i : null;

    /// <summary>Left and right (A and D).</summary>
    public InputAxis Horizontal { get; } = new(HorizontalBinding, KeyCode.A, KeyCode.D);

    /// <summary>Down and up (S and W).</summary>
    public InputAxis Vertical { get; } = new(VerticalBinding, KeyCode.S, KeyCode.W);

    /// <summary>Jump (Space).</summary>
    public InputButton Jump { get; } = new(JumpBinding, KeyCode.Space, GamepadButton.South);

    /// <summary>Melee attack (K).</summary>
    public InputButton MeleeAttack { get; } = new(MeleeAttackBinding, KeyCode.K, GamepadButton.West);

    /// <summary>Ranged attack (O).</summary>
    public InputButton RangedAttack { get; } = new(RangedAttackBinding, KeyCode.O, GamepadButton.East);

    /// <summary>Pause (Escape).</summary>
    public InputButton Pause { get; } = new(PauseBinding, KeyCode.Escape, GamepadButton.Start);

    /// <summary>Interact (E).</summary>
    public InputButton Interact { get; } = new(InteractBinding, KeyCode.E, GamepadButton.North);

    [RuntimeOnly] private bool _haveControl = true;

    /// <summary>True while the controls take input (the pause button given back alone does not count).</summary>
    public bool HaveControl => _haveControl;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        s_Instance = this;
        EnsureBindings(GameInput.System);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }

    /// <summary>Every control takes input again.</summary>
    public void GainControl()
    {
        _haveControl = true;
        Horizontal.GainControl();
        Vertical.GainControl();
        Jump.GainControl();
        MeleeAttack.GainControl();
        RangedAttack.GainControl();
        Pause.GainControl();
        Interact.GainControl();
    }

    /// <summary>No control takes input; with <paramref name="resetValues"/> false they keep the values they had.</summary>
    public void ReleaseControl(bool resetValues = true)
    {
        _haveControl = false;
        Horizontal.ReleaseControl(resetValues);
        Vertical.ReleaseControl(resetValues);
        Jump.ReleaseControl(resetValues);
        MeleeAttack.ReleaseControl(resetValues);
        RangedAttack.ReleaseControl(resetValues);
        Pause.ReleaseControl(resetValues);
        Interact.ReleaseControl(resetValues);
    }

    /// <summary>Gives control back to the pause button alone (after <see cref="ReleaseControl"/>).</summary>
    public void GainPauseControl() => Pause.GainControl();

    /// <summary>Adds the controls' default bindings that <paramref name="input"/> does not have yet; bindings the
    /// settings define are kept as they are.</summary>
    public static void EnsureBindings(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var bindings = input.Bindings;
        bool added = false;
        added |= Add(bindings, InputBinding.Axis(HorizontalBinding, [KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow],
            GamepadAxis.LeftStickX, [GamepadButton.DPadLeft], [GamepadButton.DPadRight]));
        added |= Add(bindings, InputBinding.Axis(VerticalBinding, [KeyCode.S, KeyCode.DownArrow], [KeyCode.W, KeyCode.UpArrow],
            GamepadAxis.LeftStickY, [GamepadButton.DPadDown], [GamepadButton.DPadUp]));
        added |= Add(bindings, InputBinding.Button(JumpBinding, [KeyCode.Space], null, [GamepadButton.South]));
        added |= Add(bindings, InputBinding.Button(MeleeAttackBinding, [KeyCode.K], null, [GamepadButton.West]));
        added |= Add(bindings, InputBinding.Button(RangedAttackBinding, [KeyCode.O], null, [GamepadButton.East, GamepadButton.RightTrigger]));
        added |= Add(bindings, InputBinding.Button(PauseBinding, [KeyCode.Escape], null, [GamepadButton.Start]));
        added |= Add(bindings, InputBinding.Button(InteractBinding, [KeyCode.E], null, [GamepadButton.North]));
        // Setting the list again makes the input system index the new names before the next step reads them.
        if (added) input.Bindings = bindings;
    }

    private static bool Add(InputBindings bindings, InputBinding binding)
    {
        if (bindings.Find(binding.Name) is not null) return false;
        bindings.Bindings.Add(binding);
        return true;
    }
}
