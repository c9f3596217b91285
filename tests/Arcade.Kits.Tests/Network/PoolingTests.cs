/*
 * Checks how networked objects marked as pooled are reused on a host and one client. PooledSession
 * joins the client and registers the pooled template with it. The tests then spawn and destroy
 * through the host, step both worlds so the messages arrive, and compare the host's probe with the
 * client's copy, found by net id. CopiedCount tells a woken object from a newly made one.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

public class PoolingTests
{
    private sealed class PooledSession : IDisposable
    {
        /// <summary>
        /// Starts without clients so that the constructor below can join the single client itself
        /// and keep it in Client.
        /// </summary>
        public readonly Session S = new(clients: 0);
        public readonly SceneObject Template = Probe.Template("Pooled", pooled: true);
        public readonly World Client;

        public PooledSession()
        {
            Template.GetComponent<Probe>()!.A = 3;     // the template's own value: every new life starts with it
            Client = S.Join();
            Session.Net(Client).RegisterTemplate(Template);
        }

        public NetworkSystem Host => Session.Net(S.Host);

        /// <summary>
        /// Owner 2 is the player id of the first client to join, so the spawned object belongs to
        /// Client.
        /// </summary>
        public Probe Spawn() => Host.Spawn(Template, new Vector3(4, 0, 1), Quaternion.Identity, ownerId: 2).GetComponent<Probe>()!;

        public Probe? Copy(uint id) => Session.Copy(Client, id);

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void A_removed_pooled_object_sleeps_and_is_woken_for_the_next_spawn_with_a_new_id_and_fresh_values_on_every_side()
    {
        using var p = new PooledSession();
        var first = p.Spawn();
        first.A = 8;
        first.B = 5;
        first.SceneObject.Name = "Rock 7";
        p.S.Lan.Run(3);
        uint firstId = first.Identity!.NetId;
        // The copy is fetched while its id is still known; after the removal Find returns null for
        // it, and only this reference can show that the copy lives on.
        var firstCopy = p.Copy(firstId)!;
        Assert.Equal((8, 5, "Rock 7"), (firstCopy.A, firstCopy.B, firstCopy.Name));

        p.Host.Destroy(first.SceneObject, withEffect: true);
        p.S.Lan.Run(3);
        Assert.True(firstCopy.DestroyedWithEffect);
        // The same must hold on both sides: the object stays alive but inactive, and the network
        // system no longer counts it or finds it by its old id.
        foreach (var (world, probe) in new[] { (p.S.Host, first), (p.Client, firstCopy) })
        {
            Assert.True(probe.IsAlive);                     // asleep, not destroyed
            Assert.False(probe.SceneObject.ActiveSelf);
            Assert.False(probe.Identity!.IsSpawned);
            Assert.Equal(0, Session.Net(world).ObjectCount);
            Assert.Null(Session.Net(world).Find(firstId));
        }

        var second = p.Spawn();
        p.S.Lan.Run(3);
        Assert.Same(first, second);
        uint secondId = second.Identity!.NetId;
        Assert.NotEqual(firstId, secondId);
        var secondCopy = p.Copy(secondId)!;
        Assert.Same(firstCopy, secondCopy);                 // the client woke its own sleeping copy
        foreach (var probe in new[] { second, secondCopy })
        {
            Assert.True(probe.SceneObject.ActiveInHierarchy);
            // The first life left A = 8, B = 5 and the name "Rock 7". The second shows the
            // template's 3, 0 and "Pooled", with one wake counted and the effect flag cleared by
            // OnNetworkReset.
            Assert.Equal((3, 0, "Pooled", 2, 1, false), (probe.A, probe.B, probe.Name, probe.OwnerId, probe.Wakes, probe.DestroyedWithEffect));
            Assert.Equal(new Vector3(4, 0, 1), probe.Transform.Position);
        }
        // Two spawns but one object made: the count would be 2 if the second spawn had not found
        // the sleeper.
        Assert.Equal(1, p.Host.CopiedCount);
        Assert.Equal(1, Session.Net(p.Client).CopiedCount);

        // Values set in the new life travel as usual.
        second.B = 6;
        p.S.Lan.Run(3);
        Assert.Equal(6, secondCopy.B);
    }

    [Fact]
    public void A_timed_removal_of_one_life_does_not_end_the_next()
    {
        using var p = new PooledSession();
        var first = p.Spawn();
        // Half a second is 30 frames of 1/60 s, so this removal is still pending when the object
        // is destroyed early and reused.
        p.Host.Destroy(first.SceneObject, 0.5f);
        p.S.Lan.Run(2);
        p.Host.Destroy(first.SceneObject, withEffect: false);     // gone early, by a hit
        var second = p.Spawn();
        Assert.Same(first, second);
        // 60 frames are a full second, well past the moment when the first life's timer would have
        // fired.
        p.S.Lan.Run(60);
        Assert.True(second.Identity!.IsSpawned);
        Assert.NotNull(p.Copy(second.Identity.NetId));

        p.Host.Destroy(second.SceneObject, 0.5f);
        // 25 frames are about 0.42 s, short of the delay; the 10 after them bring it to about 0.58
        // s, past it.
        p.S.Lan.Run(25);
        Assert.True(second.Identity.IsSpawned);
        p.S.Lan.Run(10);
        Assert.False(second.Identity.IsSpawned);
        Assert.Equal(0, Session.Net(p.Client).ObjectCount);
    }

    [Fact]
    public void Sleeping_copies_go_with_their_scene_and_a_spawn_in_the_next_one_makes_a_new_copy_on_every_side()
    {
        using var p = new PooledSession();
        // Both worlds need the same scene names, because the client follows the host's LoadScene.
        foreach (var w in new[] { p.S.Host, p.Client })
            w.Scenes.SetBuildList(new[] { new SceneEntry("Field", (_, _) => { }), new SceneEntry("Next", (_, _) => { }) });
        p.Host.LoadScene("Field");
        p.S.Lan.Run(3);
        var first = p.Spawn();
        p.S.Lan.Run(3);
        var firstCopy = p.Copy(first.Identity!.NetId)!;
        p.Host.Destroy(first.SceneObject, withEffect: false);
        p.S.Lan.Run(3);

        p.Host.LoadScene("Next");
        Assert.True(p.S.Lan.RunUntil(() => p.Client.Scenes.Active?.Name == "Next"));
        p.S.Lan.Run(2);
        // Both sleepers belonged to the scene that was left, so they are truly destroyed here and
        // cannot be woken again.
        Assert.False(first.IsAlive);
        Assert.False(firstCopy.IsAlive);
        var second = p.Spawn();
        p.S.Lan.Run(3);
        Assert.True(second.Identity!.IsSpawned && second.SceneObject.ActiveInHierarchy);
        Assert.NotNull(p.Copy(second.Identity.NetId));
        // The count covers objects made over the whole session, one in each scene, not those alive
        // now.
        Assert.Equal(2, p.Host.CopiedCount);
        Assert.Equal(2, Session.Net(p.Client).CopiedCount);
    }
}
