/*
 * Plays network matches between several worlds in one process, talking over loopback, and compares
 * what the host and the clients each show. Tests of bullets alone use bare worlds; the others go
 * through the lobby into a full match with StartMatch. A test changes something on one side,
 * usually the host, runs the shared fixture for some frames so the messages arrive, and then looks
 * at each world's own copies. Frames last 1/60 s, so frame counts here are also times.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Game.Network;
using Arcade.Kits.Network;

namespace Arcade.Game.Tests.Network;

public class LanMatchTests
{
    [Fact]
    public void The_hand_over_gives_every_copy_of_each_ship_its_players_name_and_colour_score_0_and_3_lives()
    {
        using var lan = new LanFixture();
        lan.StartMatch(players: 3);
        // Taken from the host's lobby and keyed by player id, which is also the OwnerId of that
        // player's ship.
        var lobby = LanFixture.Lobby(lan.Host).Players.ToDictionary(p => p.PlayerId);
        // Distinct colours matter: if two players shared one, a ship given the wrong player's
        // colour could go unnoticed.
        Assert.Equal(3, lobby.Values.Select(p => p.playerColor).Distinct().Count());
        // StartMatch waits only until the ships exist in each world; these frames give their
        // names, colours and scores time to arrive.
        lan.Run(4);
        foreach (var world in lan.Worlds)
        {
            var ships = LanFixture.Ships(world);
            Assert.Equal(new[] { 1, 2, 3 }, ships.Select(s => s.OwnerId));
            foreach (var ship in ships)
            {
                var player = lobby[ship.OwnerId];
                Assert.Equal((player.Name, player.playerColor, 0, 3), (ship.Name, ship.Color, ship.Score, ship.LifeCount));
            }
        }
        lan.AssertNoErrors();
    }

    [Fact]
    public void A_bullet_along_z_flies_200_units_a_second_facing_its_way_and_is_gone_after_3_seconds_everywhere()
    {
        using var lan = new LanFixture();
        // The first bare world hosts and the next one joins it, so the order of these two calls
        // decides the roles.
        var host = lan.AddBare();
        var client = lan.AddBare();
        var template = lan.Library.Template("Network/Bullet");
        // A bare world has no content registered, so the client is given the template it needs to
        // build its copy of the bullet.
        LanFixture.Net(client).RegisterTemplate(template);
        var bullet = LanFixture.Net(host).Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<NetworkSpaceshipBullet>()!;
        // Set on the host right after the spawn, before any frame has run, so the bullet flies
        // along z from its first step.
        bullet.originalDirection = Vector3.UnitZ;
        uint id = bullet.Identity!.NetId;
        lan.Run(1);
        var copy = LanFixture.Net(client).Find(id)!.SceneObject;
        float z0 = bullet.Transform.Position.Z, c0 = copy.Transform.Position.Z;

        // Sixty frames are one second, so both sides should have moved 200 units; the range allows
        // about one step of 3.3 units either way.
        lan.Run(60);
        Assert.InRange(bullet.Transform.Position.Z - z0, 196f, 204f);
        Assert.InRange(copy.Transform.Position.Z - c0, 196f, 204f);
        Assert.Equal(0f, bullet.Transform.Position.X, 3);
        Assert.True(Vector3.Dot(bullet.Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.True(Vector3.Dot(copy.Transform.Forward, Vector3.UnitZ) > 0.999f);

        lan.Run(60 + 55);   // just under 3 s since it started
        Assert.True(LanFixture.InPlay(bullet.SceneObject));
        // By now 1 + 60 + 115 = 176 frames have passed, or 2.93 s; ten more make 3.1 s, past the
        // bullet's lifetime.
        lan.Run(10);
        Assert.False(LanFixture.InPlay(bullet.SceneObject));
        Assert.False(LanFixture.InPlay(copy));
    }

    [Fact]
    public void A_bullet_that_collides_vanishes_at_once_on_the_host_and_on_every_client()
    {
        using var lan = new LanFixture();
        var host = lan.AddBare();
        var clients = new[] { lan.AddBare(), lan.AddBare() };
        var template = lan.Library.Template("Network/Bullet");
        foreach (var c in clients) LanFixture.Net(c).RegisterTemplate(template);
        var wall = new SceneObject("Wall");
        wall.AddComponent<RigidBody3D>();
        wall.AddComponent<BoxCollider3D>();
        wall.Transform.Position = new Vector3(0f, 0f, 30f);
        // The wall stands only in the host's world, so the clients' copies can vanish only because
        // the host tells them.
        host.AddObject(wall);
        lan.Run(1);

        var bullet = LanFixture.Net(host).Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<NetworkSpaceshipBullet>()!;
        bullet.originalDirection = Vector3.UnitZ;
        uint id = bullet.Identity!.NetId;
        lan.Run(1);
        var copies = clients.Select(c => LanFixture.Net(c).Find(id)!.SceneObject).ToList();
        // The loop gives up after 60 more frames; the count then ends at 61 and fails the range
        // check below.
        int frames = 0;
        while (LanFixture.InPlay(bullet.SceneObject) && frames++ < 60) lan.Run(1);
        // 30 units at 200 a second: the ninth physics step meets the wall; the bullet goes in that frame.
        Assert.InRange(frames, 6, 12);
        Assert.InRange(bullet.Transform.Position.Z, 24f, 31f);
        lan.Run(1);
        Assert.False(LanFixture.InPlay(bullet.SceneObject));
        Assert.All(copies, c => Assert.False(LanFixture.InPlay(c)));
    }

    [Fact]
    public void A_rock_hit_by_a_ships_bullet_credits_that_ships_score_on_every_side_and_breaks_in_two()
    {
        using var lan = new LanFixture();
        lan.StartMatch(players: 2);
        var net = LanFixture.Net(lan.Host);
        var rocks = new List<NetworkAsteroid>();
        lan.Host.FindComponents(rocks);
        // The field is cleared so that no other rock gets in the line of fire or adds to the
        // pieces counted at the end.
        foreach (var r in rocks) net.Destroy(r.SceneObject, withEffect: false);
        lan.Run(2);

        // The client in the second world flies its ship and holds fire (its keyboard reader set aside).
        var pilot = lan.Worlds[1];
        pilot.FindComponent<NetworkShipInput>()!.Enabled = false;
        int pilotId = LanFixture.Net(pilot).LocalPlayerId;
        var shooter = LanFixture.Ships(lan.Host).Single(s => s.OwnerId == pilotId);
        // Six units straight ahead of the host's copy of the ship, so the client hits the rock
        // without having to steer.
        var at = shooter.Transform.Position + shooter.Transform.Forward * 6f;
        var rock = net.Spawn(lan.Library.Template("Network/AsteroidLarge"), at, Quaternion.Identity);
        // Read while the rock is still whole, since it is gone by the time the score is compared.
        int score = rock.GetComponent<NetworkAsteroid>()!.scoreValue;
        LanFixture.Net(pilot).SetLocalInput(new NetworkInput(Vector2.Zero, true));
        Assert.True(lan.RunUntil(() => !LanFixture.InPlay(rock), 120));
        // Fire is released as soon as the rock breaks; further shots could break the two pieces
        // and raise the score.
        LanFixture.Net(pilot).SetLocalInput(default);
        lan.Run(6);

        foreach (var world in lan.Worlds)
        {
            var ships = LanFixture.Ships(world);
            // The host's player has id 1 and fired nothing, so its score must stay 0 while the
            // pilot gets the rock's full value.
            Assert.Equal((0, score), (ships.Single(s => s.OwnerId == 1).Score, ships.Single(s => s.OwnerId == pilotId).Score));
            var left = new List<NetworkAsteroid>();
            world.FindComponents(left);
            Assert.Equal(2, left.Count(a => a.Name == "Medium Rock"));
        }
        lan.AssertNoErrors();
    }

    [Fact]
    public void A_client_leaving_mid_match_has_its_ship_removed_everywhere_and_the_match_goes_on()
    {
        using var lan = new LanFixture();
        lan.StartMatch(players: 3);
        var leaver = lan.Worlds[2];
        // Kept from before the player leaves, because the check below needs it once the connection
        // is over.
        int id = LanFixture.Net(leaver).LocalPlayerId;
        LanFixture.Lobby(leaver).Leave();
        Assert.True(lan.RunUntil(() => LanFixture.Ships(lan.Host).Count == 2 && LanFixture.Ships(lan.Worlds[1]).Count == 2, 300));
        Assert.DoesNotContain(LanFixture.Ships(lan.Worlds[1]), s => s.OwnerId == id);
        lan.Run(30);
        // Two ships are still flying, and a match ends only when one is left.
        Assert.False(lan.Host.FindComponent<NetworkMatchState>()!.Ended);
        Assert.Equal("LanMatch", lan.Host.Scenes.Active?.Name);
        Assert.Equal("Lobby", leaver.Scenes.Active?.Name);
        lan.AssertNoErrors();
    }

    [Fact]
    public void Clients_whose_host_leaves_mid_match_are_back_in_the_lobby_with_a_message()
    {
        using var lan = new LanFixture();
        lan.StartMatch(players: 3);
        LanFixture.Lobby(lan.Host).Leave();
        Assert.True(lan.RunUntil(() => lan.Clients.All(c => c.Scenes.Active?.Name == "Lobby"), 120));
        // A few more frames after the scene change let the lobby put the message into its status
        // label.
        lan.Run(3);
        foreach (var c in lan.Clients)
        {
            Assert.Equal(NetworkRole.Offline, LanFixture.Net(c).Role);
            Assert.Equal("The host left the game.", LanFixture.Lobby(c).Message);
            Assert.Equal("The host left the game.", c.FindByName("Status")!.GetComponent<Arcade.Engine.UI.Label>()!.text);
            Assert.Empty(LanFixture.Lobby(c).Players);
        }
        lan.AssertNoErrors();
    }

    [Fact]
    public void The_match_ends_when_one_ship_is_left_shows_the_winner_everywhere_and_goes_back_to_the_lobby()
    {
        using var lan = new LanFixture();
        lan.StartMatch(players: 2);
        var ships = LanFixture.Ships(lan.Host);
        // Ships are sorted by owner, so this is the client's ship. With one life left, a single
        // hit puts it out and leaves the host's Ann as the winner.
        ships[1].SetLifeCount(1);
        lan.Run(1);
        ships[1].Hit();
        Assert.True(lan.RunUntil(() => lan.Worlds.All(w => w.FindComponent<NetworkMatchState>() is { Ended: true }), 60));
        foreach (var w in lan.Worlds)
        {
            var state = w.FindComponent<NetworkMatchState>()!;
            // Players counts those who took part, not those still flying, so it stays 2 after one
            // ship is lost.
            Assert.Equal(("Ann", 2), (state.Winner, state.Players));
            Assert.Equal("summary: players=2 winner=Ann bullets=0", w.FindComponent<NetworkMatch>()!.Summary.ToString());
        }
        // Allows up to eight seconds for the result to be shown before the worlds return to the
        // lobby.
        Assert.True(lan.RunUntil(() => lan.Worlds.All(w => w.Scenes.Active?.Name == "Lobby"), 60 * 8));
        lan.Run(3);
        foreach (var w in lan.Worlds)
        {
            Assert.Equal(2, LanFixture.Lobby(w).Players.Count);
            // Both players were ready when the match began; coming back clears that while keeping
            // them connected, so each has to get ready again.
            Assert.All(LanFixture.Lobby(w).Players, p => Assert.False(p.Ready));
        }
        Assert.False(LanFixture.Net(lan.Host).InMatch);
        lan.AssertNoErrors();
    }
}
