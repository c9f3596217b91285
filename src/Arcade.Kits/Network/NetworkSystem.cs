using System.Net.Sockets;
using Arcade.Engine;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>The networking layer of a world: hosting or joining a game over UDP, the connection checks (key, player
/// limit, protocol version), discovery on the local network, server-authoritative networked objects (spawned on every
/// client by template name and network id, their changed values replicated at a fixed rate) and the players' input.
/// It runs on the main loop: every frame it reads what arrived before the components run, and at the end of the frame
/// it sends and flushes, so a round trip on one machine takes less than a frame.</summary>
// This file holds the state and the frame; the other parts are NetworkSystem.Sessions (hosting, joining, connection
// events), .Objects (spawning and removal), .Replication (sending and applying states and values) and .Input. The
// types they lean on: WireCodec (every message body), ConnectionGate (join checks), LanDiscovery, ObjectPools,
// HeldEvents (between frames), HostLookup (names), NetworkPeer and NetworkLibraryLog.
public sealed partial class NetworkSystem : WorldSystem
{
    /// <summary>The version of the messages; a host refuses clients of another.</summary>
    public const int ProtocolVersion = 2;

    /// <summary>The largest message a client may send, in bytes (512): its input and lobby choices need a few dozen;
    /// anything larger is dropped as malformed.</summary>
    public const int MaxClientMessage = 512;

    /// <summary>Malformed messages after which a peer is disconnected (16): a stray bad packet is forgiven, a stream of
    /// them is not.</summary>
    public const int MalformedLimit = 16;

    private const byte ReliableChannel = 0;
    private const byte FastChannel = 1;

    // Bytes of transform states gathered into one unreliable message before it goes out (1000): a batch ends just past
    // this, under the payload of one LAN datagram, so states are never split over fragments and a full match still
    // sends only a few messages per send.
    private const int TransformBatchBytes = 1000;

    // Answers (pongs, lobby choices) a peer gets per frame (8); a flood of valid messages costs the host no more.
    private const int AnswersPerFrame = 8;

    private readonly EventBasedNetListener _listener = new();

    // The library's events as it raises them (tests raise a socket error through it).
    internal INetEventListener Events => _listener;
    private readonly HashSet<SocketError> _socketErrors = new();
    private readonly LanDiscovery _discovery = new();
    private NetManager? _net;
    private NetPeer? _host;
    private readonly Dictionary<NetPeer, NetworkPeer> _peersById = new(ReferenceEqualityComparer.Instance);
    private readonly List<NetworkPeer> _peers = new();
    // Sized for a full match (ships, rocks, a few dozen bullets in flight) so play does not grow them.
    private readonly Dictionary<uint, NetworkIdentity> _objects = new(256);
    private readonly List<NetworkIdentity> _objectList = new(256);
    private readonly List<NetworkIdentity> _newSpawns = new(64);
    private readonly List<(uint Id, bool Effect)> _destroys = new(64);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly List<byte[]> _deferred = new();
    private readonly NetDataWriter _writer = new(true, 256);
    private readonly NetDataWriter _batch = new(true, TransformBatchBytes + 64);
    private readonly NetDataWriter _reliable = new(true, 1024);
    private readonly NetDataReader _part = new();
    private readonly List<byte[]> _carry = new();
    private readonly List<NetworkIdentity> _scratch = new();
    private readonly ObjectPools _pools;
    private readonly HeldEvents _held;
    private readonly List<NetworkIdentity> _timed = new(256);
    private readonly List<NetworkBehaviour> _templateBehaviours = new();
    private readonly double[] _rtt = new double[4096];
    private int _rttCount;
    private uint _nextId = 1;
    private int _nextPlayerId = 2;
    private bool _loading;
    private bool _replaying;
    private double _sendClock;
    private long _sends;
    private double _pingClock;
    private double _inputClock;
    private NetworkInput _localInput, _sentInput;
    private bool _inputDirty;
    private int _hostMalformed;
    private string _pendingJoin = "";
    private bool _stopping;
    private string? _endPending;

    /// <summary>Creates the system; add it with <see cref="Of"/>.</summary>
    public NetworkSystem()
    {
        _pools = new ObjectPools(this);
        _held = new HeldEvents(OnConnectionRequest, OnPeerConnected, OnPeerDisconnected, OnReceive);
        _listener.ConnectionRequestEvent += request => { if (!_held.HoldRequest(request)) OnConnectionRequest(request); };
        _listener.PeerConnectedEvent += peer => { if (!_held.HoldConnected(peer)) OnPeerConnected(peer); };
        _listener.PeerDisconnectedEvent += (peer, info) => { if (!_held.HoldDisconnected(peer, info)) OnPeerDisconnected(peer, info); };
        _listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            if (!(_held.BetweenFrames && !AnswerBetweenFrames(reader) && _held.HoldReceive(peer, reader, channel, method)))
                OnReceive(peer, reader, channel, method);
        };
        _listener.NetworkReceiveUnconnectedEvent += OnReceiveUnconnected;
        // A socket error repeats with every retry (an unreachable network, once a second): one line says it.
        _listener.NetworkErrorEvent += (_, error) => { if (_socketErrors.Add(error)) Warn($"Network: socket error {error}."); };
    }

    /// <summary>The network system of <paramref name="world"/>, added on first use.</summary>
    public static NetworkSystem Of(World world) => world.GetOrAddSystem<NetworkSystem>();

    /// <summary>Host, client or offline.</summary>
    public NetworkRole Role { get; private set; }

    /// <summary>True on the host (and offline, where this world is its own server).</summary>
    public bool IsServer => Role != NetworkRole.Client;

    /// <summary>True once a client has been welcomed by its host, and always on a host.</summary>
    public bool IsConnected => Role == NetworkRole.Host || (Role == NetworkRole.Client && LocalPlayerId != 0);

    /// <summary>This program's player id: 1 on the host, the host's choice on a client, 0 before.</summary>
    public int LocalPlayerId { get; private set; }

    /// <summary>The settings in use (key, port, player limit, send rate).</summary>
    public NetworkSettings Settings { get; set; } = new();

    /// <summary>The port the host listens on (after <see cref="Host"/>).</summary>
    public int ListenPort => _net?.LocalPort ?? 0;

    /// <summary>The ids of the players connected to this host, the host's own first.</summary>
    public void GetPlayers(List<int> result)
    {
        result.Clear();
        if (Role != NetworkRole.Host) return;
        result.Add(LocalPlayerId);
        for (int i = 0; i < _peers.Count; i++) if (_peers[i].Connected) result.Add(_peers[i].PlayerId);
    }

    /// <summary>Players connected to this host, the host included.</summary>
    public int PlayerCount
    {
        get
        {
            if (Role != NetworkRole.Host) return 0;
            int n = 1;
            for (int i = 0; i < _peers.Count; i++) if (_peers[i].Connected) n++;
            return n;
        }
    }

    /// <summary>While true the host refuses new players ("the match has already started").</summary>
    public bool InMatch { get; set; }

    /// <summary>Seconds without a word from the host after which a client counts the connection as lost (the host
    /// answers a ping every tenth of a second); the library gives up on the host after a few more.</summary>
    public const double SilenceSeconds = 1.5;

    private double _hostHeardAt;

    /// <summary>Client: true while a joined host has said nothing for <see cref="SilenceSeconds"/> (it may have
    /// crashed or its network gone); the game shows "Connection lost…" until the host speaks again or the
    /// connection ends.</summary>
    public bool HostSilent => Role == NetworkRole.Client && LocalPlayerId != 0 && _endPending is null
        && World.TimeState.UnscaledTime - _hostHeardAt > SilenceSeconds;

    /// <summary>The last refusal or disconnection explained for the player, or null.</summary>
    public string? LastMessage { get; private set; }

    /// <summary>Games found on the local network since the last <see cref="SearchLan"/>.</summary>
    public IReadOnlyList<LanGame> FoundGames => _discovery.Found;

    /// <summary>Networked objects alive in this world.</summary>
    public int ObjectCount => _objectList.Count;

    /// <summary>Networked objects this host has spawned since it started.</summary>
    public long SpawnedCount { get; private set; }

    /// <summary>Networked objects and effects this side has copied from their templates, not woken from a pool.</summary>
    public long CopiedCount => _pools.Copied;

    /// <summary>Messages dropped as malformed (from peers on a host, from the host on a client).</summary>
    public int MalformedCount { get; private set; }

    /// <summary>Bytes received and sent by this side since it started.</summary>
    public long BytesReceived => _net?.Statistics.BytesReceived ?? 0;

    /// <inheritdoc cref="BytesReceived"/>
    public long BytesSent => _net?.Statistics.BytesSent ?? 0;

    /// <summary>Round trips measured by a client, in milliseconds (the last 4096).</summary>
    public ReadOnlySpan<double> RoundTrips => _rtt.AsSpan(0, Math.Min(_rttCount, _rtt.Length));

    /// <summary>Host: a player connected (its id).</summary>
    public event Action<int>? PlayerJoined;

    /// <summary>Host: a player left (its id); its objects are already gone.</summary>
    public event Action<int>? PlayerLeft;

    /// <summary>Host: a player sent its lobby choices (id, name, colour index, ready), already checked for size.</summary>
    public event Action<int, string, int, bool>? LobbyChoice;

    /// <summary>Client: the host welcomed this player.</summary>
    public event Action? Connected;

    /// <summary>Client: the connection ended or was refused; the text says why, for the player.</summary>
    public event Action<string>? Disconnected;

    /// <summary>A scene load finished (on the host after <see cref="LoadScene"/>, on a client after the host's order).</summary>
    public event Action<string>? SceneLoaded;

    // ------------------------------------------------------------------------------------------------
    // The frame.
    // ------------------------------------------------------------------------------------------------

    /// <inheritdoc/>
    public override int Order => -900;   // right after the input devices, before any component runs

    /// <summary>Between frames, while the main loop waits for the next one: reads what arrived and answers the round-trip
    /// pings (and takes clients' input) at once; everything else waits, in order, for the next frame's start, so game
    /// objects only ever change inside a frame.</summary>
    public void PollBetweenFrames()
    {
        if (_net is null || Role == NetworkRole.Offline || _stopping) return;
        _held.BetweenFrames = true;
        try { _net.PollEvents(); }
        finally { _held.BetweenFrames = false; }
    }

    // What may be handled between frames: a ping (the host answers), a pong (a client times it), a client's input.
    private bool AnswerBetweenFrames(NetPacketReader reader)
    {
        if (reader.AvailableBytes < 1) return false;
        byte kind = reader.RawData[reader.Position];
        return Role == NetworkRole.Host ? kind is NetworkMessage.Ping or NetworkMessage.Input : kind == NetworkMessage.Pong;
    }

    /// <inheritdoc/>
    public override void ReadInput(float unscaledDelta)
    {
        if (_net is not null) NetworkLibraryLog.Route(World.LogBook);
        for (int i = 0; i < _peers.Count; i++) _peers[i].Answered = 0;
        if (_held.Count > 0) _held.Replay();
        if (_lookup is not null) ConnectWhenFound();
        _net?.PollEvents();
        if (_endPending is not null) FinishEnd();
    }

    /// <inheritdoc/>
    public override void LateFrame(float delta, float unscaledDelta)
    {
        RunTimedDestroys();
        var net = _net;
        if (net is null) return;
        NetworkLibraryLog.Route(World.LogBook);
        if (Role == NetworkRole.Host)
        {
            HostSend(unscaledDelta);
            FlushReliable();
        }
        else if (Role == NetworkRole.Client && LocalPlayerId != 0) ClientSend(unscaledDelta);
        net.ManualUpdate(unscaledDelta * 1000f);
    }

    /// <inheritdoc/>
    public override void BeforeSceneChange() => ClearPools();

    /// <inheritdoc/>
    public override void ScenesChanged()
    {
        if (!_loading) return;
        _loading = false;
        string scene = _pendingScene;
        if (Role == NetworkRole.Client && _deferred.Count > 0)
        {
            // Messages that came while the scene was loading belong to the new scene: play them now, in order, up to
            // the next scene order, if any.
            _replaying = true;
            var reader = new NetDataReader();
            int i = 0;
            while (i < _deferred.Count)
            {
                reader.SetSource(_deferred[i++]);
                if (!HandleFromHost(reader)) HostMalformed();
                if (_carry.Count > 0)
                {
                    _deferred.InsertRange(i, _carry);
                    _carry.Clear();
                }
                if (_loading) break;
            }
            _deferred.RemoveRange(0, i);
            _replaying = false;
        }
        SceneLoaded?.Invoke(scene);
    }

    private void Warn(string text) => World?.LogBook.Write(LogLevel.Warning, text);
}
