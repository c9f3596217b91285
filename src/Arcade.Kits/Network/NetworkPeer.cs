using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;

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

    // Where the player's viewpoint object is this send (objects far from it get their states at a lower rate),
    // and the states going to this player alone on a send between the ones that go to everyone.
    public Vector3 Viewpoint;
    public bool HasViewpoint;
    public readonly NetDataWriter States = new(true, 1088);
}
