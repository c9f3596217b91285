/*
 * Ends a three-player match by taking out both clients' ships, then runs two more seconds with
 * steering, firing and a rock in the way. The host's figures and positions must not move, and each
 * world's scoreboard must agree with its own HUD.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Game.Network;
using Arcade.Kits.Network;

namespace Arcade.Game.Tests.Network;

public class MatchOverTests
{
    [Fact]
    public void Under_match_over_the_field_holds_still_and_the_board_shows_the_huds_figures_on_every_side()
    {
        using var lan = new LanFixture();
        lan.StartMatch(players: 3);
        var net = LanFixture.Net(lan.Host);
        var ships = LanFixture.Ships(lan.Host);
        ships[1].SetLifeCount(1);
        ships[2].SetLifeCount(1);
        lan.Run(1);
        ships[1].Hit();
        ships[2].Hit();
        Assert.True(lan.RunUntil(() => lan.Worlds.All(w => w.FindComponent<NetworkMatchState>() is { Ended: true }), 60));
        // ToList takes the snapshot now; a lazy query would read the ships again at the comparison
        // and match them against themselves.
        var final = ships.Select(s => (s.Score, s.LifeCount, s.BulletsFired, s.Transform.Position)).ToList();

        // Every player keeps steering and firing, and a rock sits in front of the winner's nose.
        foreach (var w in lan.Worlds)
        {
            // The component is switched off first so that the input set on the next line is the
            // one that stands.
            w.FindComponent<NetworkShipInput>()!.Enabled = false;
            LanFixture.Net(w).SetLocalInput(new NetworkInput(new Vector2(1f, 0.5f), true));
        }
        net.Spawn(lan.Library.Template("Network/AsteroidLarge"), ships[0].Transform.Position + ships[0].Transform.Forward * 3f, Quaternion.Identity);
        lan.Run(120);

        Assert.Equal(final, ships.Select(s => (s.Score, s.LifeCount, s.BulletsFired, s.Transform.Position)));
        foreach (var w in lan.Worlds)
        {
            var hud = w.FindComponent<LanMatchHud>()!;
            // Life icons lie in one list, three to a ship: ship 1 has icons 3 to 5, and the active
            // ones are its lives.
            var shown = LanFixture.Ships(w).Select((s, i) => $"{hud.rows[i].text}   {hud.scores[i].text}   lives {hud.lifeIcons.Skip(i * 3).Take(3).Count(l => l.SceneObject.ActiveSelf)}");
            // The first two lines of the board are skipped; the next three are the players' rows.
            var board = hud.scoreboardText!.text.Split('\n').Select(l => l.TrimEnd('\r')).Skip(2).Take(3);
            Assert.Equal(shown, board);
            Assert.Equal(final.Select(f => (f.Score, f.LifeCount)), LanFixture.Ships(w).Select(s => (s.Score, s.LifeCount)));
        }
        lan.AssertNoErrors();
    }
}
