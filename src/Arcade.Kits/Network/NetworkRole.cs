namespace Arcade.Kits.Network;

/// <summary>What this program is in a network game.</summary>
public enum NetworkRole
{
    /// <summary>Not in a network game.</summary>
    Offline,

    /// <summary>Server and player at once.</summary>
    Host,

    /// <summary>Joined a host.</summary>
    Client,
}
