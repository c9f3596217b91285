using Arcade.Engine;
using Arcade.Engine.Audio;

namespace Arcade.Kits.Shooter;

/// <summary>An enemy's gun: from its start it fires <see cref="shot"/> at <see cref="shotSpawn"/> after
/// <see cref="delay"/> seconds and then every <see cref="fireRate"/> seconds, as a repeating call of
/// <see cref="Fire"/> that others may cancel and restart.</summary>
public class EnemyWeapon : Component
{
    /// <summary>The shot template.</summary>
    public SceneObject? shot;

    /// <summary>The muzzle: position and rotation of every shot. The weapon's own object when not set.</summary>
    public Transform? shotSpawn;

    /// <summary>Seconds before the first shot.</summary>
    public float delay = 0.5f;

    /// <summary>Seconds between shots.</summary>
    public float fireRate = 1.5f;

    /// <summary>The name of the repeating operation, for components that cancel and restart the fire.</summary>
    public const string FireOperation = nameof(Fire);

    /// <inheritdoc/>
    protected override void OnStart() => CallRepeating(FireOperation, delay, fireRate);

    /// <summary>Spawns one shot at the muzzle and plays the weapon's sound (its audio source, when it has one).</summary>
    public void Fire()
    {
        if (shot is null) return;
        var muzzle = shotSpawn ?? Transform;
        SceneObject.SpawnReusable(shot, muzzle.Position, muzzle.Rotation);
        GetComponent<AudioSource>()?.Play();
    }
}
