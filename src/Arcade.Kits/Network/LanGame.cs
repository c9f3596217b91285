using System.Net;

namespace Arcade.Kits.Network;

/// <summary>A game found on the local network: where it listens, who hosts it and how full it is.</summary>
public sealed record LanGame(IPEndPoint Address, string HostName, int Players, int MaxPlayers, bool InMatch);
