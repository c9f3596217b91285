using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>Sets up its object's <see cref="ParticleSystem"/> (adding one when there is none) as one of the
/// <see cref="ParticlePresets"/> when the object is created, so a template only says
/// <c>{ "type": "ParticlePreset", "preset": "ExplosionSmall" }</c>. Explosions also get their "Flash" and "Smoke"
/// children. An unknown name is logged as an error and leaves the system as it was.</summary>
[CallOrder(-100)]
public sealed class ParticlePreset : Component
{
    /// <summary>The preset's name, e.g. "ExplosionSmall", "ExplosionBoss", "ExplosionShip", "PickupSparkle", "EngineTrail".</summary>
    public string preset = "ExplosionSmall";

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (!ParticlePresets.Has(preset))
        {
            Log.Error($"ParticlePreset on '{Name}': no particle preset '{preset}'");
            return;
        }
        var system = SceneObject.GetComponent<ParticleSystem>() ?? SceneObject.AddComponent<ParticleSystem>();
        ParticlePresets.Build(system, preset);
    }
}
