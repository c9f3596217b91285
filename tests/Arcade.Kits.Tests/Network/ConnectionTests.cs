/*
 * Tests joining, refusal, leaving and discovery between worlds that talk over real loopback
 * sockets. Hosting opens a game on a free port and Joining starts a client towards it; the
 * loopback then has to run until the expected state is reached, because connecting takes several
 * steps. RawConnect uses the network library directly, to send requests that the game's own client
 * would not make. Each test disposes the Loopback it gets from Hosting.
 */
using System.Net;
using Arcade.Engine;
using Arcade.Kits.Network;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Arcade.Kits.Tests.Network;

public class ConnectionTests
{
    private static (Loopback Lan, World Host, int Port) Hosting(NetworkSettings? settings = null)
    {
        var lan = new Loopback();
        var host = lan.Add(1, settings);
        // Port 0 lets the system pick a free port, so tests do not collide; the real number is
        // read back from ListenPort.
        Assert.True(Loopback.Net(host).Host(0, out string error), error);
        return (lan, host, Loopback.Net(host).ListenPort);
    }

    private static World Joining(Loopback lan, int port, int seed, string key = "arcade-lan")
    {
        var client = lan.Add(seed, new NetworkSettings { ConnectionKey = key });
        // True means only that the attempt has begun. Even a client that will be refused passes
        // this, so callers must wait for the outcome.
        Assert.True(Loopback.Net(client).Join("127.0.0.1", port, out string error), error);
        return client;
    }

    [Fact]
    public void Clients_join_with_their_own_player_ids_and_the_host_counts_them()
    {
        var (lan, host, port) = Hosting();
        using var _ = lan;
        var a = Joining(lan, port, 2);
        var b = Joining(lan, port, 3);
        Assert.True(lan.RunUntil(() => Loopback.Net(a).IsConnected && Loopback.Net(b).IsConnected));
        // Sorted, because which client gets in first is not fixed. The ids are 2 and 3, and the
        // count of 3 includes the host.
        Assert.Equal(new[] { 2, 3 }, new[] { Loopback.Net(a).LocalPlayerId, Loopback.Net(b).LocalPlayerId }.Order());
        Assert.Equal(3, Loopback.Net(host).PlayerCount);
    }

    /// <summary>
    /// The host takes up a place itself: with a limit of 2, one earlier client fills the game, and
    /// with a limit of 1 the host alone does.
    /// </summary>
    public static TheoryData<string, int, int, string> Refusals => new()
    {
        // key of the joining player, player limit, players already in, what the refused player reads
        { "not-the-key", 8, 0, "Refused: the connection key does not match the host's." },
        { "arcade-lan", 2, 1, "Refused: the game is full (2 players)." },
        { "arcade-lan", 1, 0, "Refused: the game is full (1 players)." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_wrong_key_or_a_full_game_is_refused_with_a_message_for_the_player(string key, int limit, int already, string message)
    {
        var (lan, host, port) = Hosting(new NetworkSettings { MaxPlayers = limit });
        using var _ = lan;
        for (int i = 0; i < already; i++)
        {
            var early = Joining(lan, port, 10 + i);
            // Waits for each early client to be in, so its place is taken before the refused one
            // asks.
            Assert.True(lan.RunUntil(() => Loopback.Net(early).IsConnected));
        }
        var refused = Joining(lan, port, 2, key);
        string? told = null;
        // Subscribed after Join but before the loopback runs again, so the answer cannot have
        // arrived yet.
        Loopback.Net(refused).Disconnected += text => told = text;
        Assert.True(lan.RunUntil(() => told is not null));
        Assert.Equal(message, told);
        Assert.Equal(NetworkRole.Offline, Loopback.Net(refused).Role);
        // A refused player must not be counted, not even for a place it nearly took.
        Assert.Equal(1 + already, Loopback.Net(host).PlayerCount);
    }

    [Fact]
    public void Another_protocol_version_and_an_unreadable_request_are_refused()
    {
        var (lan, host, port) = Hosting();
        using var _ = lan;
        // The host's version travels as the refusal's detail and the text is built in this same
        // process, so both numbers come out equal although the request sent one higher.
        Assert.Equal($"Refused: the host runs another version of the game (network protocol {NetworkSystem.ProtocolVersion}, this one {NetworkSystem.ProtocolVersion}).",
            RawConnect(lan, port, w => { w.Put("arcade-lan", 64); w.Put(NetworkSystem.ProtocolVersion + 1); }));
        // A lone byte cannot be read as a key string, and the host answers it like a wrong key.
        Assert.Equal("Refused: the connection key does not match the host's.", RawConnect(lan, port, w => w.Put((byte)7)));
        Assert.Equal(1, Loopback.Net(host).PlayerCount);
    }

    [Fact]
    public void A_host_that_refuses_joining_during_a_match_says_so()
    {
        var (lan, host, port) = Hosting();
        using var _ = lan;
        Loopback.Net(host).InMatch = true;
        var late = Joining(lan, port, 2);
        Assert.True(lan.RunUntil(() => Loopback.Net(late).LastMessage is not null));
        Assert.Equal("Refused: the match has already started; join when it is over.", Loopback.Net(late).LastMessage);
    }

    [Fact]
    public void A_client_whose_host_leaves_is_told_and_loses_the_hosts_objects()
    {
        var (lan, host, port) = Hosting();
        using var _ = lan;
        var client = Joining(lan, port, 2);
        Assert.True(lan.RunUntil(() => Loopback.Net(client).IsConnected));
        Loopback.Net(host).Spawn(Probe.Template(), default, System.Numerics.Quaternion.Identity);
        // Registered after the host's Spawn but before the loopback runs, so the client knows the
        // template when the spawn message arrives.
        Loopback.Net(client).RegisterTemplate(Probe.Template());
        Assert.True(lan.RunUntil(() => client.FindComponent<Probe>() is not null));

        Loopback.Net(host).Stop();
        Assert.True(lan.RunUntil(() => Loopback.Net(client).Role == NetworkRole.Offline));
        lan.Run(1);
        Assert.Equal("The host left the game.", Loopback.Net(client).LastMessage);
        // Only the client's copy goes away; the host keeps its own object even after it stops.
        Assert.Null(client.FindComponent<Probe>());
        Assert.NotNull(host.FindComponent<Probe>());
    }

    [Fact]
    public void Nobody_at_the_address_ends_the_join_with_a_message()
    {
        using var lan = new Loopback();
        int port;
        // Binds a socket to have the system choose a free port, then closes it, so that nobody
        // listens at that number when the client tries it.
        using (var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var client = Joining(lan, port, 2);
        // Silence is noticed only when the connection attempts run out, so this wait is given a
        // far larger limit of 1200.
        Assert.True(lan.RunUntil(() => Loopback.Net(client).Role == NetworkRole.Offline, 60 * 20));
        Assert.Equal($"No game answered at 127.0.0.1:{port}.", Loopback.Net(client).LastMessage);
    }

    [Fact]
    public void Discovery_asked_of_an_address_finds_the_game_with_its_players()
    {
        // Broadcast may not reach this machine's own sockets everywhere; the same question sent to loopback may.
        var (lan, host, port) = Hosting(new NetworkSettings { PlayerName = "Hosty", MaxPlayers = 4 });
        using var _ = lan;
        var seeker = lan.Add(2);
        Loopback.Net(seeker).SearchAt(new IPEndPoint(IPAddress.Loopback, port));
        Assert.True(lan.RunUntil(() => Loopback.Net(seeker).FoundGames.Count > 0, 120));
        var game = Loopback.Net(seeker).FoundGames[0];
        // The one player is the host: the seeker asks without joining and takes no place.
        Assert.Equal(("Hosty", 1, 4, port, false), (game.HostName, game.Players, game.MaxPlayers, game.Address.Port, game.InMatch));
    }

    // Connects a bare library client with the given request data; returns the refusal it reads.
    private static string RawConnect(Loopback lan, int port, Action<NetDataWriter> request)
    {
        var listener = new EventBasedNetListener();
        string? result = null;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            // A refusal carries a code byte and then an int. If either is missing, the library's
            // reason name is returned, so the failed comparison shows what happened.
            result = info.AdditionalData is { } data && data.TryGetByte(out byte code) && data.TryGetInt(out int detail)
                ? NetworkSystem.RefusalText(code, detail) : info.Reason.ToString();
        };
        var raw = new NetManager(listener) { IPv6Enabled = false };
        // Manual mode has no background thread, so the client moves only when the loop below
        // updates it.
        raw.StartInManualMode(0);
        try
        {
            var w = new NetDataWriter();
            request(w);
            raw.Connect(new IPEndPoint(IPAddress.Loopback, port), w);
            // Client and loopback take turns, for at most 300 rounds; without an answer the result
            // is "no answer".
            for (int i = 0; i < 300 && result is null; i++)
            {
                raw.ManualUpdate(16);
                raw.PollEvents();
                lan.Run(1);
            }
            return result ?? "no answer";
        }
        finally
        {
            raw.Stop();
        }
    }
}
