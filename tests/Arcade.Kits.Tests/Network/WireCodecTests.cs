/*
 * Checks WireCodec, which packs network messages into bytes and reads them back from a
 * NetDataReader. The round-trip tests write a value, read it back and compare both the values and,
 * where size matters, the bytes used. Positions, speeds and turns are rounded on the wire, so a
 * state is compared exactly with what the writer reports and only within tolerances with what was
 * sent. The refusal tests feed cut-off, overlong and random bytes, where a reader must answer
 * false instead of throwing, and anything it accepts must lie within the game's limits.
 */
using System.Numerics;
using Arcade.Kits.Network;
using LiteNetLib.Utils;

namespace Arcade.Kits.Tests.Network;

public class WireCodecTests
{
    /// <summary>
    /// CopyData takes just the bytes written so far into a new array, so AvailableBytes counts down
    /// to exactly zero and a later Reset of the writer leaves this reader alone.
    /// </summary>
    private static NetDataReader Reader(NetDataWriter w) => new(w.CopyData());

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Most is a ceiling, not an exact size. It holds the short forms to their purpose: a yaw-only
    /// ship on the plane gets 7 bytes at rest and 11 when moving, while a tilted or off-plane
    /// object may take 21. A change that sends everything in the long form still round-trips but
    /// breaks these limits.
    /// </summary>
    private static readonly Dictionary<string, (ObjectState State, int Most)> Cases = new()
    {
        // what it is: the state, the most bytes it may take
        ["a ship steering on the plane"] = (new ObjectState(new Vector3(-12.3f, 0f, 7.1f), Yaw(-170f), new Vector3(3f, 0f, -5.5f), Vector3.Zero), 11),
        ["a ship at rest"] = (new ObjectState(new Vector3(1f, 0f, 2f), Yaw(90f), Vector3.Zero, Vector3.Zero), 7),
        ["a rock tumbling"] = (new ObjectState(new Vector3(4f, 0f, -3f), Quaternion.Normalize(new Quaternion(0.3f, 0.5f, -0.2f, 0.7f)), new Vector3(1f, 0f, 1f), new Vector3(0.4f, -1.1f, 0.9f)), 21),
        ["off the plane"] = (new ObjectState(new Vector3(0.5f, 2f, -0.25f), Quaternion.Identity, new Vector3(0f, -9.5f, 0f), Vector3.Zero), 21),
        ["far beyond the plane's range"] = (new ObjectState(new Vector3(5000f, 0f, -90000f), Yaw(10f), Vector3.Zero, Vector3.Zero), 15),
        ["turned half round"] = (new ObjectState(Vector3.Zero, new Quaternion(0f, 1f, 0f, 0f), Vector3.Zero, Vector3.Zero), 7),
    };

    /// <summary>
    /// Only the names go through the theory; the test looks the state up again, so each case is
    /// reported by a readable name.
    /// </summary>
    public static TheoryData<string> States => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(States))]
    public void A_state_reads_back_as_the_writer_says_close_to_what_was_sent_and_small(string what)
    {
        var (state, most) = Cases[what];
        var w = new NetDataWriter();
        // WriteState returns the rounded state a receiver will decode, which lets the sender know
        // exactly what the other side holds.
        var sent = WireCodec.WriteState(w, state);
        Assert.True(w.Length <= most, $"{what}: {w.Length} bytes");
        var r = Reader(w);
        Assert.True(WireCodec.TryReadState(r, out var read), what);
        // A leftover byte would be taken as the start of whatever follows the state in the same
        // packet.
        Assert.Equal(0, r.AvailableBytes);
        Assert.Equal(sent, read);
        // AsReceived must round exactly as writing does, without needing a writer; a change to one
        // has to be made in the other.
        Assert.Equal(sent, WireCodec.AsReceived(state));
        Assert.True(Vector3.Distance(state.Position, read.Position) < 0.003f, what);
        // A quaternion and its negative are the same turn, hence the absolute value. A dot of
        // 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(state.Rotation), read.Rotation)) > 0.9999f, what);
        Assert.True(Vector3.Distance(state.Velocity, read.Velocity) < 0.01f, what);
        Assert.True(Vector3.Distance(state.Spin, read.Spin) < 0.01f, what);
    }

    /// <summary>
    /// Each byte carries seven bits of the value, so sizes change at 128 (2^7) and 16384 (2^14),
    /// and a full 32-bit value needs five bytes. The cases sit on both sides of those edges.
    /// </summary>
    [Theory]
    [InlineData(0u, 1)]
    [InlineData(127u, 1)]
    [InlineData(128u, 2)]
    [InlineData(16383u, 2)]
    [InlineData(16384u, 3)]
    [InlineData(uint.MaxValue, 5)]
    public void Ids_travel_in_as_few_bytes_as_they_need(uint value, int bytes)
    {
        var w = new NetDataWriter();
        WireCodec.PutVarUInt(w, value);
        Assert.Equal(bytes, w.Length);
        Assert.True(WireCodec.TryGetVarUInt(Reader(w), out uint back));
        Assert.Equal(value, back);
    }

    [Fact]
    public void An_id_longer_than_five_bytes_or_past_32_bits_is_refused()
    {
        // The fifth byte still has its top bit set, asking for a sixth.
        Assert.False(WireCodec.TryGetVarUInt(new NetDataReader(new byte[] { 0xff, 0xff, 0xff, 0xff, 0xff, 0x01 }), out _));
        // Four bytes give 28 bits, so the fifth may add only four more, up to 0x0f; 0x1f would set
        // a 33rd bit.
        Assert.False(WireCodec.TryGetVarUInt(new NetDataReader(new byte[] { 0xff, 0xff, 0xff, 0xff, 0x1f }), out _));
        // The top bit promises another byte, but the data ends.
        Assert.False(WireCodec.TryGetVarUInt(new NetDataReader(new byte[] { 0x80 }), out _));
    }

    [Theory]
    [InlineData("Bullet", "Bullet", 3)]
    [InlineData("Ship", "Carol", 7)]
    public void A_spawn_head_round_trips_and_an_object_named_after_its_template_sends_no_name(string template, string name, int owner)
    {
        var w = new NetDataWriter();
        WireCodec.WriteSpawnHead(w, new SpawnHead(300, template, owner, name));
        var r = Reader(w);
        Assert.True(WireCodec.TryReadSpawnHead(r, out var head));
        Assert.Equal(new SpawnHead(300, template, owner, name), head);
        Assert.Equal(0, r.AvailableBytes);
        // Id 300 takes two bytes, and each string costs two bytes besides its letters. Bullet
        // gives 2 + 2 + 6 + 1 + 1 = 12; Ship named Carol adds 2 + 5 for the name and gives 17.
        Assert.Equal(2 + 2 + template.Length + 1 + 1 + (name == template ? 0 : 2 + name.Length), w.Length);
    }

    [Fact]
    public void Inputs_lobby_choices_join_requests_and_discovery_answers_round_trip()
    {
        var w = new NetDataWriter();
        WireCodec.WriteInput(w, new NetworkInput(new Vector2(-1f, 0.5f), true));
        Assert.True(WireCodec.TryReadInput(Reader(w), out var input));
        // The half is compared to three decimals because it may come back rounded, but full
        // deflection must return as exactly -1.
        Assert.Equal((-1f, 0.5f, true), (input.Steer.X, MathF.Round(input.Steer.Y, 3), input.Fire));

        w.Reset();
        // The name is cut to its first 16 characters, not refused.
        WireCodec.WriteLobbyChoice(w, "A name far longer than sixteen", 5, ready: true);
        Assert.True(WireCodec.TryReadLobbyChoice(Reader(w), out string name, out int colour, out bool ready));
        Assert.Equal(("A name far longe", 5, true), (name, colour, ready));

        w.Reset();
        WireCodec.WriteJoinRequest(w, "key", 7, "Bea", -1);
        Assert.True(WireCodec.TryReadJoinRequest(Reader(w), out string key, out int version, out name, out colour));
        Assert.Equal(("key", 7, "Bea", -1), (key, version, name, colour));

        w.Reset();
        WireCodec.WriteDiscoveryAnswer(w, "Host", 3, 8, 9050, inMatch: true);
        var r = Reader(w);
        // The caller takes the leading magic number off first; TryReadDiscoveryAnswer starts at
        // the byte after it.
        Assert.True(r.TryGetUInt(out uint magic) && magic == NetworkMessage.DiscoveryAnswer);
        Assert.True(WireCodec.TryReadDiscoveryAnswer(r, out string host, out int players, out int max, out int port, out bool inMatch));
        Assert.Equal(("Host", 3, 8, 9050, true), (host, players, max, port, inMatch));
    }

    [Fact]
    public void Every_cut_off_state_or_spawn_head_is_refused()
    {
        var w = new NetDataWriter();
        // The values are picked for a long message: an id above 16383, a name unlike the template,
        // and a tilted, moving, spinning state off the plane.
        WireCodec.WriteSpawnHead(w, new SpawnHead(70000, "Rock", 2, "Big rock"));
        WireCodec.WriteState(w, new ObjectState(new Vector3(1f, 2f, 3f), Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)), Vector3.One, Vector3.UnitX));
        var whole = w.CopyData();
        for (int n = 0; n < whole.Length; n++)
        {
            var r = new NetDataReader(whole, 0, n);
            // A cut inside the head fails the first read; a cut after it lets the head through,
            // and then the state must fail. The loop stops one byte short of the whole message,
            // which would be accepted.
            Assert.False(WireCodec.TryReadSpawnHead(r, out _) && WireCodec.TryReadState(r, out _), $"{n} of {whole.Length} bytes");
        }
    }

    [Fact]
    public void Random_bytes_never_throw_and_whatever_is_accepted_is_finite_and_in_range()
    {
        // The fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        var random = new Random(31);
        var bytes = new byte[48];
        for (int i = 0; i < 20000; i++)
        {
            random.NextBytes(bytes);
            // The upper bound is exclusive, so lengths run from 0, an empty packet, to all 48
            // bytes.
            int length = random.Next(bytes.Length + 1);
            if (WireCodec.TryReadState(new NetDataReader(bytes, 0, length), out var s))
            {
                // One NaN or infinity in any part makes the sum non-finite, so a single check
                // covers all three.
                Assert.True(float.IsFinite(s.Position.X + s.Position.Y + s.Position.Z) && s.Position.Length() < 2e5f);
                Assert.True(float.IsFinite(s.Velocity.X + s.Velocity.Y + s.Velocity.Z) && float.IsFinite(s.Spin.X + s.Spin.Y + s.Spin.Z));
                Assert.InRange(s.Rotation.Length(), 0.999f, 1.001f);
            }
            if (WireCodec.TryReadSpawnHead(new NetDataReader(bytes, 0, length), out var head))
            {
                Assert.True(head.NetId != 0 && head.OwnerId >= 0 && head.Template.Length <= WireCodec.MaxTemplateName);
            }
            if (WireCodec.TryReadInput(new NetDataReader(bytes, 0, length), out var input))
            {
                Assert.InRange(input.Steer.X, -1f, 1f);
                Assert.InRange(input.Steer.Y, -1f, 1f);
            }
            if (WireCodec.TryReadLobbyChoice(new NetDataReader(bytes, 0, length), out string name, out int colour, out _))
            {
                Assert.True(name.Length <= WireCodec.MaxPlayerName && colour is >= 0 and <= 255);
                Assert.DoesNotContain(name, char.IsControl);
            }
            // The results are ignored here: these two calls only have to return without throwing.
            WireCodec.TryReadJoinRequest(new NetDataReader(bytes, 0, length), out _, out _, out _, out _);
            WireCodec.TryReadDiscoveryAnswer(new NetDataReader(bytes, 0, length), out _, out _, out _, out _, out _);
        }
    }
}
