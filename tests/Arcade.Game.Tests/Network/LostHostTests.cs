/*
 * Steps the client's world alone so that the host falls silent without a farewell, and checks what
 * the player is shown. In a match the silence leads to a banner and then back to the lobby; in the
 * lobby a short silence shows a warning that clears once the host is stepped again.
 */
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Network;
using Arcade.Kits.Network;

namespace Arcade.Game.Tests.Network;

public class LostHostTests
{
    private static string Text(World w, string name) => w.FindByName(name)!.GetComponent<Label>()!.text;

    [Fact]
    public void A_host_that_stops_answering_mid_match_shows_connection_lost_then_the_lobby_with_the_players_name_and_colour()
    {
        using var lan = new LanFixture();
        lan.StartMatch(players: 2);
        var client = lan.Worlds[1];
        lan.Run(10);
        // The host's program is gone at once (no farewell): its world no longer runs, its socket stays silent.
        bool Step(Func<bool> done, int frames)
        {
            // lan.Run would step the host as well and keep it talking, hence this loop over the
            // client alone.
            for (int f = 0; f < frames && !done(); f++) client.Step(LanFixture.Step);
            return done();
        }
        Assert.True(Step(() => client.FindComponent<LanMatchHud>()?.banner?.text == "Connection lost…", 60 * 3));
        Assert.Equal("LanMatch", client.Scenes.Active?.Name);
        Assert.True(Step(() => client.Scenes.Active?.Name == "Lobby" && client.FindByName("Status") is not null, 60 * 10));
        // A condition that is never true turns this into a plain run of three client frames.
        Step(() => false, 3);
        Assert.Equal("Connection lost: the host stopped answering.", Text(client, "Status"));
        Assert.Equal(LanFixture.Name(1), client.FindComponent<LobbyScreen>()!.nameInput!.Text);
        // OpenLobby gave player 1 the colour index 1 * 2 = 2.
        Assert.Equal(LobbyManager.PaletteNames[2], Text(client, "Colour Name"));
    }

    [Fact]
    public void In_the_lobby_a_silent_host_reads_connection_lost_until_it_speaks_again()
    {
        using var lan = new LanFixture();
        lan.OpenLobby(players: 2);
        var client = lan.Worlds[1];
        // 120 frames are two seconds of silence: long enough for the warning, short enough for the
        // connection to survive.
        for (int f = 0; f < 60 * 2; f++) client.Step(LanFixture.Step);
        Assert.Equal("Connection lost…", Text(client, "Status"));
        Assert.True(lan.RunUntil(() => Text(client, "Status") != "Connection lost…", 60));
        Assert.True(LanFixture.Net(client).IsConnected);
    }
}
