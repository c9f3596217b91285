/*
 * Checks that a host keeps its game running while another peer sends it random bytes or a flood of
 * pings. Each test opens a Session, connects a bare library client with a valid request and drives
 * both sides through Pump. Garbage makes the random messages from a generator with a fixed seed,
 * so each run sends the same bytes. Afterwards the tests look at the host's counters and log, and
 * at whether a real client still receives changes.
 */
using System.Net;
using System.Net.Sockets;
using Arcade.Engine;
using Arcade.Kits.Network;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Arcade.Kits.Tests.Network;

public class HostileTrafficTests
{
    private const int Packets = 3000;

    [Fact]
    public void Random_and_truncated_packets_leave_the_host_running_and_the_game_going()
    {
        using var s = new Session(clients: 1);
        // Spawned before the noise begins, so that its copy on the client can show at the end
        // whether updates still get through.
        var probe = s.Spawn();
        s.Lan.Run(2);
        var random = new Random(1234);

        // A peer that connects properly, then sends garbage and cut-off messages on every channel.
        var listener = new EventBasedNetListener();
        // Two channels, so that the peer can send on both channel 0 and channel 1.
        var raw = new NetManager(listener) { IPv6Enabled = false, ChannelsCount = 2 };
        raw.StartInManualMode(0);
        var request = new NetDataWriter();
        request.Put("arcade-lan", 64);
        request.Put(NetworkSystem.ProtocolVersion);
        var peer = raw.Connect(new IPEndPoint(IPAddress.Loopback, s.Port), request);
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, s.Port);
        try
        {
            // Connect only starts the handshake; up to 30 rounds are allowed for it, and the
            // assertion below stops the test if that was too few.
            for (int i = 0; i < 30 && peer.ConnectionState != ConnectionState.Connected; i++) Pump(s, raw);
            Assert.Equal(ConnectionState.Connected, peer.ConnectionState);

            for (int i = 0; i < Packets; i++)
            {
                var bytes = Garbage(random);
                byte channel = (byte)random.Next(2);
                var method = random.Next(3) switch { 0 => DeliveryMethod.ReliableOrdered, 1 => DeliveryMethod.Sequenced, _ => DeliveryMethod.Unreliable };
                // The host drops this peer along the way, after which only the bare datagrams go
                // on. Empty arrays are skipped here but may still go out as datagrams.
                if (peer.ConnectionState == ConnectionState.Connected && bytes.Length > 0) peer.Send(bytes, channel, method);
                // Bare datagrams at the game's port: not even the library's framing.
                udp.Send(Garbage(random), target);
                // Pumping on every twentieth round makes the traffic reach the host in bursts,
                // over 150 pumps in all.
                if (i % 20 == 0) Pump(s, raw);
            }
            for (int i = 0; i < 30; i++) Pump(s, raw);
        }
        finally
        {
            raw.Stop();
        }

        var host = Session.Net(s.Host);
        var client = s.Clients[0];
        Assert.Equal(NetworkRole.Host, host.Role);
        Assert.True(Session.Net(client).IsConnected);
        // Reaching the limit is what should get the peer disconnected, as the warning checked
        // below confirms.
        Assert.True(host.MalformedCount >= NetworkSystem.MalformedLimit);
        var warnings = s.Host.LogBook.Memory.OfLevel(LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Contains(warnings, w => w.StartsWith("Network: disconnected player", StringComparison.Ordinal));
        // Thousands of bad packets may leave only a handful of warnings, so the log cannot be
        // flooded either.
        Assert.True(warnings.Count <= 4, string.Join("\n", warnings));
        Assert.Empty(s.Host.LogBook.Memory.OfLevel(LogLevel.Error));

        // The game goes on: a change on the host still reaches the client.
        probe.A = 4242;
        s.Lan.Run(6);
        Assert.Equal(4242, Session.Copy(client, probe.Identity!.NetId)!.A);
    }

    [Fact]
    public void A_flood_of_valid_pings_gets_a_few_answers_a_frame()
    {
        using var s = new Session(clients: 0);
        var listener = new EventBasedNetListener();
        int pongs = 0;
        // Counts whatever the host sends, not only answers to pings, so the count has to restart
        // once the connection stands.
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            pongs++;
            reader.Recycle();
        };
        var raw = new NetManager(listener) { IPv6Enabled = false, ChannelsCount = 2 };
        raw.StartInManualMode(0);
        var request = new NetDataWriter();
        request.Put("arcade-lan", 64);
        request.Put(NetworkSystem.ProtocolVersion);
        var peer = raw.Connect(new IPEndPoint(IPAddress.Loopback, s.Port), request);
        try
        {
            for (int i = 0; i < 30 && peer.ConnectionState != ConnectionState.Connected; i++) Pump(s, raw);
            pongs = 0;     // the welcome
            var ping = new NetDataWriter();
            // Byte 22 followed by an eight-byte zero is a message the host accepts, as the
            // malformed count of 0 at the end shows.
            ping.Put((byte)22);
            ping.Put(0L);
            for (int i = 0; i < 2000; i++) peer.Send(ping, 1, DeliveryMethod.Unreliable);
            // Pushes the queued pings out before the host's next frame, so that it meets many at
            // once.
            raw.ManualUpdate(16);
            for (int i = 0; i < 3; i++) Pump(s, raw);
        }
        finally
        {
            raw.Stop();
        }
        // At least one answer proves that pings still work; the ceiling of 32 against 2000 sent
        // proves that answers are limited.
        Assert.InRange(pongs, 1, 8 * 4);
        Assert.Equal(0, Session.Net(s.Host).MalformedCount);
    }

    // Random bytes, random lengths (some over the size limit), often starting like one of the real messages.
    private static byte[] Garbage(Random random)
    {
        // The upper bounds are exclusive: one in ten is 513 to 1199 bytes long, the others 0 to
        // 23.
        int length = random.Next(10) == 0 ? random.Next(513, 1200) : random.Next(0, 24);
        var bytes = new byte[length];
        random.NextBytes(bytes);
        // About half of the non-empty arrays start with 20, 21 or 22, so they get past the first
        // byte and reach the readers behind it.
        if (length > 0 && random.Next(2) == 0) bytes[0] = (byte)(20 + random.Next(3));
        return bytes;
    }

    /// <summary>
    /// The raw client goes first, so what it sends can be read in the host's step that follows; the
    /// answer is seen in the next Pump at the earliest.
    /// </summary>
    private static void Pump(Session s, NetManager raw)
    {
        raw.ManualUpdate(16);
        raw.PollEvents();
        s.Lan.Run(1);
    }
}
