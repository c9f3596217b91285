using Arcade.Engine;
using Arcade.Game.Shooter.Entities;

namespace Arcade.Game.Shooter.Match;

/// <summary>Sits on a boss template: when the boss enters it fills that boss's shared health from its bar's
/// current <c>maxHealth</c>. The bars start only once per match, so without this the bonus cycle's bosses (whose
/// bars were raised to a higher maximum) would enter with the health their first fight left at zero.</summary>
public class BossHealthFill : Component
{
    /// <summary>Which boss this is: 1, 2 or 3.</summary>
    public int boss = 1;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        var controller = Find.WithTag("GameController")?.GetComponent<Done_GameController>();
        if (controller is null) return;
        switch (boss)
        {
            case 1 when controller.heath1 is { } bar: HealthBarScript.health = bar.maxHealth; break;
            case 2 when controller.heath2 is { } bar: HealthBarScript2.health = bar.maxHealth; break;
            case 3 when controller.heath3 is { } bar: HealthBarScript3.health = bar.maxHealth; break;
        }
    }
}
