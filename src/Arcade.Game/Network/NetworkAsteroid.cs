using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;

using Arcade.Kits.Network;

namespace Arcade.Game.Network;

/// <summary>A rock of a network match. On the host it drifts and wraps round the field; a bullet tagged "Fire" breaks
/// it, credits <see cref="scoreValue"/> to the bullet's owner and, for the larger rocks, leaves
/// <see cref="fragmentCount"/> smaller ones flying apart. A ship that rams it breaks it too, for no points.</summary>
public sealed class NetworkAsteroid : NetworkBehaviour
{
    /// <summary>Points for the owner of the bullet that breaks it.</summary>
    public int scoreValue = 20;

    /// <summary>The smaller rock it breaks into, or null for the smallest.</summary>
    public SceneObject? fragment;

    /// <summary>How many fragments it leaves.</summary>
    public int fragmentCount = 2;

    /// <summary>The speed range of fragments (world units per second).</summary>
    public Vector2 fragmentSpeed = new(1.5f, 3.5f);

    /// <summary>The explosion spawned on every side when it breaks (not networked).</summary>
    public SceneObject? explosion;

    /// <summary>The half size of the field (x, z), in world units; the rock wraps at its edges.</summary>
    public Vector2 fieldHalfSize = new(13.5f, 8f);

    private bool _broken;
    private bool _frozen;
    private RigidBody3D? _body;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody3D>();
        if (SceneObject.World is { } world)
        {
            var net = NetworkSystem.Of(world);
            net.RegisterTemplate(fragment);
            net.Prepare(fragment);
            net.Prepare(explosion);
        }
    }

    /// <summary>Host: the match is over: the rock stops where it is and no longer breaks.</summary>
    public void Freeze()
    {
        _broken = true;
        _frozen = true;
        NetworkSpaceship.Halt(_body);
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (!IsServer || _body is null) return;
        if (_frozen)
        {
            NetworkSpaceship.Halt(_body);
            return;
        }
        var p = _body.Position;
        var wrapped = NetworkSpaceship.Wrap(p, fieldHalfSize);
        if (wrapped != p) _body.Position = wrapped;
    }

    /// <inheritdoc/>
    protected override void OnCollisionBegin(Collision3D collision)
    {
        if (!IsServer || _broken) return;
        var other = collision.SceneObject;
        if (other.CompareTag("Fire"))
        {
            var owner = other.GetComponent<NetworkSpaceshipBullet>()?.Owner;
            if (owner is not null && owner.IsAlive) owner.AddScore(scoreValue);
            Break();
        }
        else if (other.GetComponent<NetworkSpaceship>() is { InPlay: true, Shielded: false })
        {
            Break();
        }
    }

    /// <summary>Host: breaks the rock into its fragments.</summary>
    public void Break()
    {
        if (!IsServer || _broken) return;
        _broken = true;
        var world = SceneObject.World!;
        var net = NetworkSystem.Of(world);
        if (fragment is not null && net.IsServer)
        {
            var random = world.Random;
            var at = Transform.Position;
            float start = random.Range(0f, MathF.Tau);
            for (int i = 0; i < fragmentCount; i++)
            {
                float angle = start + MathF.Tau * i / fragmentCount;
                var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                var piece = net.Spawn(fragment, at + dir * 0.3f, Quaternion.Identity);
                if (piece.GetComponent<RigidBody3D>() is { } body)
                {
                    body.velocity = dir * random.Range(fragmentSpeed.X, fragmentSpeed.Y) + (_body?.velocity ?? Vector3.Zero) * 0.5f;
                    body.angularVelocity = random.InsideUnitSphere() * 2f;
                }
            }
        }
        net.Destroy(SceneObject, withEffect: true);
    }

    /// <inheritdoc/>
    protected override void OnNetworkDestroy(bool withEffect)
    {
        if (withEffect && explosion is not null && SceneObject.World is { } world) NetworkSystem.Of(world).SpawnEffect(explosion, Transform.Position);
    }

    /// <inheritdoc/>
    protected override void OnNetworkReset() => _broken = _frozen = false;
}
