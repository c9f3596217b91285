using Arcade.Engine.Input;
using Arcade.Kits.Platformer.Input;

namespace Arcade.Game.Frontend;

/// <summary>The actions each game's controls screen lists, and the bindings they start with.</summary>
public static class ControlSets
{
    /// <summary>The platformer's actions, in the order its key list shows them.</summary>
    public static readonly IReadOnlyList<RebindAction> Platformer =
    [
        new("Move left", PlayerInput.HorizontalBinding, -1),
        new("Move right", PlayerInput.HorizontalBinding, 1),
        new("Look up", PlayerInput.VerticalBinding, 1),
        new("Crouch", PlayerInput.VerticalBinding, -1),
        new("Jump", PlayerInput.JumpBinding),
        new("Sword", PlayerInput.MeleeAttackBinding),
        new("Gun", PlayerInput.RangedAttackBinding),
        new("Pause", PlayerInput.PauseBinding),
        new("Interact", PlayerInput.InteractBinding),
    ];

    /// <summary>The shooter's actions.</summary>
    public static readonly IReadOnlyList<RebindAction> Shooter =
    [
        new("Steer left", "Horizontal", -1),
        new("Steer right", "Horizontal", 1),
        new("Steer up", "Vertical", 1),
        new("Steer down", "Vertical", -1),
        new("Fire", "Fire1"),
        new("Pause", "Pause"),
    ];

    /// <summary>The actions of the game named <paramref name="game"/> ("platformer" or "shooter").</summary>
    public static IReadOnlyList<RebindAction> For(string game) => game == "shooter" ? Shooter : Platformer;

    /// <summary>Every binding as a fresh game has it: the project's and the platformer's.</summary>
    public static InputBindings Defaults()
    {
        var defaults = GameProject.CreateBindings();
        var system = new InputSystem { Bindings = defaults };
        PlayerInput.EnsureBindings(system);
        return system.Bindings;
    }
}
