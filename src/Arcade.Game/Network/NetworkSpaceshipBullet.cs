using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Kits.Network;

namespace Arcade.Game.Network;

/// <summary>The networked ship's bullet: flies straight along <see cref="originalDirection"/> at 200 units a second,
/// facing its way, and is gone after 3 seconds or at its first collision. The host decides; every client flies its
/// copy along the same line from the synchronised direction.</summary>
public class NetworkSpaceshipBullet : NetworkBehaviour
{
    public Vector3 originalDirection;
    public NetworkSpaceship? owner;

    private readonly SyncVector3 _direction;
    private readonly SyncInt _ownerNetId;

    /// <summary>Creates the component with its synchronised values.</summary>
    public NetworkSpaceshipBullet()
    {
        _direction = Sync(new SyncVector3());
        _ownerNetId = Sync(new SyncInt());
    }

    /// <summary>The ship that fired the bullet, or null.</summary>
    public NetworkSpaceship? Owner => owner;

    /// <summary>Sets the flight direction and the firing ship; the ship calls it right after spawning the bullet.</summary>
    public void Aim(Vector3 direction, NetworkSpaceship firedBy)
    {
        originalDirection = direction;
        owner = firedBy;
    }

    /// <inheritdoc/>
    protected override void OnStart() => Launch();

    // A pooled bullet woken for a new shot launches before its first physics step or frame update, as a fresh one
    // does in its start call.
    private bool _launched;

    private void Launch()
    {
        _launched = true;
        NetworkSystem.Of(SceneObject.World!).Destroy(SceneObject, 3f);
        GetComponent<RigidBody3D>()!.velocity = originalDirection * 200f;
        if (originalDirection.LengthSquared() > 0f)
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(originalDirection), Vector3.UnitY);
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (!_launched) Launch();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!_launched) Launch();
    }

    /// <inheritdoc/>
    protected override void OnCollisionBegin(Collision3D collision)
    {
        // The host's copy decides; the clients' copies go when the host says so.
        if (!IsServer) return;
        NetworkSystem.Of(SceneObject.World!).Destroy(SceneObject, withEffect: false);
    }

    /// <inheritdoc/>
    protected override void OnNetworkReset()
    {
        originalDirection = default;
        owner = null;
        _launched = false;
    }

    /// <inheritdoc/>
    protected override void OnServerSend()
    {
        _direction.Value = originalDirection;
        _ownerNetId.Value = owner is not null && owner.IsAlive && owner.Identity is { } id ? (int)id.NetId : 0;
    }

    /// <inheritdoc/>
    protected override void OnSynced()
    {
        originalDirection = _direction.Value;
        var net = NetworkSystem.Of(SceneObject.World!);
        owner = _ownerNetId.Value > 0 ? net.Find((uint)_ownerNetId.Value)?.GetComponent<NetworkSpaceship>() : null;
    }
}
