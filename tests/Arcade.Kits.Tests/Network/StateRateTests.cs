using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

/// <summary>How often an object's state travels: a straight mover only as a keyframe, and a mover far from a player's
/// viewpoint at half the rate for that player, who still ends where the host has it.</summary>
public class StateRateTests
{
    private static SceneObject Mover(string name, float farDistance = float.PositiveInfinity, bool viewpoint = false)
    {
        var template = new SceneObject(name);
        template.AddComponent<NetworkIdentity>().viewpoint = viewpoint;
        template.AddComponent<RigidBody3D>();
        template.AddComponent<NetworkTransform>().farDistance = farDistance;
        return template;
    }

    // Runs the loopback a frame at a time, counting the states each copy receives.
    private static int[] CountStates(Session s, NetworkTransform[] copies, int frames, Action<int>? eachFrame = null)
    {
        var counts = new int[copies.Length];
        var last = copies.Select(c => c._time).ToArray();
        for (int f = 0; f < frames; f++)
        {
            eachFrame?.Invoke(f);
            s.Lan.Run(1);
            for (int i = 0; i < copies.Length; i++)
            {
                if (copies[i]._time == last[i]) continue;
                last[i] = copies[i]._time;
                counts[i]++;
            }
        }
        return counts;
    }

    private static NetworkTransform CopyOf(World w, SceneObject obj) =>
        Session.Net(w).Find(obj.GetComponent<NetworkIdentity>()!.NetId)!.SceneObject.GetComponent<NetworkTransform>()!;

    [Theory]
    [InlineData(137.3f)]    // rounds on the wire: the rounded speed is what the copy flies
    [InlineData(3f)]
    public void A_straight_mover_sends_little_more_than_its_keyframes(float speed)
    {
        using var s = new Session(clients: 1);
        var template = Mover("Mover");
        Session.Net(s.Clients[0]).RegisterTemplate(template);
        var mover = Session.Net(s.Host).Spawn(template, Vector3.Zero, Quaternion.Identity);
        mover.GetComponent<RigidBody3D>()!.velocity = new Vector3(0.6f, 0f, -0.8f) * speed;
        s.Lan.Run(10);
        var copy = CopyOf(s.Clients[0], mover);
        // Two seconds at 20 sends a second: a state every send would be 40.
        int states = CountStates(s, [copy], 120)[0];
        Assert.InRange(states, 1, 8);
        // The copy may trail by the frames a state takes to arrive, never stray beyond that.
        Assert.InRange(Vector3.Distance(copy.Transform.Position, mover.Transform.Position), 0f, speed * 2 * Loopback.Step + 0.3f);
    }

    [Fact]
    public void A_steering_mover_reaches_a_far_player_at_half_the_rate_and_the_far_copy_ends_where_the_host_has_it()
    {
        using var s = new Session(clients: 2);
        var ship = Mover("Ship", viewpoint: true);
        var mover = Mover("Rock", farDistance: 8f);
        foreach (var c in s.Clients)
        {
            Session.Net(c).RegisterTemplate(ship);
            Session.Net(c).RegisterTemplate(mover);
        }
        var host = Session.Net(s.Host);
        int nearId = Session.Net(s.Clients[0]).LocalPlayerId, farId = Session.Net(s.Clients[1]).LocalPlayerId;
        host.Spawn(ship, new Vector3(1f, 0f, 0f), Quaternion.Identity, nearId);
        host.Spawn(ship, new Vector3(-30f, 0f, 0f), Quaternion.Identity, farId);
        var rock = host.Spawn(mover, Vector3.Zero, Quaternion.Identity);
        var body = rock.GetComponent<RigidBody3D>()!;
        s.Lan.Run(10);
        var copies = s.Clients.Select(c => CopyOf(c, rock)).ToArray();

        // Steering every frame leaves the predicted path at every send.
        var counts = CountStates(s, copies, 120, f => body.velocity = new Vector3(MathF.Cos(f * 0.1f), 0f, MathF.Sin(f * 0.1f)) * 2f);
        Assert.InRange(counts[0], 30, 45);
        Assert.InRange(counts[1], 12, 24);

        // Stopped between two sends to everyone: the far player still gets the stop.
        body.velocity = Vector3.Zero;
        s.Lan.Run(40);
        foreach (var copy in copies) Assert.InRange(Vector3.Distance(copy.Transform.Position, rock.Transform.Position), 0f, 0.05f);
    }
}
