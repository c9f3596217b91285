using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Kits.Network;

namespace Arcade.Game.Network;

/// <summary>Runs a network match on the host: an asteroid field kept stocked, the clock, and the end — when one ship
/// is left (or a practising player has lost every life) or the time is up — with the winner on the scoreboard for a
/// few seconds before every side goes back to the lobby. Clients only read its <see cref="NetworkMatchState"/>.</summary>
public class NetworkMatch : Component
{
    /// <summary>The template of the shared match state.</summary>
    public SceneObject? stateTemplate;

    /// <summary>The large rocks it spawns.</summary>
    public SceneObject[] asteroids = Array.Empty<SceneObject>();

    /// <summary>Rocks at the start.</summary>
    public int startRocks = 5;

    /// <summary>Below this many rocks of any size a new large one drifts in.</summary>
    public int minRocks = 4;

    /// <summary>Rock speeds (world units per second).</summary>
    public Vector2 rockSpeed = new(0.8f, 2.2f);

    /// <summary>The length of the match in seconds.</summary>
    public float matchSeconds = 180f;

    /// <summary>Seconds the scoreboard shows before the lobby opens again.</summary>
    public float scoreboardSeconds = 6f;

    /// <summary>The half size of the field (x, z), in world units: rocks start inside it or drift in from just past its sides.</summary>
    public Vector2 fieldHalfSize = new(13f, 7.5f);

    private NetworkMatchState? _state;
    private float _timeLeft;
    private float _nextTopUp;
    private float _returnAt = -1f;
    private int _bullets;
    private bool _started;
    private readonly List<NetworkSpaceship> _ships = new(16);
    private readonly List<NetworkAsteroid> _rocks = new(128);

    /// <summary>The shared state (on a client, once the host's copy has arrived).</summary>
    public NetworkMatchState? State => _state is not null && _state.IsAlive ? _state : _state = SceneObject.World!.FindComponent<NetworkMatchState>();

    /// <summary>The match in a few figures, as far as it has come.</summary>
    public NetworkMatchSummary Summary
    {
        get
        {
            var state = State;
            if (state is null) return new NetworkMatchSummary(0, "", 0);
            return new NetworkMatchSummary(state.Players, state.Ended ? state.Winner : Leader(), state.Bullets);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        var net = NetworkSystem.Of(SceneObject.World!);
        net.RegisterTemplate(stateTemplate);
        for (int i = 0; i < asteroids.Length; i++) net.RegisterTemplate(asteroids[i]);
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        var net = NetworkSystem.Of(SceneObject.World!);
        if (!net.IsServer || stateTemplate is null) return;
        _state = net.Spawn(stateTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<NetworkMatchState>();
        _timeLeft = matchSeconds;
        FindShips();
        _state!.Players = _ships.Count;
        _state.SecondsLeft = (int)MathF.Ceiling(_timeLeft);
        for (int i = 0; i < startRocks; i++) SpawnRock(inside: true);
        _nextTopUp = Clock.Time + 1f;
        _started = true;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!_started || _state is null) return;
        float now = Clock.Time;
        if (_returnAt >= 0f)
        {
            if (now >= _returnAt)
            {
                _returnAt = float.PositiveInfinity;
                LobbyManager.In(SceneObject.World!)?.ReturnToLobby();
            }
            return;
        }
        _timeLeft -= Clock.Delta;
        _state.SecondsLeft = Math.Max(0, (int)MathF.Ceiling(_timeLeft));
        FindShips();
        int fired = 0, flying = 0;
        NetworkSpaceship? last = null;
        for (int i = 0; i < _ships.Count; i++)
        {
            fired += _ships[i].BulletsFired;
            if (_ships[i].LifeCount > 0)
            {
                flying++;
                last = _ships[i];
            }
        }
        _bullets = Math.Max(_bullets, fired);
        _state.Bullets = _bullets;
        bool over = _timeLeft <= 0f || (_state.Players >= 2 ? flying <= 1 : flying == 0);
        if (over)
        {
            _state.Ended = true;
            _state.Winner = flying == 1 && _state.Players >= 2 ? last!.Name : Leader();
            _returnAt = now + scoreboardSeconds;
            FreezeField();
            Log.Info($"LAN match over: {(_state.Winner.Length > 0 ? _state.Winner + " wins" : "nobody wins")}.");
            return;
        }
        if (now >= _nextTopUp)
        {
            _nextTopUp = now + 1f;
            _rocks.Clear();
            SceneObject.World!.FindComponents(_rocks);
            if (_rocks.Count < minRocks) SpawnRock(inside: false);
        }
    }

    // The final board holds still: ships and rocks stop, shots in flight go, nothing scores or loses a life.
    private void FreezeField()
    {
        var world = SceneObject.World!;
        for (int i = 0; i < _ships.Count; i++) _ships[i].Freeze();
        _rocks.Clear();
        world.FindComponents(_rocks);
        for (int i = 0; i < _rocks.Count; i++) _rocks[i].Freeze();
        var net = NetworkSystem.Of(world);
        var shots = new List<NetworkSpaceshipBullet>();
        world.FindComponents(shots);
        for (int i = 0; i < shots.Count; i++)
        {
            if (shots[i].SceneObject.ActiveInHierarchy && !shots[i].IsDestroyRequested) net.Destroy(shots[i].SceneObject, withEffect: false);
        }
    }

    // The ship with the best score, or "" when there is none.
    private string Leader()
    {
        FindShips();
        NetworkSpaceship? best = null;
        for (int i = 0; i < _ships.Count; i++)
        {
            var s = _ships[i];
            if (best is null || s.Score > best.Score || (s.Score == best.Score && s.LifeCount > best.LifeCount)) best = s;
        }
        return best?.Name ?? "";
    }

    private void FindShips()
    {
        _ships.Clear();
        SceneObject.World!.FindComponents(_ships);
        for (int i = _ships.Count - 1; i >= 0; i--) if (_ships[i].IsDestroyRequested) _ships.RemoveAt(i);
    }

    private void SpawnRock(bool inside)
    {
        if (asteroids.Length == 0) return;
        var world = SceneObject.World!;
        var random = world.Random;
        var template = asteroids[random.Range(0, asteroids.Length - 1)];
        Vector3 at = default;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            at = inside
                ? new Vector3(random.Range(-fieldHalfSize.X, fieldHalfSize.X), 0f, random.Range(-fieldHalfSize.Y, fieldHalfSize.Y))
                : new Vector3(random.Value() < 0.5f ? -fieldHalfSize.X - 0.5f : fieldHalfSize.X + 0.5f, 0f, random.Range(-fieldHalfSize.Y, fieldHalfSize.Y));
            if (ClearOfShips(at, 4f)) break;
        }
        var rock = NetworkSystem.Of(world).Spawn(template, at, Rotations.FromEuler(0f, random.Range(0f, 360f), 0f));
        if (rock.GetComponent<RigidBody3D>() is { } body)
        {
            float angle = random.Range(0f, MathF.Tau);
            var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            // Rocks that come in from an edge head into the field.
            if (!inside && MathF.Sign(direction.X) == MathF.Sign(at.X)) direction.X = -direction.X;
            body.velocity = direction * random.Range(rockSpeed.X, rockSpeed.Y);
            body.angularVelocity = random.InsideUnitSphere() * 1.2f;
        }
    }

    private bool ClearOfShips(Vector3 at, float distance)
    {
        for (int i = 0; i < _ships.Count; i++)
        {
            if (Vector3.DistanceSquared(_ships[i].Transform.Position, at) < distance * distance) return false;
        }
        return true;
    }
}
