/*
 * Tests how hosts are named, joined and discovered, over real sockets on the loopback address.
 * Loopback owns the worlds and steps them together, and Loopback.Net gives the network system of
 * one world. Name look-ups and datagrams take wall-clock time, so tests that wait for them keep
 * running frames up to a limit. Socket errors are instead handed straight to the network events,
 * as a real one could not be produced on demand.
 */
using System.Net;
using System.Net.Sockets;
using Arcade.Engine;
using Arcade.Kits.Network;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Arcade.Kits.Tests.Network;

public class AddressingTests
{
    /// <summary>
    /// An IPv6 address is shown in brackets because a port follows it: without them the colons of
    /// ::1 and of the port would run together.
    /// </summary>
    public static TheoryData<string, string> Hosts => new()
    {
        // the address joined, how the log shows it
        { "::1", "[::1]" },
        { "localhost", "localhost" },
        { "127.0.0.1", "127.0.0.1" },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void A_host_is_joined_by_IPv6_address_or_by_name_and_shown_as_typed(string address, string shown)
    {
        using var lan = new Loopback();
        var host = lan.Add(1);
        // Port 0 lets the system pick a free port, which is then read from ListenPort.
        Assert.True(Loopback.Net(host).Host(0, out string error), error);
        int port = Loopback.Net(host).ListenPort;
        var client = lan.Add(2);
        Assert.True(Loopback.Net(client).Join(address, port, out error), error);
        // A name is looked up on the wall clock: frames go on meanwhile.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Ends on success, on a join that fails and leaves the Client role, or after 20 seconds.
        // The short sleep gives the look-up time to finish.
        while (!Loopback.Net(client).IsConnected && Loopback.Net(client).Role == NetworkRole.Client && DateTime.UtcNow < deadline)
        {
            lan.Run(1);
            Thread.Sleep(1);
        }
        Assert.True(Loopback.Net(client).IsConnected, Loopback.Net(client).LastMessage);
        Assert.Contains($"Network: joined {shown}:{port} as player 2.", client.LogBook.Memory.Texts);
    }

    [Fact]
    public void Port_0_and_a_name_that_cannot_be_a_host_are_refused_at_once()
    {
        using var lan = new Loopback();
        var client = lan.Add(2);
        Assert.False(Loopback.Net(client).Join("127.0.0.1", 0, out string error));
        Assert.Equal("'127.0.0.1:0' is not an address on this network.", error);
        Assert.False(Loopback.Net(client).Join("", 9050, out error));
        // A refused join must leave the client as it was, with no attempt under way.
        Assert.Equal(NetworkRole.Offline, Loopback.Net(client).Role);
    }

    [Fact]
    public void A_socket_error_that_repeats_with_every_try_is_logged_once_per_attempt()
    {
        using var lan = new Loopback();
        var client = lan.Add(2);
        var net = Loopback.Net(client);
        var at = new IPEndPoint(IPAddress.Loopback, 9);
        // Counts the log again on each call, so the later totals include the earlier lines.
        int Lines() => client.LogBook.Memory.Texts.Count(t => t == "Network: socket error NetworkUnreachable.");
        Assert.True(net.Join("127.0.0.1", 9, out string error), error);
        // An unreachable network answers every retry of the connection with the same error.
        for (int i = 0; i < 11; i++) net.Events.OnNetworkError(at, SocketError.NetworkUnreachable);
        // Eleven equal errors give one line. A different error gets its own line, and a new Join
        // starts afresh, so the first error is then logged a second time and the count becomes 2.
        Assert.Equal(1, Lines());
        net.Events.OnNetworkError(at, SocketError.HostUnreachable);
        Assert.Single(client.LogBook.Memory.Texts, t => t == "Network: socket error HostUnreachable.");
        Assert.True(net.Join("127.0.0.1", 9, out error), error);
        net.Events.OnNetworkError(at, SocketError.NetworkUnreachable);
        Assert.Equal(2, Lines());
    }

    [Fact]
    public void A_host_answers_one_sender_a_few_times_a_second_however_often_it_asks()
    {
        using var lan = new Loopback();
        var host = lan.Add(1);
        Assert.True(Loopback.Net(host).Host(0, out string error), error);
        lan.Run(1);
        var target = new IPEndPoint(IPAddress.Loopback, Loopback.Net(host).ListenPort);
        var ask = new NetDataWriter();
        ask.Put(NetworkMessage.DiscoveryAsk);
        ask.Put(NetworkSystem.ProtocolVersion);
        // Both askers send from the same address but from different ports, and the second must not
        // suffer for the first one's flood.
        var (flooder, flooderAnswers) = Asker();
        var (other, otherAnswers) = Asker();

        (NetManager, Func<int>) Asker()
        {
            // Captured by the listener and by the returned function, so each asker keeps its own
            // count.
            int answers = 0;
            var listener = new EventBasedNetListener();
            listener.NetworkReceiveUnconnectedEvent += (_, reader, _) => { answers++; reader.Recycle(); };
            var manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
            // In manual mode the manager moves only when told to. The returned function therefore
            // both pumps the socket and gives the count so far.
            Assert.True(manager.StartInManualMode(0));
            return (manager, () =>
            {
                manager.ManualUpdate(1);
                manager.PollEvents();
                return answers;
            });
        }

        // Half a second of game time, asked twenty times a frame.
        try
        {
            for (int f = 0; f < 30; f++)
            {
                // 30 frames of 20 make 600 asks, of which only DiscoveryLimit.AnswersPerSecond may
                // be answered.
                for (int i = 0; i < 20; i++) flooder.SendUnconnectedMessage(ask, target);
                // Called to pump the socket; the count is not needed yet.
                flooderAnswers();
                lan.Run(1);
            }
            other.SendUnconnectedMessage(ask, target);
            Assert.True(lan.RunUntil(() => otherAnswers() > 0, 300));
            // A few more frames let late answers come in, so that the exact counts below would
            // show one too many.
            lan.Run(5);
            Assert.Equal(DiscoveryLimit.AnswersPerSecond, flooderAnswers());
            Assert.Equal(1, otherAnswers());

            // A second later the first sender is answered again.
            lan.Run(60);
            flooder.SendUnconnectedMessage(ask, target);
            Assert.True(lan.RunUntil(() => flooderAnswers() > DiscoveryLimit.AnswersPerSecond, 300));
        }
        finally
        {
            // Runs after a failed check too, so the sockets do not stay open.
            flooder.Stop();
            other.Stop();
        }
    }
}
