using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>The networking layer of a world: hosting or joining a game over UDP, the connection checks (key, player
/// limit, protocol version), discovery on the local network, server-authoritative networked objects (spawned on every
/// client by template name and network id, their changed values replicated at a fixed rate) and the players' input.
/// It runs on the main loop: every frame it reads what arrived before the components run, and at the end of the frame
/// it sends and flushes, so a round trip on one machine takes less than a frame.</summary>
public sealed class NetworkSystem : WorldSystem
{
    /// <summary>The version of the messages; a host refuses clients of another.</summary>
    public const int ProtocolVersion = 2;

    /// <summary>The largest message a client may send.</summary>
    public const int MaxClientMessage = 512;

    /// <summary>Malformed messages after which a peer is disconnected.</summary>
    public const int MalformedLimit = 16;

    private const byte ReliableChannel = 0;
    private const byte FastChannel = 1;
    private const int TransformBatchBytes = 1000;

    // A peer gets this many answers (pongs, lobby choices) a frame; a flood of valid messages costs the host no more.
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
    // Starting and stopping.
    // ------------------------------------------------------------------------------------------------

    /// <summary>Starts hosting on <paramref name="port"/> (0: any free port). False with the reason when the port
    /// cannot be opened.</summary>
    public bool Host(int port, out string error)
    {
        Stop();
        error = "";
        var net = NewManager();
        net.BroadcastReceiveEnabled = true;
        if (!net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, port))
        {
            error = $"Could not open port {port} for the game (is another game hosting on it?).";
            return false;
        }
        _net = net;
        Role = NetworkRole.Host;
        LocalPlayerId = 1;
        _nextPlayerId = 2;
        LastMessage = null;
        World.LogBook.Write(LogLevel.Info, $"Network: hosting on port {net.LocalPort}.");
        return true;
    }

    /// <summary>Starts joining the host at <paramref name="address"/> (a name or an IP address) and
    /// <paramref name="port"/>; <see cref="Connected"/> or <see cref="Disconnected"/> follows.</summary>
    public bool Join(string address, int port, out string error) => Join(address, port, "", -1, out error);

    /// <summary>Starts joining as <see cref="Join(string, int, out string)"/> does, asking the host for this player's
    /// name and colour index (the host keeps them, or the next free colour when that one is worn).</summary>
    public bool Join(string address, int port, string playerName, int colorIndex, out string error)
    {
        Stop();
        error = "";
        var lookup = port is < 1 or > 65535 ? null : HostLookup.Start(address);
        if (lookup is null)
        {
            error = $"'{NetworkAddress.Format(address, port)}' is not an address on this network.";
            return false;
        }
        var net = NewManager();
        if (!net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0))
        {
            lookup.Cancel();
            error = "Could not open a network port.";
            return false;
        }
        _net = net;
        Role = NetworkRole.Client;
        LocalPlayerId = 0;
        LastMessage = null;
        _pendingJoin = NetworkAddress.Format(address, port);
        _joinPort = port;
        _joinName = playerName;
        _joinColor = colorIndex;
        _lookup = lookup;
        // An IP address connects at once; a name is found in the background (the frame goes on meanwhile).
        ConnectWhenFound();
        return true;
    }

    private HostLookup? _lookup;
    private int _joinPort;
    private string _joinName = "";
    private int _joinColor = -1;

    private void ConnectWhenFound()
    {
        var lookup = _lookup;
        if (lookup is null || _net is null || !lookup.Poll()) return;
        _lookup = null;
        if (lookup.Address is not { } ip)
        {
            EndAsClient(lookup.TimedOut ? $"Looking up {_pendingJoin} took too long." : $"'{_pendingJoin}' is not an address on this network.");
            return;
        }
        _writer.Reset();
        WireCodec.WriteJoinRequest(_writer, Settings.ConnectionKey, ProtocolVersion, _joinName, _joinColor);
        _host = _net.Connect(new IPEndPoint(ip, _joinPort), _writer);
        _net.ManualUpdate(0);
    }

    /// <summary>Leaves or closes the game: a host tells its clients, every networked copy of this side is removed.</summary>
    public void Stop()
    {
        _endPending = null;
        _lookup?.Cancel();
        _lookup = null;
        _socketErrors.Clear();
        _held.Drop();
        if (_net is null || _stopping) return;
        _stopping = true;
        try
        {
            _net.DisconnectAll();
            _net.ManualUpdate(0);
            _net.Stop();
        }
        finally
        {
            _stopping = false;
        }
        _net = null;
        _host = null;
        _peers.Clear();
        _peersById.Clear();
        bool client = Role == NetworkRole.Client;
        Role = NetworkRole.Offline;
        LocalPlayerId = 0;
        InMatch = false;
        _deferred.Clear();
        _loading = false;
        _newSpawns.Clear();
        _destroys.Clear();
        ClearPools();
        // A client's copies belong to the host's game; the host's own objects stay as they are, now offline.
        if (client) RemoveAllCopies();
    }

    /// <summary>Asks the local network for games on <paramref name="port"/> by broadcast; answers fill
    /// <see cref="FoundGames"/>.</summary>
    public void SearchLan(int port) => Search(null, port);

    /// <summary>Asks one address for its game (a discovery without broadcast).</summary>
    public void SearchAt(IPEndPoint address) => Search(address, address.Port);

    private void Search(IPEndPoint? target, int port)
    {
        _discovery.Forget();
        if (_net is null)
        {
            var net = NewManager();
            if (!net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0)) return;
            _net = net;
        }
        _discovery.Ask(_net, target, port);
        _net.ManualUpdate(0);
    }

    private NetManager NewManager()
    {
        NetworkLibraryLog.Route(World.LogBook);
        return new NetManager(_listener)
        {
            ChannelsCount = 2,
            UnconnectedMessagesEnabled = true,
            AutoRecycle = false,
            EnableStatistics = true,
            IPv6Enabled = true,
            DisconnectTimeout = 5000,
            UpdateTime = 15,
        };
    }

    // ------------------------------------------------------------------------------------------------
    // Objects.
    // ------------------------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="template"/> spawnable by its name on this side (clients spawn what the host names).</summary>
    public void RegisterTemplate(SceneObject? template)
    {
        if (template is null) return;
        _templates[template.Name] = template;
    }

    /// <summary>Host: spawns a networked copy of <paramref name="template"/> (it needs a <see cref="NetworkIdentity"/>);
    /// every client gets its copy at the end of this frame, with the values set on it by then.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, int ownerId = 0)
    {
        if (!IsServer) throw new InvalidOperationException("Only the host spawns networked objects.");
        if (template.GetComponent<NetworkIdentity>() is null) throw new InvalidOperationException($"Template '{template.Name}' has no NetworkIdentity.");
        RegisterTemplate(template);
        uint id = NextId();
        var obj = Create(template, position, rotation, id, ownerId, server: true);
        SpawnedCount++;
        _newSpawns.Add(obj.GetComponent<NetworkIdentity>()!);
        return obj;
    }

    /// <summary>Host: destroys a networked object everywhere; <paramref name="withEffect"/> lets every side show its
    /// explosion.</summary>
    public void Destroy(SceneObject obj, bool withEffect)
    {
        if (obj.GetComponent<NetworkIdentity>() is { } identity)
        {
            if (identity.pooled && identity._system == this)
            {
                // A client's copy that goes by its own clock (a bullet's lifetime) sleeps here; the host's order finds it gone.
                if (identity.IsServer) NotifyDestroy(identity, withEffect);
                else if (withEffect) CallDestroyHooks(identity, true);
                Despawn(identity);
                return;
            }
            identity._destroyEffect = withEffect;
            NotifyDestroy(identity, withEffect);
        }
        World.Destroy(obj);
    }

    /// <summary>Destroys a networked object everywhere after <paramref name="delay"/> seconds of game time (as
    /// <see cref="Destroy(SceneObject, bool)"/> without an effect); a pooled one that goes earlier is not touched by it
    /// in a later life.</summary>
    public void Destroy(SceneObject obj, float delay)
    {
        if (delay <= 0f)
        {
            Destroy(obj, withEffect: false);
            return;
        }
        if (obj.GetComponent<NetworkIdentity>() is { pooled: true } identity && identity._system == this)
        {
            identity._despawnAt = World.TimeState.GameTime + delay;
            if (!identity._timed)
            {
                identity._timed = true;
                _timed.Add(identity);
            }
            return;
        }
        World.Destroy(obj, delay);
    }

    /// <summary>Spawns a copy of the effect <paramref name="template"/> (an explosion, not networked) at
    /// <paramref name="position"/>; one with a <see cref="PooledEffect"/> is woken from this side's pool when one
    /// sleeps there.</summary>
    public SceneObject SpawnEffect(SceneObject template, Vector3 position) =>
        template.GetComponent<PooledEffect>() is { } kind ? _pools.SpawnEffect(template, kind, position) : World.Spawn(template, position, Quaternion.Identity);

    /// <summary>Fills the pool of <paramref name="template"/> (a pooled networked object or a pooled effect) now, if
    /// this scene has none yet: call it when the things that spawn it are created, so its copies are made before play
    /// rather than at its first spawn.</summary>
    public void Prepare(SceneObject? template)
    {
        if (template is not null) _pools.Prepare(template);
    }

    // An effect that has played out goes back to sleep.
    internal void Recycle(PooledEffect effect) => _pools.Recycle(effect);

    // A pooled object leaves play: it is forgotten by id, put to sleep and kept for the next spawn of its template.
    private void Despawn(NetworkIdentity identity)
    {
        Forget(identity);
        identity._despawnAt = double.PositiveInfinity;
        _pools.PutToSleep(identity);
    }

    // Sleeping copies belong to the scene they were made in, which a load or a disconnection ends.
    private void ClearPools()
    {
        _pools.Clear();
        for (int i = 0; i < _timed.Count; i++) _timed[i]._timed = false;
        _timed.Clear();
    }

    private void RunTimedDestroys()
    {
        if (_timed.Count == 0) return;
        double now = World.TimeState.GameTime;
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            var identity = _timed[i];
            // Entries of lives that ended some other way (a hit, a scene change) go too.
            bool live = identity._system == this && identity.IsAlive && !double.IsPositiveInfinity(identity._despawnAt);
            if (live && identity._despawnAt > now) continue;
            _timed[i] = _timed[^1];
            _timed.RemoveAt(_timed.Count - 1);
            identity._timed = false;
            if (!live) continue;
            identity._despawnAt = double.PositiveInfinity;
            Destroy(identity.SceneObject, withEffect: false);
        }
    }

    /// <summary>The networked object with id <paramref name="netId"/>, or null.</summary>
    public NetworkIdentity? Find(uint netId) => _objects.TryGetValue(netId, out var o) ? o : null;

    /// <summary>Host: destroys every networked object owned by <paramref name="playerId"/>.</summary>
    public void DestroyOwnedBy(int playerId)
    {
        _scratch.Clear();
        for (int i = 0; i < _objectList.Count; i++) if (_objectList[i].OwnerId == playerId) _scratch.Add(_objectList[i]);
        for (int i = 0; i < _scratch.Count; i++) Destroy(_scratch[i].SceneObject, withEffect: true);
        _scratch.Clear();
    }

    /// <summary>Host: loads <paramref name="sceneName"/> here and on every client.</summary>
    public void LoadScene(string sceneName)
    {
        if (!IsServer) return;
        if (World.Scenes.IndexOf(sceneName) < 0)
        {
            Warn($"Network: no scene '{sceneName}' to load.");
            return;
        }
        FlushSpawnsAndDestroys();
        _writer.Reset();
        _writer.Put(NetworkMessage.LoadScene);
        _writer.Put(sceneName, 64);
        QueueReliable(_writer);
        FlushReliable();
        _loading = true;
        _pendingScene = sceneName;
        World.Scenes.Load(sceneName);
    }

    private string _pendingScene = "";

    private uint NextId()
    {
        while (_objects.ContainsKey(_nextId) || _nextId == 0) _nextId++;
        return _nextId++;
    }

    private SceneObject Create(SceneObject template, Vector3 position, Quaternion rotation, uint id, int ownerId, bool server)
    {
        var identity = template.GetComponent<NetworkIdentity>() is { pooled: true } kind ? _pools.TakeSleeping(template, kind) : null;
        bool reused = identity is not null;
        SceneObject copy;
        if (identity is not null)
        {
            copy = identity.SceneObject;
            ResetForReuse(identity, template);
        }
        else
        {
            copy = ObjectCopier.CopyTree(template);
            identity = copy.GetComponent<NetworkIdentity>()!;
            _pools.Copied++;
        }
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        identity._template = template;
        identity.NetId = id;
        identity.TemplateName = template.Name;
        identity.OwnerId = ownerId;
        identity.IsServer = server;
        identity._system = this;
        identity._sentName = copy.Name;
        if (!reused) identity.CollectBehaviours();
        _objects[id] = identity;
        _objectList.Add(identity);
        if (reused)
        {
            copy.SetActive(true);
            WokenCopy.Restart(copy);
        }
        else
        {
            World.AddObject(copy);
            if (identity.pooled) WokenCopy.Warm(copy);
        }
        return copy;
    }

    // A woken copy starts as a fresh one would: the template's name, synchronised values and motion, no state sent
    // or received, and each behaviour's own reset.
    private void ResetForReuse(NetworkIdentity identity, SceneObject template)
    {
        var obj = identity.SceneObject;
        obj.Name = template.Name;
        identity._announced = false;
        identity._destroyEffect = false;
        identity._destroyNotified = false;
        identity._despawnAt = double.PositiveInfinity;
        _templateBehaviours.Clear();
        template.GetComponents(_templateBehaviours);
        var list = identity._behaviours;
        for (int i = 0; i < list.Count && i < _templateBehaviours.Count; i++)
        {
            list[i].CopyValuesFrom(_templateBehaviours[i]);
            list[i]._dirty = 0;
        }
        _templateBehaviours.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].OnNetworkReset(); }
            catch (Exception ex) { World.ReportFault(list[i], "network reset", ex); }
        }
        if (obj.GetComponent<RigidBody3D>() is { } body)
        {
            var source = template.GetComponent<RigidBody3D>();
            body.velocity = source?.velocity ?? Vector3.Zero;
            body.angularVelocity = source?.angularVelocity ?? Vector3.Zero;
        }
        obj.GetComponent<NetworkTransform>()?.ClearState();
    }

    internal void Forget(NetworkIdentity identity)
    {
        if (identity._system != this) return;
        identity._system = null;
        if (_objects.TryGetValue(identity.NetId, out var known) && known == identity) _objects.Remove(identity.NetId);
        _objectList.Remove(identity);
        _newSpawns.Remove(identity);
    }

    /// <inheritdoc/>
    public override void ObjectDestroyRequested(SceneObject obj)
    {
        // Destroyed by the game's own rules (a bullet that hit something): tell the clients in this frame's send.
        if (obj.GetComponent<NetworkIdentity>() is { } identity) NotifyDestroy(identity, identity._destroyEffect);
    }

    private void NotifyDestroy(NetworkIdentity identity, bool effect)
    {
        if (identity._system != this || !identity.IsServer || identity._destroyNotified) return;
        identity._destroyNotified = true;
        if (identity._announced)
        {
            bool queued = false;
            for (int i = 0; i < _destroys.Count; i++) if (_destroys[i].Id == identity.NetId) { queued = true; break; }
            if (!queued) _destroys.Add((identity.NetId, effect));
        }
        else
        {
            _newSpawns.Remove(identity);
        }
        if (effect) CallDestroyHooks(identity, true);
    }

    private static void CallDestroyHooks(NetworkIdentity identity, bool effect)
    {
        var list = identity._behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].OnNetworkDestroy(effect); }
            catch (Exception ex) { identity.SceneObject.World?.ReportFault(list[i], "network destroy", ex); }
        }
    }

    private void RemoveAllCopies()
    {
        _scratch.Clear();
        _scratch.AddRange(_objectList);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var o = _scratch[i];
            Forget(o);
            if (o.SceneObject.IsAlive) World.Destroy(o.SceneObject);
        }
        _scratch.Clear();
        _objects.Clear();
        _objectList.Clear();
    }

    // ------------------------------------------------------------------------------------------------
    // Input.
    // ------------------------------------------------------------------------------------------------

    /// <summary>This player's input for this frame; a client sends it to the host.</summary>
    public void SetLocalInput(NetworkInput input)
    {
        input = input.Clamped();
        if (input != _localInput) _inputDirty = true;
        _localInput = input;
    }

    /// <summary>Host: the last input of <paramref name="playerId"/> (nothing held for an unknown player).</summary>
    public NetworkInput GetInput(int playerId)
    {
        if (playerId == LocalPlayerId || Role == NetworkRole.Offline) return _localInput;
        for (int i = 0; i < _peers.Count; i++) if (_peers[i].PlayerId == playerId) return _peers[i].Input;
        return default;
    }

    /// <summary>Client: sends this player's lobby choices (name, colour index, ready) to the host.</summary>
    public void SendLobbyChoice(string name, int colour, bool ready)
    {
        if (Role != NetworkRole.Client || _host is null) return;
        _writer.Reset();
        _writer.Put(NetworkMessage.Lobby);
        WireCodec.WriteLobbyChoice(_writer, name, colour, ready);
        _host.Send(_writer, ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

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

    private void HostSend(float unscaledDelta)
    {
        FlushSpawnsAndDestroys();
        _sendClock += unscaledDelta;
        double interval = 1.0 / Settings.SendRate;
        if (_sendClock < interval) return;
        _sendClock %= interval;
        double now = World.TimeState.PhysicsTime;
        _batch.Reset();
        _batch.Put(NetworkMessage.Transforms);
        for (int i = 0; i < _objectList.Count; i++)
        {
            var identity = _objectList[i];
            if (!identity._announced || identity.IsDestroyRequested) continue;
            var obj = identity.SceneObject;
            if (!string.Equals(obj.Name, identity._sentName, StringComparison.Ordinal))
            {
                identity._sentName = obj.Name;
                _writer.Reset();
                _writer.Put(NetworkMessage.Rename);
                WireCodec.PutVarUInt(_writer, identity.NetId);
                _writer.Put(obj.Name, SyncText.MaxLength);
                QueueReliable(_writer);
            }
            var list = identity._behaviours;
            for (int b = 0; b < list.Count; b++)
            {
                var behaviour = list[b];
                behaviour.OnServerSend();
                if (behaviour._dirty == 0) continue;
                _writer.Reset();
                _writer.Put(NetworkMessage.Sync);
                WireCodec.PutVarUInt(_writer, identity.NetId);
                _writer.Put((byte)b);
                behaviour.WriteValues(_writer, behaviour._dirty);
                behaviour._dirty = 0;
                QueueReliable(_writer);
            }
            if (obj.GetComponent<NetworkTransform>() is { } nt && nt.NeedsSending(now))
            {
                WriteState(_batch, identity.NetId, nt, now);
                if (_batch.Length >= TransformBatchBytes)
                {
                    SendToAll(_batch, FastChannel, DeliveryMethod.Sequenced);
                    _batch.Reset();
                    _batch.Put(NetworkMessage.Transforms);
                }
            }
        }
        if (_batch.Length > 1) SendToAll(_batch, FastChannel, DeliveryMethod.Sequenced);
    }

    private void FlushSpawnsAndDestroys()
    {
        // Removals first: a client puts its copies to sleep before this frame's spawns may wake them.
        for (int i = 0; i < _destroys.Count; i++)
        {
            _writer.Reset();
            _writer.Put(NetworkMessage.Destroy);
            WireCodec.PutVarUInt(_writer, _destroys[i].Id);
            _writer.Put(_destroys[i].Effect ? (byte)1 : (byte)0);
            QueueReliable(_writer);
        }
        _destroys.Clear();
        double now = World.TimeState.PhysicsTime;
        for (int i = 0; i < _newSpawns.Count; i++)
        {
            var identity = _newSpawns[i];
            if (identity.IsDestroyRequested || identity._system != this) continue;
            identity._announced = true;
            _writer.Reset();
            WriteSpawn(_writer, identity, now);
            QueueReliable(_writer);
        }
        _newSpawns.Clear();
    }

    private void WriteSpawn(NetDataWriter w, NetworkIdentity identity, double now)
    {
        var obj = identity.SceneObject;
        w.Put(NetworkMessage.Spawn);
        WireCodec.WriteSpawnHead(w, new SpawnHead(identity.NetId, identity.TemplateName, identity.OwnerId, obj.Name));
        identity._sentName = obj.Name;
        var nt = obj.GetComponent<NetworkTransform>();
        var body = nt?.Body;
        var sent = WireCodec.WriteState(w, new ObjectState(obj.Transform.Position, obj.Transform.Rotation, body?.velocity ?? Vector3.Zero, body?.angularVelocity ?? Vector3.Zero));
        nt?.Sent(now, sent.Position, sent.Rotation, sent.Velocity, sent.Spin);
        var list = identity._behaviours;
        w.Put((byte)list.Count);
        for (int b = 0; b < list.Count; b++)
        {
            list[b].OnServerSend();
            list[b].WriteValues(w, list[b].AllBits);
            list[b]._dirty = 0;
        }
    }

    private static void WriteState(NetDataWriter w, uint id, NetworkTransform nt, double now)
    {
        var t = nt.Transform;
        WireCodec.PutVarUInt(w, id);
        var sent = WireCodec.WriteState(w, new ObjectState(t.Position, t.Rotation, nt.CurrentVelocity, nt.CurrentSpin));
        nt.Sent(now, sent.Position, sent.Rotation, sent.Velocity, sent.Spin);
    }

    private void ClientSend(float unscaledDelta)
    {
        var host = _host;
        if (host is null) return;
        _inputClock += unscaledDelta;
        if (_inputDirty || _inputClock >= 0.1)
        {
            _inputDirty = false;
            _inputClock = 0;
            _sentInput = _localInput;
            _writer.Reset();
            _writer.Put(NetworkMessage.Input);
            WireCodec.WriteInput(_writer, _sentInput);
            host.Send(_writer, FastChannel, DeliveryMethod.Sequenced);
        }
        _pingClock += unscaledDelta;
        if (_pingClock >= 0.1)
        {
            _pingClock = 0;
            _writer.Reset();
            _writer.Put(NetworkMessage.Ping);
            _writer.Put(Stopwatch.GetTimestamp());
            host.Send(_writer, FastChannel, DeliveryMethod.Unreliable);
        }
    }

    // Reliable messages of a frame travel together: one message per peer and frame, whatever the number of changes.
    private void QueueReliable(NetDataWriter message)
    {
        if (_reliable.Length == 0) _reliable.Put(NetworkMessage.Batch);
        _reliable.Put((ushort)message.Length);
        _reliable.Put(message.Data, 0, message.Length);
    }

    private void FlushReliable()
    {
        if (_reliable.Length == 0) return;
        SendToAll(_reliable, ReliableChannel, DeliveryMethod.ReliableOrdered);
        _reliable.Reset();
    }

    private void SendToAll(NetDataWriter writer, byte channel, DeliveryMethod method)
    {
        for (int i = 0; i < _peers.Count; i++)
        {
            if (_peers[i].Connected) _peers[i].Peer.Send(writer, channel, method);
        }
    }

    // ------------------------------------------------------------------------------------------------
    // Connections.
    // ------------------------------------------------------------------------------------------------

    private void OnConnectionRequest(ConnectionRequest request)
    {
        try
        {
            if (Role != NetworkRole.Host)
            {
                request.RejectForce();
                return;
            }
            var verdict = ConnectionGate.Check(request.Data, Settings, PendingAndConnected() + 1, InMatch);
            if (!verdict.Accepted)
            {
                Refuse(request, verdict.Refusal, verdict.Detail);
                return;
            }
            _accepting = (verdict.Name, verdict.ColorIndex);
            // The library reports the new peer as connected from inside Accept, where it is registered.
            try { request.Accept(); }
            finally { _accepting = null; }
        }
        catch (Exception ex)
        {
            Warn($"Network: a connection request could not be read ({ex.GetType().Name}); refused.");
            try { request.RejectForce(); } catch (InvalidOperationException) { }
        }
    }

    private int PendingAndConnected() => _peers.Count;

    // The choices of the request being accepted, read by the connection that Accept reports.
    private (string Name, int Color)? _accepting;

    /// <summary>Host: the name and colour index <paramref name="playerId"/> asked for when joining ("" and -1 when it
    /// asked for none).</summary>
    public (string Name, int ColorIndex) RequestedChoice(int playerId)
    {
        for (int i = 0; i < _peers.Count; i++) if (_peers[i].PlayerId == playerId) return (_peers[i].RequestedName, _peers[i].RequestedColor);
        return ("", -1);
    }

    private void Refuse(ConnectionRequest request, byte code, int detail)
    {
        _writer.Reset();
        _writer.Put(code);
        _writer.Put(detail);
        request.Reject(_writer);
        World.LogBook.Write(LogLevel.Info, $"Network: refused {request.RemoteEndPoint}: {RefusalText(code, detail)}");
    }

    /// <summary>What the player reads when the host refused them.</summary>
    public static string RefusalText(byte code, int detail) => ConnectionGate.RefusalText(code, detail);

    private void OnPeerConnected(NetPeer peer)
    {
        try
        {
            if (Role == NetworkRole.Host && !_stopping)
            {
                if (_peersById.ContainsKey(peer)) return;
                var state = new NetworkPeer { Peer = peer, PlayerId = _nextPlayerId++, Connected = true };
                if (_accepting is { } choice)
                {
                    state.RequestedName = choice.Name;
                    state.RequestedColor = choice.Color;
                }
                _peersById[peer] = state;
                _peers.Add(state);
                // The welcome and every object there is, in one message to the newcomer.
                FlushReliable();
                _writer.Reset();
                _writer.Put(NetworkMessage.Welcome);
                _writer.Put(state.PlayerId);
                QueueReliable(_writer);
                double now = World.TimeState.PhysicsTime;
                for (int i = 0; i < _objectList.Count; i++)
                {
                    var identity = _objectList[i];
                    if (!identity._announced || identity.IsDestroyRequested) continue;
                    _writer.Reset();
                    WriteSpawn(_writer, identity, now);
                    QueueReliable(_writer);
                }
                peer.Send(_reliable, ReliableChannel, DeliveryMethod.ReliableOrdered);
                _reliable.Reset();
                World.LogBook.Write(LogLevel.Info, $"Network: player {state.PlayerId} joined from {peer}.");
                PlayerJoined?.Invoke(state.PlayerId);
            }
        }
        catch (Exception ex)
        {
            Warn($"Network: {ex.GetType().Name} while a player joined: {ex.Message}");
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        try
        {
            // Stop() disconnects everyone itself; its own farewells need no answer.
            if (_stopping) return;
            if (Role == NetworkRole.Host)
            {
                if (!_peersById.Remove(peer, out var state)) return;
                _peers.Remove(state);
                if (!state.Connected) return;
                World.LogBook.Write(LogLevel.Info, $"Network: player {state.PlayerId} left ({info.Reason}).");
                DestroyOwnedBy(state.PlayerId);
                PlayerLeft?.Invoke(state.PlayerId);
            }
            else if (Role == NetworkRole.Client && peer == _host)
            {
                string text = info.Reason switch
                {
                    DisconnectReason.ConnectionRejected => ConnectionGate.ReadRefusal(info.AdditionalData),
                    DisconnectReason.ConnectionFailed => $"No game answered at {_pendingJoin}.",
                    DisconnectReason.DisconnectPeerCalled => "Left the game.",
                    DisconnectReason.Timeout when LocalPlayerId != 0 => "Connection lost: the host stopped answering.",
                    _ => LocalPlayerId == 0 ? $"No game answered at {_pendingJoin}." : "The host left the game.",
                };
                EndAsClient(text);
            }
        }
        catch (Exception ex)
        {
            Warn($"Network: {ex.GetType().Name} while a player left: {ex.Message}");
        }
        finally
        {
            info.AdditionalData?.Recycle();
        }
    }

    // Called from inside the library's event loop, which must not be stopped from there: the end waits for it.
    private void EndAsClient(string text) => _endPending ??= text;

    private void FinishEnd()
    {
        string text = _endPending!;
        _endPending = null;
        LastMessage = text;
        World.LogBook.Write(LogLevel.Info, "Network: " + text);
        Stop();
        Disconnected?.Invoke(text);
    }

    // ------------------------------------------------------------------------------------------------
    // Receiving.
    // ------------------------------------------------------------------------------------------------

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        try
        {
            if (Role == NetworkRole.Host) HandleFromClient(peer, reader);
            else if (Role == NetworkRole.Client && peer == _host)
            {
                _hostHeardAt = World.TimeState.UnscaledTime;
                if (_loading && !_replaying)
                {
                    // Everything reliable after a scene order waits for the scene; states of the old one are stale.
                    if (channel == ReliableChannel) _deferred.Add(reader.GetRemainingBytes());
                    return;
                }
                if (!HandleFromHost(reader)) HostMalformed();
            }
        }
        catch (Exception ex)
        {
            if (Role == NetworkRole.Host) ClientMalformed(peer, ex.GetType().Name);
            else HostMalformed();
        }
        finally
        {
            reader.Recycle();
        }
    }

    private void HandleFromClient(NetPeer peer, NetPacketReader reader)
    {
        if (!_peersById.TryGetValue(peer, out var state) || !state.Connected) return;
        if (reader.AvailableBytes > MaxClientMessage)
        {
            ClientMalformed(peer, $"{reader.AvailableBytes} bytes");
            return;
        }
        if (!reader.TryGetByte(out byte kind))
        {
            ClientMalformed(peer, "empty");
            return;
        }
        switch (kind)
        {
            case NetworkMessage.Input:
                if (!WireCodec.TryReadInput(reader, out var input))
                {
                    ClientMalformed(peer, "input");
                    return;
                }
                state.Input = input;
                return;
            case NetworkMessage.Ping:
                if (!reader.TryGetLong(out long stamp) || reader.AvailableBytes != 0)
                {
                    ClientMalformed(peer, "ping");
                    return;
                }
                if (++state.Answered > AnswersPerFrame) return;
                _writer.Reset();
                _writer.Put(NetworkMessage.Pong);
                _writer.Put(stamp);
                peer.Send(_writer, FastChannel, DeliveryMethod.Unreliable);
                // Answer at once: the round trip then measures the network and this loop, not the next frame.
                _net?.ManualUpdate(0);
                return;
            case NetworkMessage.Lobby:
                if (!WireCodec.TryReadLobbyChoice(reader, out string name, out int colour, out bool ready))
                {
                    ClientMalformed(peer, "lobby");
                    return;
                }
                if (++state.Answered > AnswersPerFrame) return;
                LobbyChoice?.Invoke(state.PlayerId, name.Trim(), colour, ready);
                return;
            default:
                ClientMalformed(peer, $"kind {kind}");
                return;
        }
    }

    private void ClientMalformed(NetPeer peer, string what)
    {
        MalformedCount++;
        if (!_peersById.TryGetValue(peer, out var state)) return;
        state.Malformed++;
        if (state.Malformed == 1) Warn($"Network: dropped a malformed message from player {state.PlayerId} ({what}).");
        if (state.Malformed == MalformedLimit)
        {
            Warn($"Network: disconnected player {state.PlayerId} after {MalformedLimit} malformed messages.");
            _net?.DisconnectPeer(peer);
        }
    }

    private void HostMalformed()
    {
        MalformedCount++;
        if (++_hostMalformed == 1) Warn("Network: dropped a malformed message from the host.");
    }

    private bool HandleFromHost(NetDataReader reader)
    {
        if (!reader.TryGetByte(out byte kind)) return false;
        switch (kind)
        {
            case NetworkMessage.Welcome:
                if (!reader.TryGetInt(out int player) || player < 2) return false;
                LocalPlayerId = player;
                _hostHeardAt = World.TimeState.UnscaledTime;
                World.LogBook.Write(LogLevel.Info, $"Network: joined {_pendingJoin} as player {player}.");
                Connected?.Invoke();
                return true;
            case NetworkMessage.LoadScene:
            {
                if (!NetworkText.TryRead(reader, 64, out string scene)) return false;
                if (World.Scenes.IndexOf(scene) < 0)
                {
                    Warn($"Network: the host loads scene '{scene}', which this game does not have.");
                    return true;
                }
                RemoveSceneCopies();
                _loading = true;
                _pendingScene = scene;
                World.Scenes.Load(scene);
                return true;
            }
            case NetworkMessage.Spawn:
                return ReadSpawn(reader);
            case NetworkMessage.Destroy:
            {
                if (!WireCodec.TryGetVarUInt(reader, out uint id) || !reader.TryGetByte(out byte effect) || effect > 1) return false;
                if (Find(id) is { } identity)
                {
                    CallDestroyHooks(identity, effect == 1);
                    if (identity.pooled) Despawn(identity);
                    else
                    {
                        Forget(identity);
                        World.Destroy(identity.SceneObject);
                    }
                }
                return true;
            }
            case NetworkMessage.Sync:
            {
                if (!WireCodec.TryGetVarUInt(reader, out uint id) || !reader.TryGetByte(out byte index)) return false;
                var identity = Find(id);
                if (identity is null) return true;    // gone here already
                if (index >= identity._behaviours.Count) return false;
                var behaviour = identity._behaviours[index];
                if (!behaviour.TryReadValues(reader)) return false;
                Synced(behaviour);
                return true;
            }
            case NetworkMessage.Rename:
            {
                if (!WireCodec.TryGetVarUInt(reader, out uint id) || !NetworkText.TryRead(reader, SyncText.MaxLength, out string name)) return false;
                if (Find(id) is { } identity) identity.SceneObject.Name = name;
                return true;
            }
            case NetworkMessage.Transforms:
                return ReadStates(reader);
            case NetworkMessage.Batch:
                return ReadBatch(reader);
            case NetworkMessage.Pong:
            {
                if (!reader.TryGetLong(out long stamp)) return false;
                double ms = Stopwatch.GetElapsedTime(stamp).TotalMilliseconds;
                if (ms >= 0 && ms < 60000) _rtt[_rttCount++ % _rtt.Length] = ms;
                return true;
            }
            default:
                return false;
        }
    }

    private bool ReadBatch(NetDataReader reader)
    {
        var data = reader.RawData;
        while (reader.AvailableBytes > 0)
        {
            if (!reader.TryGetUShort(out ushort length) || length == 0 || length > reader.AvailableBytes) return false;
            int start = reader.Position;
            reader.SkipBytes(length);
            if (data[start] == NetworkMessage.Batch) return false;
            if (_loading)
            {
                // After a scene order in this batch, the rest belongs to the new scene.
                _carry.Add(data.AsSpan(start, length).ToArray());
                continue;
            }
            _part.SetSource(data, start, start + length);
            if (!HandleFromHost(_part)) HostMalformed();
        }
        if (_carry.Count > 0 && !_replaying)
        {
            _deferred.AddRange(_carry);
            _carry.Clear();
        }
        return true;
    }

    // A client's copies of the old scene go with it; the kept ones (lobby players) stay.
    private void RemoveSceneCopies()
    {
        _scratch.Clear();
        for (int i = 0; i < _objectList.Count; i++)
        {
            if (_objectList[i].SceneObject.Scene != World.Scenes.Kept) _scratch.Add(_objectList[i]);
        }
        for (int i = 0; i < _scratch.Count; i++) Forget(_scratch[i]);
        _scratch.Clear();
    }

    private bool ReadSpawn(NetDataReader reader)
    {
        if (!WireCodec.TryReadSpawnHead(reader, out var head) || !WireCodec.TryReadState(reader, out var state)) return false;
        if (!reader.TryGetByte(out byte count)) return false;
        var (id, template, owner, name) = head;
        if (_objects.ContainsKey(id)) return false;
        if (!_templates.TryGetValue(template, out var source))
        {
            Warn($"Network: the host spawned '{template}', which this side does not know.");
            return true;
        }
        var probe = source.GetComponent<NetworkIdentity>();
        if (probe is null) return false;
        var obj = Create(source, state.Position, state.Rotation, id, owner, server: false);
        var identity = obj.GetComponent<NetworkIdentity>()!;
        obj.Name = name;
        identity._sentName = name;
        if (count != identity._behaviours.Count)
        {
            Forget(identity);
            World.Destroy(obj);
            return false;
        }
        for (int b = 0; b < count; b++)
        {
            if (!identity._behaviours[b].TryReadValues(reader))
            {
                Forget(identity);
                World.Destroy(obj);
                return false;
            }
        }
        if (obj.GetComponent<NetworkTransform>() is { } nt) nt.Receive(World.TimeState.PhysicsTime, state.Position, state.Rotation, state.Velocity, state.Spin);
        for (int b = 0; b < count; b++) Synced(identity._behaviours[b]);
        return true;
    }

    private void Synced(NetworkBehaviour behaviour)
    {
        try { behaviour.OnSynced(); }
        catch (Exception ex) { World.ReportFault(behaviour, "network sync", ex); }
    }

    private bool ReadStates(NetDataReader reader)
    {
        double now = World.TimeState.PhysicsTime;
        while (reader.AvailableBytes > 0)
        {
            if (!WireCodec.TryGetVarUInt(reader, out uint id) || !WireCodec.TryReadState(reader, out var state)) return false;
            if (Find(id)?.SceneObject.GetComponent<NetworkTransform>() is { } nt) nt.Receive(now, state.Position, state.Rotation, state.Velocity, state.Spin);
        }
        return true;
    }

    // ------------------------------------------------------------------------------------------------
    // Discovery.
    // ------------------------------------------------------------------------------------------------

    private void OnReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        try
        {
            if (_net is null) return;
            if (Role == NetworkRole.Host)
            {
                string name = Settings.PlayerName.Length > 0 ? Settings.PlayerName : Environment.MachineName;
                if (_discovery.Answer(_net, remote, reader, name, PlayerCount, Settings.MaxPlayers, ListenPort, InMatch, World.TimeState.UnscaledTime))
                    _net.ManualUpdate(0);
            }
            else _discovery.Collect(remote, reader);
        }
        catch (Exception ex)
        {
            Warn($"Network: a discovery message could not be read ({ex.GetType().Name}).");
        }
        finally
        {
            reader.Recycle();
        }
    }

    private void Warn(string text) => World?.LogBook.Write(LogLevel.Warning, text);
}
