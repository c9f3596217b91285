using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Rendering;

using Arcade.Kits.Network;

namespace Arcade.Game.Network;

/// <summary>A player's ship in a network match. The host flies it from its player's input (steer and fire, as the
/// shooter's controls give them), wraps it round the field, and counts hits: a hit costs a life, and the ship comes
/// back after <see cref="respawnDelay"/> with a moment of shield while lives remain. Colour, score, lives and the
/// in-play and shield flags are synchronised; every side tints the ship's meshes with the colour and hides a ship out
/// of play.</summary>
public sealed class NetworkSpaceship : NetworkBehaviour
{
    /// <summary>Top speed, world units per second.</summary>
    public float speed = 8f;

    /// <summary>How quickly the ship reaches the steered velocity (per second).</summary>
    public float acceleration = 6f;

    /// <summary>Degrees per second the nose turns towards the direction of flight.</summary>
    public float turnRate = 540f;

    /// <summary>The bullet template (a networked object with a <see cref="NetworkSpaceshipBullet"/>).</summary>
    public SceneObject? bullet;

    /// <summary>Seconds between shots while fire is held.</summary>
    public float fireRate = 0.3f;

    /// <summary>How far ahead of the ship's centre a bullet starts, in world units.</summary>
    public float muzzleDistance = 0.9f;

    /// <summary>Seconds out of play after a hit.</summary>
    public float respawnDelay = 2f;

    /// <summary>Seconds of shield after coming back.</summary>
    public float shieldTime = 2f;

    /// <summary>Points for the owner of a bullet that hits this ship.</summary>
    public int hitScore = 100;

    /// <summary>The half size of the field (x, z); the ship wraps at its edges.</summary>
    public Vector2 fieldHalfSize = new(13f, 7.5f);

    /// <summary>The explosion spawned on every side when the ship is hit (not networked).</summary>
    public SceneObject? explosion;

    private readonly SyncColor _color;
    private readonly SyncInt _score;
    private readonly SyncInt _lives;
    private readonly SyncBool _inPlay;
    private readonly SyncBool _shielded;
    private readonly SyncInt _hits;

    private bool _frozen;
    private float _nextFire;
    private float _respawnAt = -1f;
    private float _shieldUntil;
    private int _shownHits;
    private Color _shownColor = new(-1f, 0f, 0f, 0f);
    private bool _shownVisible = true;
    private RigidBody3D? _body;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Collider3D> _colliders = new();

    /// <summary>Creates the component with its synchronised values.</summary>
    public NetworkSpaceship()
    {
        _color = Sync(new SyncColor());
        _score = Sync(new SyncInt());
        _lives = Sync(new SyncInt());
        _inPlay = Sync(new SyncBool());
        _shielded = Sync(new SyncBool());
        _hits = Sync(new SyncInt());
        _inPlay.Value = true;
        _lives.Value = 3;
    }

    /// <summary>The ship's colour.</summary>
    public Color Color => _color.Value;

    /// <summary>The ship's score.</summary>
    public int Score => _score.Value;

    /// <summary>Lives left.</summary>
    public int LifeCount => _lives.Value;

    /// <summary>True while the ship flies (false while it waits to come back, and once its lives are gone).</summary>
    public bool InPlay => _inPlay.Value;

    /// <summary>True while hits cannot touch it.</summary>
    public bool Shielded => _shielded.Value;

    /// <summary>Bullets this ship has fired (host).</summary>
    public int BulletsFired { get; private set; }

    /// <summary>Host: sets the synchronised colour.</summary>
    public void SetColor(Color color) => _color.Value = color;

    /// <summary>Host: sets the synchronised score.</summary>
    public void SetScore(int score) => _score.Value = score;

    /// <summary>Host: sets the synchronised life count; a ship with lives is in play.</summary>
    public void SetLifeCount(int lives)
    {
        _lives.Value = lives;
        if (lives > 0 && _respawnAt < 0f) _inPlay.Value = true;
    }

    /// <summary>Host: adds to the score.</summary>
    public void AddScore(int points) => _score.Value += points;

    /// <summary>Host: the match is over: the ship stops where it is, fires no more and takes no more hits, so its
    /// figures stay those of the final board.</summary>
    public void Freeze()
    {
        _frozen = true;
        _respawnAt = -1f;
        Halt(_body);
    }

    /// <summary>Stops a body where it is (a frozen field's ships and rocks).</summary>
    internal static void Halt(RigidBody3D? body)
    {
        if (body is null) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>True once the match is over for this ship.</summary>
    public bool Frozen => _frozen;

    /// <inheritdoc/>
    protected override void OnNetworkReset() => _frozen = false;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody3D>();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        if (SceneObject.World is { } world)
        {
            var net = NetworkSystem.Of(world);
            net.RegisterTemplate(bullet);
            net.Prepare(bullet);
            net.Prepare(explosion);
        }
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (!IsServer || _body is null) return;
        if (_frozen)
        {
            Halt(_body);
            return;
        }
        var net = NetworkSystem.Of(SceneObject.World!);
        var input = InPlay ? net.GetInput(OwnerId) : default;
        var wanted = new Vector3(input.Steer.X, 0f, input.Steer.Y);
        if (wanted.LengthSquared() > 1f) wanted = Vector3.Normalize(wanted);
        wanted *= speed;
        float dt = Clock.Delta;
        var v = _body.velocity;
        v += (wanted - v) * Math.Min(1f, acceleration * dt);
        if (!InPlay) v = Vector3.Zero;
        _body.velocity = v;
        if (v.LengthSquared() > 0.25f)
        {
            var target = Rotations.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
            float angle = Rotations.Angle(_body.Rotation, target);
            float step = turnRate * dt;
            _body.Rotation = angle <= step ? target : Quaternion.Slerp(_body.Rotation, target, step / angle);
        }
        _body.Position = Wrap(_body.Position, fieldHalfSize);
    }

    /// <summary>The position brought back inside the field from the opposite edge.</summary>
    public static Vector3 Wrap(Vector3 p, Vector2 half)
    {
        if (p.X > half.X) p.X -= 2f * half.X;
        else if (p.X < -half.X) p.X += 2f * half.X;
        if (p.Z > half.Y) p.Z -= 2f * half.Y;
        else if (p.Z < -half.Y) p.Z += 2f * half.Y;
        p.Y = 0f;
        return p;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (IsServer) ServerUpdate();
        ShowState();
    }

    private void ServerUpdate()
    {
        if (_frozen) return;
        float now = Clock.Time;
        if (_respawnAt >= 0f && now >= _respawnAt)
        {
            _respawnAt = -1f;
            if (LifeCount > 0)
            {
                _inPlay.Value = true;
                _shielded.Value = true;
                _shieldUntil = now + shieldTime;
            }
        }
        if (Shielded && now >= _shieldUntil) _shielded.Value = false;
        if (!InPlay || bullet is null) return;
        var net = NetworkSystem.Of(SceneObject.World!);
        if (!net.GetInput(OwnerId).Fire || now < _nextFire) return;
        _nextFire = now + fireRate;
        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var shot = net.Spawn(bullet, Transform.Position + forward * muzzleDistance, Transform.Rotation, OwnerId);
        shot.GetComponent<NetworkSpaceshipBullet>()?.Aim(forward, this);
        BulletsFired++;
    }

    /// <inheritdoc/>
    protected override void OnCollisionBegin(Collision3D collision)
    {
        if (!IsServer || !InPlay || Shielded || _frozen) return;
        var other = collision.SceneObject;
        if (other.GetComponent<NetworkAsteroid>() is not null)
        {
            Hit();
            return;
        }
        if (other.CompareTag("Fire") && other.GetComponent<NetworkSpaceshipBullet>() is { } shot && shot.Owner != this)
        {
            if (shot.Owner is { } shooter && shooter.IsAlive) shooter.AddScore(hitScore);
            Hit();
        }
    }

    /// <summary>Host: the ship is hit: one life less, out of play, back after the delay while lives remain.</summary>
    public void Hit()
    {
        if (!IsServer || !InPlay || _frozen) return;
        _lives.Value = Math.Max(0, LifeCount - 1);
        _inPlay.Value = false;
        _hits.Value++;
        _respawnAt = LifeCount > 0 ? Clock.Time + respawnDelay : -1f;
        if (_body is not null) _body.velocity = Vector3.Zero;
    }

    // Every side: colour, visibility and the explosion follow the synchronised values.
    private void ShowState()
    {
        var color = Color;
        if (color != _shownColor)
        {
            _shownColor = color;
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].color = color;
        }
        bool visible = InPlay && (!Shielded || ((int)(Clock.UnscaledTime * 10f) & 1) == 0);
        if (visible != _shownVisible)
        {
            _shownVisible = visible;
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].Enabled = visible;
        }
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = InPlay;
        if (_hits.Value != _shownHits)
        {
            _shownHits = _hits.Value;
            if (explosion is not null) NetworkSystem.Of(SceneObject.World!).SpawnEffect(explosion, Transform.Position);
        }
    }
}
