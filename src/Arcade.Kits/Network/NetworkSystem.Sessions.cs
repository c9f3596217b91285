using System.Net;
using Arcade.Engine;
using LiteNetLib;

namespace Arcade.Kits.Network;

// Hosting, joining and leaving a game; the host's checks on a joining player; discovery messages.
public sealed partial class NetworkSystem
{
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
}
