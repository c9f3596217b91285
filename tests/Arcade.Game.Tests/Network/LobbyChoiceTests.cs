/*
 * Drives the lobby screens as a player or the command line would and checks the names, colours and
 * status lines that result. JoinThroughScreens hosts in the first world and joins the others in
 * turn, while FirstFrame acts from ReadInput in a lobby that has not been stepped yet. LanFixture
 * takes its first world as the host, so a test must add the host's world before a client's.
 */
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Network;
using Arcade.Kits.Network;

namespace Arcade.Game.Tests.Network;

public class LobbyChoiceTests
{
    // Joins the lobby worlds' host through each client's own lobby screen, as a player at the window does.
    private static void JoinThroughScreens(LanFixture lan, params (string Name, int Color)[] choices)
    {
        // One world more than there are choices, because the host takes Worlds[0] and choice i
        // belongs to Worlds[i + 1]: two choices open three worlds.
        for (int i = 0; i <= choices.Length; i++) lan.AddLobbyWorld();
        LanFixture.Net(lan.Host).Settings.Port = 0;
        var hostScreen = lan.Host.FindComponent<LobbyScreen>()!;
        hostScreen.nameInput!.Text = "Ann";
        hostScreen.NextColor();
        hostScreen.HostGame();
        Assert.Equal(NetworkRole.Host, LanFixture.Net(lan.Host).Role);
        // The settings ask for port 0, so the real number is known only once HostGame has run.
        int port = LanFixture.Net(lan.Host).ListenPort;
        for (int i = 0; i < choices.Length; i++)
        {
            var world = lan.Worlds[i + 1];
            var screen = world.FindComponent<LobbyScreen>()!;
            screen.nameInput!.Text = choices[i].Name;
            // The screen starts at colour 0 and each call moves one on, so Bea's 2 takes two calls
            // and the host's single call above gives 1.
            for (int c = 0; c < choices[i].Color; c++) screen.NextColor();
            screen.JoinAt("127.0.0.1", port);
            // One at a time, so which of two wishes for one colour comes first is known.
            Assert.True(lan.RunUntil(() => LanFixture.Lobby(lan.Host).Players.Count == i + 2 && LanFixture.Lobby(world).LocalPlayer is not null));
        }
        // The waits above look at the host and the newest joiner; these frames let the last
        // arrival reach the earlier clients' player lists too.
        lan.Run(5);
    }

    private static string Status(World w) => w.FindByName("Status")!.GetComponent<Label>()!.text;

    [Fact]
    public void Joiners_keep_the_names_and_colours_they_asked_for_and_a_worn_colour_falls_to_the_next_free_one()
    {
        using var lan = new LanFixture();
        // The host wears Red (1); Bea asks for Green; Cid asks for Red, taken, and gets Yellow, the next one not worn.
        JoinThroughScreens(lan, ("Bea", 2), ("Cid", 1));
        foreach (var world in lan.Worlds)
        {
            var players = LanFixture.Lobby(world).Players;
            Assert.Equal(new[] { ("Ann", 1), ("Bea", 2), ("Cid", 3) }, players.Select(p => (p.Name, p.ColorIndex)));
        }
        Assert.Equal("Connected. Tick READY when you are.", Status(lan.Worlds[1]));
        Assert.Equal("Connected. Red is taken: you are Yellow. Tick READY when you are.", Status(lan.Worlds[2]));
        Assert.Equal("Yellow", lan.Worlds[2].FindByName("Colour Name")!.GetComponent<Label>()!.text);
        lan.AssertNoErrors();
    }

    [Fact]
    public void Hosting_and_joining_from_the_command_line_in_the_first_frame_use_the_settings_names()
    {
        using var lan = new LanFixture();
        // Unlike AddLobbyWorld this does not step the world, and it puts the settings in before
        // the scene loads, so the name is there when the first frame runs.
        World Opened(string name)
        {
            // The lobby as --host or --join finds it: loaded, not yet stepped, its name field still empty.
            var world = new World(new WorldOptions { Seed = 100 + lan.Worlds.Count });
            lan.Worlds.Add(world);
            lan.Library.RegisterWith(world);
            LanFixture.Net(world).Settings = new NetworkSettings { Port = 0, PlayerName = name };
            world.Scenes.Load("Lobby");
            return world;
        }
        var host = Opened("Zed");
        // The system has to be added before the first step, or its ReadInput would miss the frame
        // in which the lobby starts.
        host.AddSystem(new FirstFrame(screen => screen.HostGame()));
        host.Step(LanFixture.Step);
        var client = Opened("Yan");
        client.AddSystem(new FirstFrame(screen => screen.JoinAt("127.0.0.1", LanFixture.Net(host).ListenPort)));
        Assert.True(lan.RunUntil(() => LanFixture.Lobby(host).Players.Count == 2));
        lan.Run(3);
        Assert.Equal(new[] { "Zed", "Yan" }, LanFixture.Lobby(client).Players.Select(p => p.Name));
    }

    // Acts on the lobby screen in the frame the lobby appears, before its components start, as the command line does.
    private sealed class FirstFrame(Action<LobbyScreen> act) : WorldSystem
    {
        private bool _done;

        public override void ReadInput(float unscaledDelta)
        {
            if (_done || World.FindComponent<LobbyScreen>() is not { } screen) return;
            // Set before acting, so the screen is hosted or joined once although ReadInput runs
            // again in later frames; while no screen is found the flag stays false and the next
            // frame tries again.
            _done = true;
            act(screen);
        }
    }

    [Fact]
    public void The_hosts_status_says_when_everyone_is_ready()
    {
        using var lan = new LanFixture();
        lan.AddLobbyWorld();
        LanFixture.Net(lan.Host).Settings.Port = 0;
        lan.Host.FindComponent<LobbyScreen>()!.HostGame();
        lan.Run(2);
        Assert.Equal($"Hosting on port {LanFixture.Net(lan.Host).ListenPort}. Waiting for players...", Status(lan.Host));
        var client = lan.AddLobbyWorld();
        client.FindComponent<LobbyScreen>()!.JoinAt("127.0.0.1", LanFixture.Net(lan.Host).ListenPort);
        Assert.True(lan.RunUntil(() => LanFixture.Lobby(lan.Host).Players.Count == 2));
        lan.Run(2);
        Assert.Equal("Waiting until everyone is ready...", Status(lan.Host));
        // Each world hands back its own current name and colour, so the ready flag is the one
        // thing that changes.
        foreach (var w in lan.Worlds) LanFixture.Lobby(w).SetLocalChoice(LanFixture.Lobby(w).LocalPlayer!.Name, LanFixture.Lobby(w).LocalPlayer!.ColorIndex, ready: true);
        Assert.True(lan.RunUntil(() => LanFixture.Lobby(lan.Host).CanStart));
        lan.Run(2);
        // Just the opening words are compared, so the rest of the line is free to differ.
        Assert.StartsWith("Everyone is ready", Status(lan.Host));
    }
}
