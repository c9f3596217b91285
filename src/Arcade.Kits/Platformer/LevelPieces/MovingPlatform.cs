using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>A platform that travels through its nodes (offsets from where it starts) at <see cref="speed"/>, waiting
/// <see cref="waitTime"/> at each, and carries what stands on it: characters moved by the character mover (kinematic
/// bodies) are moved by the platform's own displacement each step, simulated bodies ride on its contact friction.
/// Its object needs a kinematic rigid body and a solid box collider.</summary>
public class MovingPlatform : Component
{
    /// <summary>The stops, as offsets from the start position; the start itself is the first stop.</summary>
    public Vector2[] localNodes = Array.Empty<Vector2>();

    /// <summary>Travel speed in world units/s, default 1.</summary>
    public float speed = 1f;

    /// <summary>Seconds waited at each stop, default 0.</summary>
    public float waitTime;

    /// <summary>How the platform goes along its stops.</summary>
    public MovingPlatformType platformType = MovingPlatformType.BackForth;

    /// <summary>Whether it moves from the start (else <see cref="StartMoving"/> sets it off).</summary>
    public bool isMovingAtStart = true;

    private readonly Collider2D[] _overlaps = new Collider2D[16];
    private readonly RigidBody2D?[] _riders = new RigidBody2D?[16];
    private RigidBody2D? _body;
    private BoxCollider2D? _box;
    private Vector2 _start;
    private int _current, _next, _direction = 1;
    private float _waitLeft;
    private bool _moving;

    /// <summary>The index of the stop it last reached.</summary>
    public int CurrentNode => _current;

    /// <summary>True while it travels or waits between stops.</summary>
    public bool IsMoving => _moving;

    /// <summary>Sets the platform off.</summary>
    public void StartMoving() => _moving = true;

    /// <summary>Stops it where it is.</summary>
    public void StopMoving() => _moving = false;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        _body = GetComponent<RigidBody2D>();
        _box = GetComponent<BoxCollider2D>();
        var p = Transform.Position;
        _start = new Vector2(p.X, p.Y);
        _next = localNodes.Length > 1 ? 1 : 0;
        _moving = isMovingAtStart;
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (!_moving || localNodes.Length < 2 || _body is null) return;
        float dt = Clock.StepLength;
        if (_waitLeft > 0f)
        {
            _waitLeft -= dt;
            return;
        }
        var here = _body.Position;
        var target = _start + localNodes[_next];
        var toTarget = target - here;
        float step = speed * dt;
        Vector2 to;
        bool arrived = toTarget.Length() <= step;
        to = arrived ? target : here + Vector2.Normalize(toTarget) * step;
        Carry(to - here);
        _body.MovePosition(to);
        if (arrived) Arrive();
    }

    private void Arrive()
    {
        _current = _next;
        _waitLeft = waitTime;
        int last = localNodes.Length - 1;
        switch (platformType)
        {
            case MovingPlatformType.Loop:
                _next = _current == last ? 0 : _current + 1;
                break;
            case MovingPlatformType.Once:
                if (_current == last) _moving = false;
                else _next = _current + 1;
                break;
            default:
                if (_current == last) _direction = -1;
                else if (_current == 0) _direction = 1;
                _next = _current + _direction;
                break;
        }
    }

    // Moves every kinematic body standing on the top face along with the platform.
    private void Carry(Vector2 delta)
    {
        if (_box is null || !_box.IsRegistered || delta == Vector2.Zero) return;
        var b = _box.Bounds;
        var probeCenter = new Vector2(b.Center.X, b.Max.Y + 0.06f);
        var probeSize = new Vector2(MathF.Max(0.01f, b.Size.X - 0.02f), 0.1f);
        int n = Physics2DQueries.OverlapBox(probeCenter, probeSize, 0f, ContactFilter2D.Everything(), _overlaps);
        int riders = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            _overlaps[i] = null!;
            var rb = c.AttachedBody;
            if (rb is null || rb == _body || rb.bodyType != BodyType2D.Kinematic) continue;
            // Only what rests on the top face rides; a body pressed against the side or from below does not.
            if (c.isTrigger || c.Bounds.Min.Y < b.Max.Y - 0.05f) continue;
            if (Array.IndexOf(_riders, rb, 0, riders) >= 0) continue;
            _riders[riders++] = rb;
        }
        for (int i = 0; i < riders; i++)
        {
            var rb = _riders[i]!;
            rb.Position += delta;
            _riders[i] = null;
        }
    }
}
