using System.Numerics;
using Arcade.Engine;
using Arcade.Kits.Network;

namespace Arcade.Game.Network;

/// <summary>Plays a LAN match for demos, soak runs and benchmarks: it hosts or joins from the lobby, says it is ready,
/// and — as host — starts the match once the players who joined within <see cref="JoinWindow"/> seconds are ready.
/// In the match it flies its own ship through the same input a player gives: towards the nearest rock or rival,
/// firing when the nose is on it, and away from rocks that come too close. After one match (or when the host has gone)
/// it asks the program to quit, so headless runs end by themselves.</summary>
public sealed class LanAutopilot : WorldSystem
{
    private readonly bool _host;
    private readonly string _address;
    private readonly int _port;
    private readonly List<NetworkSpaceship> _ships = new(16);
    private readonly List<NetworkAsteroid> _rocks = new(128);
    private uint _random;
    private bool _begun;
    private bool _readySent;
    private bool _sawMatch;
    private bool _sawEnd;
    private bool _quitAsked;
    private double _hostedAt = -1;
    private Vector2 _wander;
    private double _nextWander;

    private LanAutopilot(bool host, string address, int port, int seed)
    {
        _host = host;
        _address = address;
        _port = port;
        _random = (uint)seed * 2654435761u | 1u;
    }

    /// <summary>Adds an autopilot that hosts (on the network settings' port).</summary>
    public static LanAutopilot Hosting(World world, int seed) => world.AddSystem(new LanAutopilot(true, "", 0, seed));

    /// <summary>Adds an autopilot that joins <paramref name="address"/>:<paramref name="port"/>.</summary>
    public static LanAutopilot Joining(World world, string address, int port, int seed) => world.AddSystem(new LanAutopilot(false, address, port, seed));

    /// <summary>Seconds the host waits for players before it starts (once everyone there is ready).</summary>
    public float JoinWindow { get; set; } = 5f;

    /// <summary>Quit the program after one match, or when the game is gone.</summary>
    public bool QuitWhenDone { get; set; } = true;

    /// <summary>As host, start another match whenever one has ended (instead of quitting).</summary>
    public bool RestartAfterMatch { get; set; }

    /// <summary>The name this autopilot plays under (the default is "Pilot" and the player id).</summary>
    public string? PlayerName { get; set; }

    /// <summary>The figures of the running or last match; null until a match has been seen.</summary>
    public NetworkMatchSummary? Summary { get; private set; }

    /// <summary>What went wrong when the game could not be hosted or joined, or the host's parting message.</summary>
    public string? Problem { get; private set; }

    /// <inheritdoc/>
    public override int Order => -800;   // after the network has read what arrived

    /// <inheritdoc/>
    public override void ReadInput(float unscaledDelta)
    {
        var lobby = LobbyManager.In(World);
        if (lobby is null) return;
        var net = lobby.Net;
        double now = World.TimeState.UnscaledTime;
        if (!_begun)
        {
            _begun = true;
            Begin(lobby, now);
            return;
        }
        if (net.Role == NetworkRole.Offline)
        {
            // A host that closes its game after a match that ran to its end is the normal end, not a problem.
            if (!_sawEnd) Problem ??= net.LastMessage ?? lobby.Message;
            Quit();
            return;
        }
        if (!_readySent && net.IsConnected && lobby.LocalPlayer is { } me)
        {
            _readySent = true;
            lobby.SetLocalChoice(PlayerName ?? "Pilot" + net.LocalPlayerId, me.ColorIndex, true);
        }
        if (lobby.InMatch)
        {
            _sawMatch = true;
            if (World.FindComponent<NetworkMatch>() is { } match && match.State is { } state)
            {
                Summary = match.Summary;
                if (state.Ended) _sawEnd = true;
            }
            Fly(net);
            return;
        }
        if (_sawMatch && !RestartAfterMatch)
        {
            // Back in the lobby after a match: done.
            Quit();
            return;
        }
        if (_host && now - _hostedAt >= JoinWindow && lobby.CanStart) lobby.StartMatch();
    }

    private void Begin(LobbyManager lobby, double now)
    {
        string error;
        bool ok = _host ? lobby.Host(PlayerName ?? "Pilot1", 0, out error) : lobby.Join(_address, _port, PlayerName ?? "", -1, out error);
        _hostedAt = now;
        if (ok) return;
        Problem = error;
        World.LogBook.Write(LogLevel.Error, "LAN autopilot: " + error);
    }

    private void Fly(NetworkSystem net)
    {
        _ships.Clear();
        World.FindComponents(_ships);
        NetworkSpaceship? me = null;
        for (int i = 0; i < _ships.Count; i++) if (_ships[i].OwnerId == net.LocalPlayerId) me = _ships[i];
        if (me is null || !me.InPlay)
        {
            net.SetLocalInput(default);
            return;
        }
        var at = me.Transform.Position;
        _rocks.Clear();
        World.FindComponents(_rocks);
        Vector3 target = default, threat = default;
        float best = float.MaxValue, closest = float.MaxValue;
        bool rival = false;
        for (int i = 0; i < _rocks.Count; i++)
        {
            var p = _rocks[i].Transform.Position;
            float d = Vector3.DistanceSquared(p, at);
            if (d < best) { best = d; target = p; }
            if (d < closest) { closest = d; threat = p; }
        }
        for (int i = 0; i < _ships.Count; i++)
        {
            var s = _ships[i];
            if (s == me || !s.InPlay || s.Shielded) continue;
            // Rivals are worth more than rocks: count them a little nearer.
            float d = Vector3.DistanceSquared(s.Transform.Position, at) * 0.7f;
            if (d < best) { best = d; target = s.Transform.Position; rival = true; }
        }
        double now = World.TimeState.UnscaledTime;
        if (now >= _nextWander)
        {
            _nextWander = now + 1.5;
            _wander = new Vector2(Next() * 2f - 1f, Next() * 2f - 1f) * 0.35f;
        }
        var steer = _wander;
        bool fire = false;
        if (best < float.MaxValue)
        {
            var to = target - at;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-4f)
            {
                var dir = Vector3.Normalize(to);
                steer = new Vector2(dir.X, dir.Z) * 0.8f + _wander;
                // Close to a rival, circle it instead of sitting on top of it.
                if (rival && to.LengthSquared() < 16f) steer = new Vector2(-dir.Z, dir.X) + new Vector2(dir.X, dir.Z) * 0.3f;
                var forward = me.Transform.Forward;
                fire = Vector3.Dot(new Vector3(forward.X, 0f, forward.Z), dir) > 0.96f;
            }
        }
        if (closest < 2.5f * 2.5f)
        {
            var away = at - threat;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-4f)
            {
                away = Vector3.Normalize(away);
                steer = new Vector2(away.X, away.Z);
            }
        }
        net.SetLocalInput(new NetworkInput(steer, fire));
    }

    private void Quit()
    {
        if (!QuitWhenDone || _quitAsked) return;
        _quitAsked = true;
        App.Quit();
    }

    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }
}
