using Arcade.Engine;
using Arcade.Engine.UI;

namespace Arcade.Game.Shooter.Entities;

/// <summary>Boss 3's health bar: the boss's health is this class's shared value, shown as the fill of the image on the same object.</summary>
public class HealthBarScript3 : Component
{
    public UiImage? healthbar;
    public float maxHealth;

    /// <summary>Boss 3's current health, shared by all code and kept across scene loads.</summary>
    public static float health;

    protected override void OnStart()
    {
        healthbar = GetComponent<UiImage>();
        health = maxHealth;
    }

    protected override void OnUpdate() => healthbar!.FillAmount = health / maxHealth;
}
