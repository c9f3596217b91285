using System.Text;
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Kits.Platformer.Input;

namespace Arcade.Game.Platformer.Hud;

/// <summary>Fills the text on its object with the key bound to each of eight of the hero's actions, one line each,
/// every time it is shown, so a rebinding shows the next time.</summary>
public class InputDisplayUI : Component
{
    /// <summary>The text shown when the scene has no player input.</summary>
    public const string NoInputText = "## ERROR ## No PlayerInput detected";

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        var label = GetComponent<Label>();
        if (label is null) return;
        var input = PlayerInput.Instance;
        if (input is null)
        {
            label.text = NoInputText;
            return;
        }
        var text = new StringBuilder();
        text.AppendFormat("{0} - Move Left\n", input.Horizontal.NegativeKey);
        text.AppendFormat("{0} - Move Right\n", input.Horizontal.PositiveKey);
        text.AppendFormat("{0} - Look Up\n", input.Vertical.PositiveKey);
        text.AppendFormat("{0} - Crouch\n", input.Vertical.NegativeKey);
        text.AppendFormat("{0} - Jump\n", input.Jump.Key);
        text.AppendFormat("{0} - Fire range weapon\n", input.RangedAttack.Key);
        text.AppendFormat("{0} - Melee Attack\n", input.MeleeAttack.Key);
        text.AppendFormat("{0} - Pause Menu\n", input.Pause.Key);
        label.text = text.ToString();
    }
}
