namespace Arcade.Kits.Network;

/// <summary>How a host's address reads for the player: as typed, an IPv6 literal in brackets before its port.</summary>
public static class NetworkAddress
{
    /// <summary>"host:port", or "[host]:port" when the host is an IPv6 literal.</summary>
    public static string Format(string host, int port) => host.Contains(':') ? $"[{host}]:{port}" : $"{host}:{port}";
}
