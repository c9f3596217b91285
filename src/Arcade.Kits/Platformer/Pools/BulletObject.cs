using System.Numerics;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>The record of one pooled bullet: its rigid body, sprite and <see cref="Bullet"/> component.</summary>
public sealed class BulletObject : PooledObject<BulletPool, BulletObject, Vector2>
{
    /// <summary>The bullet's body; the shooter sets its velocity.</summary>
    public RigidBody2D rigidbody2D = null!;

    /// <summary>The bullet's sprite; the shooter sets its flip.</summary>
    public SpriteRenderer spriteRenderer = null!;

    /// <summary>The bullet's own behaviour (lifetime, leaving the view, impact).</summary>
    public Bullet bullet = null!;

    /// <inheritdoc/>
    protected internal override void SetReferences()
    {
        rigidbody2D = Instance.GetComponent<RigidBody2D>() ?? throw new InvalidOperationException($"The bullet template '{Instance.Name}' has no 2D rigid body.");
        spriteRenderer = Instance.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"The bullet template '{Instance.Name}' has no sprite renderer.");
        bullet = Instance.GetComponent<Bullet>() ?? throw new InvalidOperationException($"The bullet template '{Instance.Name}' has no Bullet component.");
        bullet.bulletPoolObject = this;
    }

    /// <inheritdoc/>
    public override void WakeUp(Vector2 position)
    {
        var t = Instance.Transform;
        t.Position = new Vector3(position, t.Position.Z);
        rigidbody2D.velocity = Vector2.Zero;
        Instance.SetActive(true);
    }

    /// <inheritdoc/>
    public override void Sleep()
    {
        rigidbody2D.velocity = Vector2.Zero;
        Instance.SetActive(false);
    }
}
