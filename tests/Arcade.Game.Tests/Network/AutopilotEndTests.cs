/*
 * Plays a two-world match over loopback, a host driven through its lobby against an autopilot
 * client, and lets the host leave either mid-match or after the match has ended. The pilot's
 * Problem must then hold the host's farewell in the first case and be null in the second.
 */
using Arcade.Game.Network;
using Arcade.Kits.Network;

namespace Arcade.Game.Tests.Network;

public class AutopilotEndTests
{
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "The host left the game.")]
    public void A_host_closing_after_the_match_ended_is_a_normal_end_and_mid_match_is_reported(bool matchEnded, string? problem)
    {
        using var lan = new LanFixture();
        var host = lan.AddLobbyWorld();
        var client = lan.AddLobbyWorld();
        LanFixture.Net(host).Settings.Port = 0;
        Assert.True(LanFixture.Lobby(host).Host("Ann", 0, out string error), error);
        var pilot = LanAutopilot.Joining(client, "127.0.0.1", LanFixture.Net(host).ListenPort, seed: 3);
        pilot.QuitWhenDone = false;
        pilot.PlayerName = "Bea";
        Assert.True(lan.RunUntil(() => LanFixture.Lobby(host).Players.Count == 2 && LanFixture.Lobby(host).Players[1].Ready));
        Assert.Equal("Bea", LanFixture.Lobby(host).Players[1].Name);
        LanFixture.Lobby(host).SetLocalChoice("Ann", 0, ready: true);
        Assert.True(lan.RunUntil(() => LanFixture.Lobby(host).CanStart));
        Assert.True(LanFixture.Lobby(host).StartMatch());
        Assert.True(lan.RunUntil(() => LanFixture.Ships(client).Count == 2));
        if (matchEnded)
        {
            var ship = LanFixture.Ships(host)[1];
            ship.SetLifeCount(1);
            lan.Run(1);
            ship.Hit();
            // The pilot's summary and the client's own match state must both show the end before
            // the host leaves; otherwise the leaving could reach the client first and count as a
            // mid-match loss.
            Assert.True(lan.RunUntil(() => pilot.Summary is { Winner: "Ann" } && client.FindComponent<NetworkMatchState>() is { Ended: true }, 120));
            lan.Run(2);
        }
        LanFixture.Lobby(host).Leave();
        Assert.True(lan.RunUntil(() => LanFixture.Net(client).Role == NetworkRole.Offline, 300));
        lan.Run(3);
        Assert.Equal(problem, pilot.Problem);
    }
}
