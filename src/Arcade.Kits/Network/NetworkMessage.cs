namespace Arcade.Kits.Network;

/// <summary>The first byte of every message, and the numbers of the refusals.</summary>
internal static class NetworkMessage
{
    // Host to client.
    public const byte Welcome = 1;
    public const byte LoadScene = 2;
    public const byte Spawn = 3;
    public const byte Destroy = 4;
    public const byte Sync = 5;
    public const byte Rename = 6;
    public const byte Transforms = 7;
    public const byte Pong = 8;
    public const byte Batch = 9;

    // Client to host.
    public const byte Lobby = 20;
    public const byte Input = 21;
    public const byte Ping = 22;

    // Refusals, sent with a rejected connection request.
    public const byte RefusedKey = 1;
    public const byte RefusedFull = 2;
    public const byte RefusedVersion = 3;
    public const byte RefusedInMatch = 4;

    // Discovery on the local network.
    public const uint DiscoveryAsk = 0x41524331;     // "ARC1"
    public const uint DiscoveryAnswer = 0x41524332;  // "ARC2"
}
