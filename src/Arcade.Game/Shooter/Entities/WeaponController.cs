using System.Collections;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Kits.Shooter;

namespace Arcade.Game.Shooter.Entities;

/// <summary>A boss's special shot: counts ticks of its own timer and on every tenth silences the enemy weapon, drops
/// the special shot at a fixed place, plays its sound and lets the weapon resume 3.5 seconds later.</summary>
public class WeaponController : Component
{
    public EnemyWeapon? weapon;
    public SceneObject? shot2;
    public Vector3 spawnValues;
    public float fireRate1;
    public float delay1;
    public int i;

    private static readonly WaitSeconds s_soundDelay = new(0.5f);
    private static readonly WaitSeconds s_resumeDelay = new(3f);

    /// <inheritdoc/>
    protected override void OnStart() => CallRepeating(nameof(Fire2), delay1, fireRate1);

    /// <summary>One tick of the timer; public only so the repeating call can reach it.</summary>
    public void Fire2()
    {
        i++;
        Log.Info(i);
        if (i == 10) StartRoutine(shotWait());
    }

    private IEnumerator shotWait()
    {
        weapon!.CancelCalls();
        SceneObject.SpawnReusable(shot2!, spawnValues, Quaternion.Identity);
        yield return s_soundDelay;
        GetComponent<AudioSource>()?.Play();
        yield return s_resumeDelay;
        i = 0;
        weapon.CallRepeating(EnemyWeapon.FireOperation, weapon.delay, weapon.fireRate);
    }
}
