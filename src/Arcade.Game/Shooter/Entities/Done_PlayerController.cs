/*
 * Firing runs per frame in OnUpdate, while steering and banking run in OnPhysicsStep. The two
 * halves meet only in the component's fields: OnTriggerBegin raises isPowerup and isSpeed, and the
 * next volley reads them to choose its muzzles and its delay.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Physics3D;
using Arcade.Kits.Shooter;

namespace Arcade.Game.Shooter.Entities;

/// <summary>The player's ship: flies under the touch pad inside the play area, banks with its sideways speed, fires
/// volleys while "Fire1" is held, and raises its fire-rate and gun levels on "Speed" and "Power" pickups.</summary>
public class Done_PlayerController : Component
{
    public float speed;
    public float tilt;
    public Done_Boundary boundary = new();
    public int isPowerup;
    public int isSpeed;
    public SceneObject? shot;
    public Transform? shotSpawn;
    public Transform? shotSpawn1;
    public Transform? shotSpawn2;
    public float fireRate;
    public TouchPad? touchPad;
    /// <summary>
    /// Clock time that must be passed before another volley; one fired at 3.0 with fireRate 0.25
    /// blocks firing until after 3.25.
    /// </summary>
    private float nextFire;

    /// <summary>The fixed sideways limits of the ship (the boundary's x limits are for the enemies).</summary>
    public const float XLimit = 4.3f;

    private RigidBody3D? _body;
    private AudioSource? _audio;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!ShooterInput.GetButton("Fire1") || !(Clock.Time > nextFire)) return;

        // Levels 1 and 2 overwrite fireRate before each volley, so a value set elsewhere lasts
        // only at level 0.
        if (isSpeed == 2) fireRate = 0.2f;
        else if (isSpeed == 1) fireRate = 0.25f;

        // A level outside 0 to 2 matches no case, so nothing fires.
        switch (isPowerup)
        {
            case 0:
                nextFire = Clock.Time + fireRate;
                Shoot(shotSpawn);
                PlayShotSound();
                break;
            case 1:
                nextFire = Clock.Time + fireRate;
                Shoot(shotSpawn1);
                Shoot(shotSpawn2);
                PlayShotSound();
                break;
            case 2:
                nextFire = Clock.Time + fireRate;
                Shoot(shotSpawn);
                Shoot(shotSpawn1);
                Shoot(shotSpawn2);
                PlayShotSound();
                break;
        }
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        var body = _body ??= GetComponent<RigidBody3D>()!;
        var direction = touchPad!.GetDirection();
        // The pad's y becomes world z. Velocity is replaced each step, so no momentum carries
        // over: direction (0.5, 1) at speed 10 gives (5, 0, 10).
        body.velocity = new Vector3(direction.X, 0f, direction.Y) * speed;
        var p = body.Position;
        // Math.Clamp throws if zMin exceeds zMax, so the boundary must be ordered.
        body.Position = new Vector3(Math.Clamp(p.X, -XLimit, XLimit), 0f, Math.Clamp(p.Z, boundary.zMin, boundary.zMax));
        body.Rotation = Rotations.FromEuler(0f, 0f, body.velocity.X * -tilt);
    }

    /// <inheritdoc/>
    protected override void OnTriggerBegin(Collider3D other)
    {
        if (other.SceneObject.CompareTag("Speed"))
        {
            // The else keeps one pickup to one level; at 2 it changes nothing.
            if (isSpeed == 1) isSpeed = 2;
            else if (isSpeed == 0) isSpeed = 1;
        }
        if (other.SceneObject.CompareTag("Power"))
        {
            if (isPowerup == 1)
            {
                isPowerup = 2;
                Log.Info("ON TRIGGER 3 ");
            }
            else if (isPowerup == 0)
            {
                isPowerup = 1;
                Log.Info("ON TRIGGER");
            }
        }
    }

    private void Shoot(Transform? muzzle)
    {
        var m = muzzle!;
        SceneObject.SpawnReusable(shot!, m.Position, m.Rotation);
    }

    /// <summary>
    /// Without an AudioSource the volley is silent.
    /// </summary>
    private void PlayShotSound() => (_audio ??= GetComponent<AudioSource>())?.Play();
}
