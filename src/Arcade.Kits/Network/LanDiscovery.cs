using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>Finding games on the local network: a searching side asks (by broadcast, or one address directly) and
/// collects the answers; a host answers each sender at most a few times a second.</summary>
internal sealed class LanDiscovery
{
    // Answers kept from one search (32): a network has no more games than this.
    private const int MaxFound = 32;

    // The largest discovery request or answer read, in bytes (128): both hold a few numbers and a short name.
    private const int MaxAsk = 128;

    private readonly List<LanGame> _found = new();
    private readonly DiscoveryLimit _limit = new();
    private readonly NetDataWriter _writer = new(true, 64);

    /// <summary>The games that answered since the last <see cref="Forget"/>.</summary>
    public IReadOnlyList<LanGame> Found => _found;

    /// <summary>Forgets the games found, before a new search.</summary>
    public void Forget() => _found.Clear();

    /// <summary>Asks <paramref name="target"/>, or the local network by broadcast when null, for games on <paramref name="port"/>.</summary>
    public void Ask(NetManager net, IPEndPoint? target, int port)
    {
        _writer.Reset();
        _writer.Put(NetworkMessage.DiscoveryAsk);
        _writer.Put(NetworkSystem.ProtocolVersion);
        if (target is null) net.SendBroadcast(_writer, port);
        else net.SendUnconnectedMessage(_writer, target);
    }

    /// <summary>Host: answers a discovery request from <paramref name="remote"/> with this game's figures; false when
    /// the message is no request of this version or the sender has had its answers for this second.</summary>
    public bool Answer(NetManager net, IPEndPoint remote, NetDataReader reader, string hostName, int players, int maxPlayers, int port, bool inMatch, double now)
    {
        if (reader.AvailableBytes > MaxAsk || !reader.TryGetUInt(out uint magic) || magic != NetworkMessage.DiscoveryAsk) return false;
        if (!reader.TryGetInt(out int version) || version != NetworkSystem.ProtocolVersion) return false;
        if (!_limit.Allow(remote, now)) return false;
        _writer.Reset();
        WireCodec.WriteDiscoveryAnswer(_writer, hostName, players, maxPlayers, port, inMatch);
        net.SendUnconnectedMessage(_writer, remote);
        return true;
    }

    /// <summary>Searching side: keeps a host's answer (the newest per address).</summary>
    public void Collect(IPEndPoint remote, NetDataReader reader)
    {
        if (reader.AvailableBytes > MaxAsk || !reader.TryGetUInt(out uint magic) || magic != NetworkMessage.DiscoveryAnswer) return;
        if (!WireCodec.TryReadDiscoveryAnswer(reader, out string hostName, out int players, out int max, out int port, out bool inMatch)) return;
        var address = new IPEndPoint(remote.Address, port);
        for (int i = 0; i < _found.Count; i++)
        {
            if (_found[i].Address.Equals(address))
            {
                _found.RemoveAt(i);
                break;
            }
        }
        if (_found.Count < MaxFound) _found.Add(new LanGame(address, hostName.Length > 0 ? hostName : remote.Address.ToString(), players, max, inMatch));
    }
}
