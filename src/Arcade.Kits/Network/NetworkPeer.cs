using LiteNetLib;

namespace Arcade.Kits.Network;

/// <summary>A host's record of one connected player: its connection, player id, last input, what it asked for when
/// joining, and how much it has sent this frame or got wrong.</summary>
internal sealed class NetworkPeer
{
    public required NetPeer Peer;
    public required int PlayerId;
    public int Malformed;
    public bool Connected = true;
    public NetworkInput Input;
    public int Answered;     // pings and lobby messages handled this frame
    public string RequestedName = "";
    public int RequestedColor = -1;
}
