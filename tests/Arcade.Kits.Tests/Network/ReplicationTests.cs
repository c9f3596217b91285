/*
 * Checks that what happens to networked objects on the host shows up on the clients: spawning,
 * changed values, removal, late joining, leaving and movement, and that client input travels the
 * other way. Each test builds a Session, acts on one side, steps all worlds through Lan so the
 * messages are delivered, and then looks up the counterpart by net id. Nothing arrives without
 * those steps, so a value is compared only after some frames have run.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics3D;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

public class ReplicationTests
{
    [Fact]
    public void A_spawned_object_reaches_every_client_with_the_values_set_in_its_frame()
    {
        using var s = new Session(clients: 2);
        // The values below are set after Spawn but before any frame runs, so they must reach the
        // clients along with the spawned object.
        var probe = s.Spawn(owner: 2);
        probe.A = 5;
        probe.SceneObject.Name = "Rock 1";
        s.Lan.Run(2);
        foreach (var client in s.Clients)
        {
            var copy = Session.Copy(client, probe.Identity!.NetId);
            Assert.NotNull(copy);
            Assert.Equal((5, 0, "Rock 1", 2, false), (copy!.A, copy.B, copy.Name, copy.OwnerId, copy.IsServer));
            Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);
        }
    }

    [Fact]
    public void Only_changed_values_travel_and_a_clients_own_writes_do_not_flow_back()
    {
        using var s = new Session(clients: 1);
        var probe = s.Spawn();
        s.Lan.Run(3);
        var copy = Session.Copy(s.Clients[0], probe.Identity!.NetId)!;
        copy.B = 99;                 // a client scribbling on its copy
        probe.A = 7;                 // the host changes one value
        // If the host resent both numbers when A changed, B on the copy would fall back from 99 to
        // the host's 0.
        s.Lan.Run(6);
        Assert.Equal(7, copy.A);
        Assert.Equal(99, copy.B);    // B was not sent again, so the copy's own value stays
        Assert.Equal(0, probe.B);
        probe.SceneObject.Name = "Renamed";
        s.Lan.Run(6);
        Assert.Equal("Renamed", copy.Name);
    }

    [Fact]
    public void Destroying_on_the_host_removes_every_copy_with_its_farewell()
    {
        using var s = new Session(clients: 2);
        var probe = s.Spawn();
        s.Lan.Run(2);
        uint id = probe.Identity!.NetId;
        // Ids and copies are collected before the removal, since Find could not return them later.
        // The list is built at once by ToList; a lazy query would run its lookups after the
        // objects had gone.
        var copies = s.Clients.Select(c => Session.Copy(c, id)!).ToList();
        Session.Net(s.Host).Destroy(probe.SceneObject, withEffect: true);
        s.Lan.Run(2);
        Assert.All(copies, c => Assert.False(c.IsAlive));
        // The probe's own fields can still be read after its scene object is destroyed, and this
        // one was set by OnNetworkDestroy.
        Assert.All(copies, c => Assert.True(c.DestroyedWithEffect));
        Assert.All(s.Clients, c => Assert.Equal(0, Session.Net(c).ObjectCount));
    }

    [Fact]
    public void A_late_joiner_gets_the_objects_that_exist_and_a_leaver_takes_its_own_with_it()
    {
        using var s = new Session(clients: 1);
        // Player ids run 2 for the first client and 3 for the late joiner, so one object belongs
        // to the player who stays and the other to the one who leaves.
        var first = s.Spawn(owner: 2);
        s.Lan.Run(2);
        var late = s.Join();
        Assert.NotNull(Session.Copy(late, first.Identity!.NetId));

        var mine = s.Spawn(owner: 3);
        s.Lan.Run(2);
        int left = 0;
        // Subscribed before Stop so that the event cannot be missed; 0 means that nobody has left
        // yet.
        Session.Net(s.Host).PlayerLeft += id => left = id;
        Session.Net(late).Stop();
        Assert.True(s.Lan.RunUntil(() => left != 0));
        s.Lan.Run(2);
        Assert.Equal(3, left);
        // Destruction may be requested but not yet carried out, so either state counts as removed.
        Assert.True(mine.IsDestroyRequested || !mine.IsAlive);
        Assert.Null(Session.Copy(s.Clients[0], mine.Identity!.NetId));
        Assert.NotNull(Session.Copy(s.Clients[0], first.Identity!.NetId));
    }

    [Fact]
    public void A_clients_input_reaches_the_host_clamped()
    {
        using var s = new Session(clients: 1);
        var client = s.Clients[0];
        // One axis is out of range and the other is not a number: 3 is cut to 1, NaN becomes 0,
        // and the flag passes unchanged.
        Session.Net(client).SetLocalInput(new NetworkInput(new Vector2(3f, float.NaN), true));
        s.Lan.Run(3);
        var input = Session.Net(s.Host).GetInput(Session.Net(client).LocalPlayerId);
        Assert.Equal(new NetworkInput(new Vector2(1f, 0f), true), input);
        // No player has id 42, and asking for its input gives the default value rather than an
        // exception.
        Assert.Equal(default, Session.Net(s.Host).GetInput(42));
    }

    [Fact]
    public void A_mover_is_carried_along_its_path_on_the_client_and_a_jump_is_followed()
    {
        using var s = new Session(clients: 1);
        var template = new SceneObject("Mover");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<RigidBody3D>();
        template.AddComponent<NetworkTransform>();
        Session.Net(s.Clients[0]).RegisterTemplate(template);
        var mover = Session.Net(s.Host).Spawn(template, Vector3.Zero, Quaternion.Identity);
        mover.GetComponent<RigidBody3D>()!.velocity = new Vector3(3f, 0f, 0f);
        // At 3 units a second, 60 frames of 1/60 s carry the mover about 3 units, the middle of
        // the range checked below.
        s.Lan.Run(60);
        var copy = Session.Net(s.Clients[0]).Find(mover.GetComponent<NetworkIdentity>()!.NetId)!.SceneObject;
        Assert.InRange(mover.Transform.Position.X, 2.5f, 3.5f);
        // The copy may trail by 0.15 units, which is 0.05 s or three frames of travel at this
        // speed.
        Assert.InRange(Vector3.Distance(copy.Transform.Position, mover.Transform.Position), 0f, 0.15f);

        // A jump of roughly 9 units. The copy has half a second to catch up and must again be
        // within 0.15 of the mover.
        mover.Transform.Position = new Vector3(-5f, 0f, 4f);
        s.Lan.Run(30);
        Assert.InRange(Vector3.Distance(copy.Transform.Position, mover.Transform.Position), 0f, 0.15f);
    }
}
