/*
 * Tests polling the network outside of frames: a ping must be answered without a host frame, while
 * a spawned object must wait for the client's next frame. Each test lets a host and one client
 * settle over loopback, then polls by hand against a real clock, with a time limit so a failure
 * cannot hang.
 */
using System.Diagnostics;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

public class BetweenFramesTests
{
    [Fact]
    public void A_host_that_is_between_frames_answers_a_ping_within_milliseconds()
    {
        using var s = new Session(clients: 1);
        var host = Session.Net(s.Host);
        var client = Session.Net(s.Clients[0]);
        s.Lan.Run(10);
        int before = client.RoundTrips.Length;
        // Only the client steps (it pings ten times a second); the host never runs a frame meanwhile.
        var clock = Stopwatch.StartNew();
        while (client.RoundTrips.Length == before && clock.ElapsedMilliseconds < 3000)
        {
            s.Clients[0].Step(Loopback.Step);
            // Polls up to 20 times per client step, host first, so that its answer can be picked
            // up by the client's poll right after.
            for (int k = 0; k < 20 && client.RoundTrips.Length == before; k++)
            {
                host.PollBetweenFrames();
                client.PollBetweenFrames();
                Thread.Sleep(1);
            }
        }
        Assert.True(client.RoundTrips.Length > before, "no ping was answered between frames");
        // The bound of 15 milliseconds holds only if the answer comes from polling, as the host
        // steps no frame here.
        Assert.InRange(client.RoundTrips[^1], 0, 15);
    }

    [Fact]
    public void A_spawn_read_between_frames_waits_for_the_next_frame()
    {
        using var s = new Session(clients: 1);
        var client = Session.Net(s.Clients[0]);
        s.Lan.Run(10);
        var probe = s.Spawn();
        // The host's frame sends the spawn; the byte count is taken afterwards as the mark for new
        // data.
        s.Host.Step(Loopback.Step);
        long received = client.BytesReceived;
        var clock = Stopwatch.StartNew();
        while (client.BytesReceived == received && clock.ElapsedMilliseconds < 2000)
        {
            Thread.Sleep(1);
            client.PollBetweenFrames();
        }
        Assert.True(client.BytesReceived > received, "nothing arrived");
        // Data has been read, yet no copy may exist until the client steps.
        Assert.Null(Session.Copy(s.Clients[0], probe.Identity!.NetId));
        s.Clients[0].Step(Loopback.Step);
        Assert.NotNull(Session.Copy(s.Clients[0], probe.Identity.NetId));
    }
}
