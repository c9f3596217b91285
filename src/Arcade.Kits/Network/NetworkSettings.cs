namespace Arcade.Kits.Network;

/// <summary>The settings of network games.</summary>
public sealed class NetworkSettings
{
    /// <summary>The UDP port a host listens on unless the settings name another (9050).</summary>
    public const int DefaultPort = 9050;

    /// <summary>The word a joining player must send: hosts refuse any other. Players who want a private game agree on
    /// their own; it travels in the clear, so it keeps games apart rather than secret.</summary>
    public string ConnectionKey { get; set; } = "arcade-lan";

    /// <summary>The port a host listens on and joining players try first.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Players in one game, the host included: 1 to 16, default 8 (one per lobby colour).</summary>
    public int MaxPlayers { get; set; } = 8;

    /// <summary>State updates sent to the clients, per second: 20 to 30, default 20 (smooth enough with the clients'
    /// prediction, and light on a busy LAN).</summary>
    public int SendRate { get; set; } = 20;

    /// <summary>The name shown for this player in the lobby.</summary>
    public string PlayerName { get; set; } = "";

    /// <summary>The settings with out-of-range values replaced by the defaults; false in <paramref name="problem"/>
    /// explains the first one.</summary>
    public NetworkSettings Checked(out string? problem)
    {
        problem = null;
        var result = new NetworkSettings { ConnectionKey = ConnectionKey ?? "", Port = Port, MaxPlayers = MaxPlayers, SendRate = SendRate, PlayerName = PlayerName ?? "" };
        if (string.IsNullOrEmpty(result.ConnectionKey) || result.ConnectionKey.Length > 64)
        {
            problem = "network.connectionKey must be 1 to 64 characters; using the default";
            result.ConnectionKey = new NetworkSettings().ConnectionKey;
        }
        if (result.Port is < 1 or > 65535)
        {
            problem ??= $"network.port {result.Port} is not a port; using {DefaultPort}";
            result.Port = DefaultPort;
        }
        if (result.MaxPlayers is < 1 or > 16)
        {
            problem ??= $"network.maxPlayers {result.MaxPlayers} is outside 1..16; using 8";
            result.MaxPlayers = 8;
        }
        if (result.SendRate is < 20 or > 30)
        {
            problem ??= $"network.sendRate {result.SendRate} is outside 20..30; using 20";
            result.SendRate = 20;
        }
        if (result.PlayerName.Length > 16) result.PlayerName = result.PlayerName[..16];
        return result;
    }
}
