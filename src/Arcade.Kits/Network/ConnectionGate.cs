using LiteNetLib;
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>The host's checks on a join request (the connection key, the protocol version, the player limit, a match
/// already running) and the words a refused player reads.</summary>
internal static class ConnectionGate
{
    /// <summary>What the host makes of a request: a refusal code (0: welcome) with its detail, and what the player
    /// asked for.</summary>
    public readonly record struct Verdict(byte Refusal, int Detail, string Name, int ColorIndex)
    {
        public bool Accepted => Refusal == 0;
    }

    /// <summary>Checks a request's data against the host's settings, with <paramref name="players"/> in the game
    /// (the host's own included).</summary>
    public static Verdict Check(NetDataReader data, NetworkSettings settings, int players, bool inMatch)
    {
        bool keyOk = NetworkText.TryRead(data, WireCodec.MaxKey, out string key) && string.Equals(key, settings.ConnectionKey, StringComparison.Ordinal);
        if (!keyOk) return new Verdict(NetworkMessage.RefusedKey, 0, "", -1);
        int version = data.TryGetInt(out int v) ? v : -1;
        if (version != NetworkSystem.ProtocolVersion) return new Verdict(NetworkMessage.RefusedVersion, NetworkSystem.ProtocolVersion, "", -1);
        if (players >= settings.MaxPlayers) return new Verdict(NetworkMessage.RefusedFull, settings.MaxPlayers, "", -1);
        if (inMatch) return new Verdict(NetworkMessage.RefusedInMatch, 0, "", -1);
        // Name and colour are optional: a request without them joins under "Player N" and the first free colour.
        string name = "";
        int colour = -1;
        if (NetworkText.TryRead(data, WireCodec.MaxPlayerName, out string asked) && data.TryGetByte(out byte wish))
        {
            name = asked.Trim();
            colour = wish == WireCodec.NoColor ? -1 : wish;
        }
        return new Verdict(0, 0, name, colour);
    }

    /// <summary>What the player reads when the host refused them.</summary>
    public static string RefusalText(byte code, int detail) => code switch
    {
        NetworkMessage.RefusedKey => "Refused: the connection key does not match the host's.",
        NetworkMessage.RefusedFull => $"Refused: the game is full ({detail} players).",
        NetworkMessage.RefusedVersion => $"Refused: the host runs another version of the game (network protocol {detail}, this one {NetworkSystem.ProtocolVersion}).",
        NetworkMessage.RefusedInMatch => "Refused: the match has already started; join when it is over.",
        _ => "Refused by the host.",
    };

    /// <summary>The refusal a rejected join carried, for the player.</summary>
    public static string ReadRefusal(NetPacketReader? data)
    {
        if (data is null || !data.TryGetByte(out byte code)) return "Refused by the host.";
        int detail = data.TryGetInt(out int d) ? Math.Clamp(d, 0, 9999) : 0;
        return RefusalText(code, detail);
    }
}
