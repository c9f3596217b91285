/*
 * Checks how scene objects end, how they are copied and how they are found. Each test works on the
 * World made in the _world field: the static calls on SceneObject and Find take no world, and
 * _world.Step moves frames and game time forward. Holder carries one field for each kind of data
 * that a copy must treat differently, and the spawn test compares those fields between template
 * and copies. Destruction happens at the end of a step, so the tests look at objects both before
 * and after stepping.
 */
using System.Numerics;
using Arcade.Engine;

namespace Arcade.Engine.Tests.Core;

public class DestructionAndSpawnTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The public fields cover references into the copied tree, a list with an outside reference, a
    /// plain value and a nested data object. The RuntimeOnly field and the private field are the
    /// two that a copy must not take over.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? other;
        public Transform? muzzle;
        public Holder? peer;
        public Holder[] peers = Array.Empty<Holder>();
        public List<SceneObject> outside = new();
        public int score = 7;
        public Bounds bounds = new();
        [RuntimeOnly] public int runtime;
        private int _hidden = 3;
        public int Hidden => _hidden;
        public void SetHidden(int v) => _hidden = v;
    }

    public sealed class Bounds
    {
        public float xMin = -1, xMax = 1;
    }

    [Fact]
    public void A_destroyed_object_keeps_its_tag_until_the_end_of_the_frame_and_a_delayed_destroy_waits_in_game_time()
    {
        var obj = SceneObject.Create("asteroid");
        obj.Tag = "Enemy";
        SceneObject.Destroy(obj);
        Assert.True(obj.IsDestroyRequested);
        Assert.Equal("Enemy", obj.Tag);
        Assert.True(obj.Exists());
        // Searches skip the object as soon as its destruction is requested, although it still
        // exists and keeps its tag until the step ends.
        Assert.Null(_world.FindWithTag("Enemy"));
        _world.Step(0.02f);
        Assert.False(obj.Exists());

        var later = SceneObject.Create("later");
        SceneObject.Destroy(later, 0.5f);
        // 24 steps of 0.02 make 0.48 s, just short of the 0.5 s delay.
        for (int i = 0; i < 24; i++) _world.Step(0.02f);
        Assert.True(later.Exists());
        _world.TimeState.Scale = 0f;
        // These 50 steps would add a full second in real time, but at scale 0 no game time passes.
        for (int i = 0; i < 50; i++) _world.Step(0.02f);
        Assert.True(later.Exists());
        _world.TimeState.Scale = 1f;
        _world.Step(0.02f);
        // The second step brings game time to 0.52 s, so the result does not hang on rounding at
        // exactly 0.5.
        _world.Step(0.02f);
        Assert.False(later.Exists());
    }

    [Fact]
    public void Spawning_copies_the_tree_and_remaps_references_that_point_inside_it()
    {
        var outsider = SceneObject.Create("outsider");
        // Made with new instead of Create, so it stays a template outside the world and serves
        // only as the source for Spawn.
        var template = new SceneObject("ship") { Tag = "Player" };
        var muzzle = new SceneObject("muzzle");
        muzzle.Transform.SetParent(template.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        var a = (Holder)template.AddComponent(new Holder());
        var b = (Holder)muzzle.AddComponent(new Holder());
        a.other = muzzle;
        a.muzzle = muzzle.Transform;
        a.peer = b;
        a.peers = new[] { a, b };
        a.outside.Add(outsider);
        a.score = 42;
        a.bounds.xMax = 6;
        a.runtime = 99;
        a.SetHidden(5);

        var copy1 = SceneObject.Spawn(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var copy2 = SceneObject.Spawn(template, new Vector3(20, 0, 0), Quaternion.Identity);
        foreach (var copy in new[] { copy1, copy2 })
        {
            var ca = copy.GetComponent<Holder>()!;
            var cm = copy.Transform.Find("muzzle")!;
            Assert.Equal("Player", copy.Tag);
            Assert.Same(cm.SceneObject, ca.other);
            Assert.Same(cm, ca.muzzle);
            Assert.Same(cm.SceneObject.GetComponent<Holder>(), ca.peer);
            // The template's array { a, b } must become the copy's own pair, in the same order.
            Assert.Equal(new[] { ca, ca.peer }, ca.peers);
            Assert.Same(outsider, Assert.Single(ca.outside));
            // The list itself is new, while the outsider in it is shared because it lies outside
            // the copied tree.
            Assert.NotSame(a.outside, ca.outside);
            Assert.Equal(42, ca.score);
            Assert.Equal(6, ca.bounds.xMax);
            Assert.NotSame(a.bounds, ca.bounds);
            Assert.Equal(0, ca.runtime);
            // The template holds 5 here; the copy shows the field's initial value of 3, so private
            // state was not carried over.
            Assert.Equal(3, ca.Hidden);
            Assert.Equal(copy.Transform.Position.X + 0, cm.Position.X);
            Assert.Equal(1, cm.Position.Z, 5);
        }
        // Each copy gets its own inner components; sharing them would let one ship change another.
        Assert.NotSame(copy1.GetComponent<Holder>()!.peer, copy2.GetComponent<Holder>()!.peer);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void A_copy_of_an_inactive_object_is_inactive_and_spawning_under_a_parent_keeps_the_world_pose()
    {
        var hidden = SceneObject.Create("hidden");
        hidden.SetActive(false);
        Assert.False(SceneObject.Spawn(hidden).ActiveSelf);

        var parent = SceneObject.Create("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        var template = new SceneObject("t");
        // Position and rotation are world values even with a parent. Under this parent, at x = 5
        // and turned by 90, the copy's local position has to come out as about (-3, 2, -4).
        var copy = SceneObject.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-5f);
        Assert.True(Rotations.Angle(Quaternion.Identity, copy.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Finding_sees_only_active_objects_in_creation_order()
    {
        var a = SceneObject.Create("a"); a.Tag = "Enemy";
        var b = SceneObject.Create("b"); b.Tag = "Enemy";
        var c = SceneObject.Create("c"); c.Tag = "Enemy"; c.SetActive(false);
        var canvas = SceneObject.Create("Canvas");
        SceneObject.Create("Score", canvas.Transform);
        Assert.Same(a, Find.WithTag("Enemy"));
        Assert.Equal(new[] { a, b }, Find.AllWithTag("Enemy"));
        Assert.Null(Find.ByName("c"));
        // A path with a slash walks from parent to child by name.
        Assert.Equal("Score", Find.ByName("Canvas/Score")!.Name);
        canvas.AddComponent<Holder>();
        Assert.NotNull(Find.Component<Holder>());
    }

    [Fact]
    public void Objects_of_a_disposed_world_answer_as_missing()
    {
        var obj = SceneObject.Create("survivor");
        var holder = obj.AddComponent<Holder>();
        // The fixture's Dispose runs after the test as well, so World.Dispose has to accept a
        // second call.
        _world.Dispose();
        Assert.False(obj.Exists());
        Assert.False(holder.Exists());
    }
}
