using System.Numerics;
using LiteNetLib.Utils;

namespace Arcade.Kits.Network;

/// <summary>An object's place and motion as it travels: what the server sends and a client receives.</summary>
internal readonly record struct ObjectState(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 Spin);

/// <summary>The head of a spawn message: which object, made from which template, owned by whom, named how.</summary>
internal readonly record struct SpawnHead(uint NetId, string Template, int OwnerId, string Name);

/// <summary>How messages are written and read on the wire: the object state, spawn, input, lobby choice, join request
/// and discovery answer bodies and the numbers inside them. Every reader checks lengths and ranges and answers false
/// for anything malformed, never throws for it. States are quantised (positions to 1/256 unit and y = 0 on the
/// plane, a turn about the vertical axis as one angle, velocities as half floats) and what is zero is left out; the
/// writer hands back the state as the receiver will read it, so the server predicts with the very same numbers.</summary>
internal static class WireCodec
{
    /// <summary>The longest template name.</summary>
    public const int MaxTemplateName = 64;

    /// <summary>The longest player name.</summary>
    public const int MaxPlayerName = 16;

    /// <summary>The longest connection key.</summary>
    public const int MaxKey = 64;

    /// <summary>The colour index sent by a player who asks for none.</summary>
    public const byte NoColor = 255;

    // Positions and velocities are refused beyond this: no field of the game is this large.
    private const float Limit = 1e5f;
    // Positions on the play plane go as 16-bit steps of 1/256 world unit, finer than a pixel at the game's zoom, within
    // ±128 units (past the field); anything else goes as full floats.
    private const float PlaneStep = 256f;
    private const float PlaneRange = 32767f / PlaneStep;

    [Flags]
    private enum StateBits : byte
    {
        Velocity = 1,
        Spin = 2,
        PlanePosition = 4,
        YawOnly = 8,
        PlaneVelocity = 16,
        All = 31,
    }

    // ---- numbers ----

    /// <summary>Writes an unsigned number in 7-bit groups (1 byte below 128).</summary>
    public static void PutVarUInt(NetDataWriter w, uint value)
    {
        while (value >= 0x80)
        {
            w.Put((byte)(value | 0x80));
            value >>= 7;
        }
        w.Put((byte)value);
    }

    /// <summary>Reads what <see cref="PutVarUInt"/> wrote; false when cut off or longer than five bytes.</summary>
    public static bool TryGetVarUInt(NetDataReader r, out uint value)
    {
        value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (!r.TryGetByte(out byte b)) return false;
            if (shift == 28 && b > 0x0f) return false;
            value |= (uint)(b & 0x7f) << shift;
            if (b < 0x80) return true;
        }
        return false;
    }

    // ---- object states ----

    /// <summary>The state as a receiver will read it back (quantised the way <see cref="WriteState"/> sends it).</summary>
    public static ObjectState AsReceived(ObjectState s)
    {
        var bits = Classify(s, out var rotation, out _);
        var position = (bits & StateBits.PlanePosition) != 0
            ? new Vector3(MathF.Round(s.Position.X * PlaneStep) / PlaneStep, 0f, MathF.Round(s.Position.Z * PlaneStep) / PlaneStep)
            : s.Position;
        return new ObjectState(position, rotation, Half3(s.Velocity), Half3(s.Spin));
    }

    /// <summary>Writes the state body (flags, position, rotation, then velocity and spin when not zero); returns it as
    /// the receiver will read it.</summary>
    public static ObjectState WriteState(NetDataWriter w, ObjectState s)
    {
        var bits = Classify(s, out var rotation, out short yaw);
        w.Put((byte)bits);
        Vector3 position = s.Position;
        if ((bits & StateBits.PlanePosition) != 0)
        {
            short x = (short)MathF.Round(s.Position.X * PlaneStep), z = (short)MathF.Round(s.Position.Z * PlaneStep);
            w.Put(x);
            w.Put(z);
            position = new Vector3(x / PlaneStep, 0f, z / PlaneStep);
        }
        else
        {
            w.Put(s.Position.X);
            w.Put(s.Position.Y);
            w.Put(s.Position.Z);
        }
        if ((bits & StateBits.YawOnly) != 0) w.Put(yaw);
        else
        {
            w.Put((short)MathF.Round(rotation.X * 32767f));
            w.Put((short)MathF.Round(rotation.Y * 32767f));
            w.Put((short)MathF.Round(rotation.Z * 32767f));
        }
        var velocity = Half3(s.Velocity);
        var spin = Half3(s.Spin);
        if ((bits & StateBits.Velocity) != 0)
        {
            PutHalf(w, velocity.X);
            if ((bits & StateBits.PlaneVelocity) == 0) PutHalf(w, velocity.Y);
            PutHalf(w, velocity.Z);
        }
        if ((bits & StateBits.Spin) != 0)
        {
            PutHalf(w, spin.X);
            PutHalf(w, spin.Y);
            PutHalf(w, spin.Z);
        }
        return new ObjectState(position, rotation, velocity, spin);
    }

    /// <summary>Reads a state body; false when it is cut off, has unknown flags or holds non-finite or huge numbers.</summary>
    public static bool TryReadState(NetDataReader r, out ObjectState state)
    {
        state = default;
        if (!r.TryGetByte(out byte raw) || (raw & ~(byte)StateBits.All) != 0) return false;
        var bits = (StateBits)raw;
        Vector3 position;
        if ((bits & StateBits.PlanePosition) != 0)
        {
            if (!r.TryGetShort(out short x) || !r.TryGetShort(out short z)) return false;
            position = new Vector3(x / PlaneStep, 0f, z / PlaneStep);
        }
        else
        {
            if (!r.TryGetFloat(out float x) || !r.TryGetFloat(out float y) || !r.TryGetFloat(out float z)) return false;
            position = new Vector3(x, y, z);
            if (!Sane(position)) return false;
        }
        Quaternion rotation;
        if ((bits & StateBits.YawOnly) != 0)
        {
            if (!r.TryGetShort(out short yaw)) return false;
            rotation = FromYaw(yaw);
        }
        else
        {
            if (!r.TryGetShort(out short qx) || !r.TryGetShort(out short qy) || !r.TryGetShort(out short qz)) return false;
            rotation = Rebuild(qx, qy, qz);
        }
        var velocity = Vector3.Zero;
        var spin = Vector3.Zero;
        if ((bits & StateBits.Velocity) != 0)
        {
            if (!TryGetHalf(r, out float vx)) return false;
            float vy = 0f;
            if ((bits & StateBits.PlaneVelocity) == 0 && !TryGetHalf(r, out vy)) return false;
            if (!TryGetHalf(r, out float vz)) return false;
            velocity = new Vector3(vx, vy, vz);
        }
        else if ((bits & StateBits.PlaneVelocity) != 0) return false;
        if ((bits & StateBits.Spin) != 0)
        {
            if (!TryGetHalf(r, out float sx) || !TryGetHalf(r, out float sy) || !TryGetHalf(r, out float sz)) return false;
            spin = new Vector3(sx, sy, sz);
        }
        state = new ObjectState(position, rotation, velocity, spin);
        return true;
    }

    private static StateBits Classify(ObjectState s, out Quaternion rotation, out short yaw)
    {
        StateBits bits = 0;
        yaw = 0;
        var q = Quaternion.Normalize(s.Rotation);
        if (!float.IsFinite(q.X) || !float.IsFinite(q.W)) q = Quaternion.Identity;
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        var p = s.Position;
        if (p.Y == 0f && MathF.Abs(p.X) < PlaneRange && MathF.Abs(p.Z) < PlaneRange) bits |= StateBits.PlanePosition;
        if (MathF.Abs(q.X) < 1e-4f && MathF.Abs(q.Z) < 1e-4f)
        {
            bits |= StateBits.YawOnly;
            yaw = YawBits(q);
            rotation = FromYaw(yaw);
        }
        else rotation = Rebuild((short)MathF.Round(q.X * 32767f), (short)MathF.Round(q.Y * 32767f), (short)MathF.Round(q.Z * 32767f));
        var velocity = Half3(s.Velocity);
        if (velocity != Vector3.Zero)
        {
            bits |= StateBits.Velocity;
            if (velocity.Y == 0f) bits |= StateBits.PlaneVelocity;
        }
        if (Half3(s.Spin) != Vector3.Zero) bits |= StateBits.Spin;
        return bits;
    }

    // A turn about the vertical axis travels as its angle in 65536 steps of the full circle.
    private static short YawBits(Quaternion q) => (short)MathF.Round(2f * MathF.Atan2(q.Y, q.W) / MathF.PI * 32767f);

    private static Quaternion FromYaw(short bits)
    {
        float half = bits / 32767f * MathF.PI * 0.5f;
        var q = new Quaternion(0f, MathF.Sin(half), 0f, MathF.Cos(half));
        return q.W < 0 ? new Quaternion(0f, -q.Y, 0f, -q.W) : q;
    }

    // A rotation in general travels as three 16-bit parts of the unit quaternion with w kept positive; w is rebuilt.
    private static Quaternion Rebuild(short sx, short sy, short sz)
    {
        float x = sx / 32767f, y = sy / 32767f, z = sz / 32767f;
        float w2 = 1f - x * x - y * y - z * z;
        return Quaternion.Normalize(new Quaternion(x, y, z, w2 > 0 ? MathF.Sqrt(w2) : 0f));
    }

    /// <summary>A velocity or spin as the receiver reads it back.</summary>
    public static Vector3 AsSent(Vector3 v) => Half3(v);

    private static Vector3 Half3(Vector3 v)
    {
        var h = new Vector3((float)(Half)v.X, (float)(Half)v.Y, (float)(Half)v.Z);
        return float.IsFinite(h.X) && float.IsFinite(h.Y) && float.IsFinite(h.Z) ? h : Vector3.Zero;
    }

    private static void PutHalf(NetDataWriter w, float v) => w.Put(BitConverter.HalfToUInt16Bits((Half)v));

    private static bool TryGetHalf(NetDataReader r, out float v)
    {
        v = 0f;
        if (!r.TryGetUShort(out ushort bits)) return false;
        v = (float)BitConverter.UInt16BitsToHalf(bits);
        return float.IsFinite(v);
    }

    private static bool Sane(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && MathF.Abs(v.X) <= Limit && MathF.Abs(v.Y) <= Limit && MathF.Abs(v.Z) <= Limit;

    // ---- spawns ----

    /// <summary>Writes a spawn's head; an object named after its template sends no name of its own.</summary>
    public static void WriteSpawnHead(NetDataWriter w, in SpawnHead head)
    {
        PutVarUInt(w, head.NetId);
        w.Put(head.Template, MaxTemplateName);
        PutVarUInt(w, (uint)Math.Max(0, head.OwnerId));
        bool own = !string.Equals(head.Name, head.Template, StringComparison.Ordinal);
        w.Put(own ? (byte)1 : (byte)0);
        if (own) w.Put(head.Name, SyncText.MaxLength);
    }

    /// <summary>Reads a spawn's head; false when malformed (id 0, an owner beyond the player range, a bad text).</summary>
    public static bool TryReadSpawnHead(NetDataReader r, out SpawnHead head)
    {
        head = default;
        if (!TryGetVarUInt(r, out uint id) || id == 0) return false;
        if (!NetworkText.TryRead(r, MaxTemplateName, out string template)) return false;
        if (!TryGetVarUInt(r, out uint owner) || owner > int.MaxValue) return false;
        if (!r.TryGetByte(out byte own) || own > 1) return false;
        string name = template;
        if (own == 1 && !NetworkText.TryRead(r, SyncText.MaxLength, out name)) return false;
        head = new SpawnHead(id, template, (int)owner, name);
        return true;
    }

    // ---- a player's input ----

    /// <summary>Writes an input (steering axes as 16-bit fractions, the fire button as a byte).</summary>
    public static void WriteInput(NetDataWriter w, NetworkInput input)
    {
        w.Put((short)MathF.Round(input.Steer.X * 32767f));
        w.Put((short)MathF.Round(input.Steer.Y * 32767f));
        w.Put(input.Fire ? (byte)1 : (byte)0);
    }

    /// <summary>Reads an input that must fill the rest of the message.</summary>
    public static bool TryReadInput(NetDataReader r, out NetworkInput input)
    {
        input = default;
        if (!r.TryGetShort(out short x) || !r.TryGetShort(out short y) || !r.TryGetByte(out byte fire) || fire > 1 || r.AvailableBytes != 0) return false;
        input = new NetworkInput(new Vector2(x / 32767f, y / 32767f), fire == 1).Clamped();
        return true;
    }

    // ---- the lobby ----

    /// <summary>Writes a player's lobby choices.</summary>
    public static void WriteLobbyChoice(NetDataWriter w, string name, int colour, bool ready)
    {
        w.Put(name.Length > MaxPlayerName ? name[..MaxPlayerName] : name, MaxPlayerName);
        w.Put((byte)Math.Clamp(colour, 0, 255));
        w.Put(ready ? (byte)1 : (byte)0);
    }

    /// <summary>Reads lobby choices that must fill the rest of the message.</summary>
    public static bool TryReadLobbyChoice(NetDataReader r, out string name, out int colour, out bool ready)
    {
        colour = 0;
        ready = false;
        if (!NetworkText.TryRead(r, MaxPlayerName, out name) || !r.TryGetByte(out byte c) || !r.TryGetByte(out byte flag) || flag > 1 || r.AvailableBytes != 0) return false;
        colour = c;
        ready = flag == 1;
        return true;
    }

    // ---- joining ----

    /// <summary>Writes a join request: the key, the protocol version, the name and colour the player asks for.</summary>
    public static void WriteJoinRequest(NetDataWriter w, string key, int version, string name, int colour)
    {
        w.Put(key, MaxKey);
        w.Put(version);
        w.Put(name.Length > MaxPlayerName ? name[..MaxPlayerName] : name, MaxPlayerName);
        w.Put(colour is >= 0 and < NoColor ? (byte)colour : NoColor);
    }

    /// <summary>Reads a join request. The key and version are needed; a request without name and colour asks for
    /// neither ("" and -1).</summary>
    public static bool TryReadJoinRequest(NetDataReader r, out string key, out int version, out string name, out int colour)
    {
        name = "";
        colour = -1;
        version = -1;
        if (!NetworkText.TryRead(r, MaxKey, out key)) return false;
        if (!r.TryGetInt(out version)) return false;
        if (NetworkText.TryRead(r, MaxPlayerName, out string asked) && r.TryGetByte(out byte wish))
        {
            name = asked.Trim();
            colour = wish == NoColor ? -1 : wish;
        }
        return true;
    }

    // ---- discovery ----

    /// <summary>Writes a host's answer to a discovery request.</summary>
    public static void WriteDiscoveryAnswer(NetDataWriter w, string hostName, int players, int maxPlayers, int port, bool inMatch)
    {
        w.Put(NetworkMessage.DiscoveryAnswer);
        w.Put(hostName.Length > MaxPlayerName ? hostName[..MaxPlayerName] : hostName, MaxPlayerName);
        w.Put((byte)Math.Clamp(players, 0, 255));
        w.Put((byte)Math.Clamp(maxPlayers, 0, 255));
        w.Put((ushort)port);
        w.Put(inMatch ? (byte)1 : (byte)0);
    }

    /// <summary>Reads the body of a discovery answer (after its magic number).</summary>
    public static bool TryReadDiscoveryAnswer(NetDataReader r, out string hostName, out int players, out int maxPlayers, out int port, out bool inMatch)
    {
        players = maxPlayers = port = 0;
        inMatch = false;
        if (!NetworkText.TryRead(r, MaxPlayerName, out hostName) || !r.TryGetByte(out byte p) || !r.TryGetByte(out byte max)
            || !r.TryGetUShort(out ushort at) || !r.TryGetByte(out byte match) || at == 0 || max == 0 || match > 1)
            return false;
        (players, maxPlayers, port, inMatch) = (p, max, at, match == 1);
        return true;
    }
}
