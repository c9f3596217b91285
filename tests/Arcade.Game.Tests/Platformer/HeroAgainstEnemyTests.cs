using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Input;
using Arcade.Kits.Platformer.Combat;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The shipped hero against each shipped enemy standing on the same floor: the sword and the gun both hurt
/// it, so no enemy is left that only one weapon can kill; and touching one costs one heart, not a heart a second.</summary>
public class HeroAgainstEnemyTests : IDisposable
{
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private (HealthComponent Health, SceneObject Enemy) Meet(string enemy, float distance)
    {
        var floor = HeroRig.Floor(-20, 40);
        floor.SceneObject.Layer = 8;
        _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Health.startingHealth = 1000;
        _rig.Health.SetHealth(1000);
        var template = Templates.Find(enemy) ?? throw new InvalidOperationException($"no {enemy} template");
        var o = SceneObject.Spawn(template, new Vector3(distance, 0.02f, 0f), Quaternion.Identity);
        // A still enemy: it must not walk into the blade or out of the bolt's way, nor chase the hero it hit.
        o.GetComponent<Arcade.Game.Platformer.Enemies.EnemyBehaviour>()!.speed = 0f;
        return (o.GetComponent<HealthComponent>()!, o);
    }

    [Theory]
    [InlineData("Platformer/Walker", 0.3f)]
    [InlineData("Platformer/Walker", -0.3f)]
    [InlineData("Platformer/Spitter", 0.3f)]
    public void An_enemy_touching_the_hero_costs_one_heart_and_the_knock_back_carries_the_hero_clear(string enemy, float offset)
    {
        var (_, o) = Meet(enemy, offset);
        // Its body only: no bite, no chase, no spit, so what is measured is the touch.
        o.GetComponent<Arcade.Game.Platformer.Enemies.EnemyBehaviour>()!.Enabled = false;
        if (o.GetComponent<Arcade.Game.Platformer.Enemies.SpitterBT>() is { } spitting) spitting.Enabled = false;
        _rig.Seconds(4f);
        Assert.Equal(1, _rig.Health.startingHealth - _rig.Health.CurrentHealth);
        Assert.True(MathF.Abs(_rig.Feet.X - o.Transform.Position.X) > 2f, $"the hero stayed at {_rig.Feet.X}, the {enemy} at {o.Transform.Position.X}");
    }

    [Theory]
    [InlineData("Platformer/Walker", KeyCode.O, 4f)]
    [InlineData("Platformer/Walker", KeyCode.K, 1.1f)]
    [InlineData("Platformer/Spitter", KeyCode.O, 4f)]
    [InlineData("Platformer/Spitter", KeyCode.K, 1.1f)]
    [InlineData("Platformer/Spitter", KeyCode.O, -2.25f)]
    [InlineData("Platformer/Walker", KeyCode.O, -3f)]
    public void Both_weapons_hurt_every_enemy_on_the_heros_floor(string enemy, KeyCode weapon, float distance)
    {
        var (health, _) = Meet(enemy, distance);
        _rig.Step(10);
        if (distance < 0f) _rig.Tap(KeyCode.A);
        int before = health.CurrentHealth;
        for (int i = 0; i < 8 && health.CurrentHealth == before; i++)
        {
            _rig.Hold(weapon, 2);
            _rig.Step(20);
        }
        Assert.True(health.CurrentHealth < before, $"{weapon} never hurt the {enemy} ({health.CurrentHealth} of {before})");
    }
}
