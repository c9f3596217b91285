/*
 * Checks when component hooks run and in what order. Probe writes each hook it receives as
 * "label:hook" into one static journal; a test sets Probe.NextLabel, adds the component, steps the
 * world and compares the journal. Clearing the journal between phases limits a comparison to what
 * happened since. Small private components create, throw or disable things in the middle of a
 * frame, to show that the frame carries on correctly.
 */
using Arcade.Engine;

namespace Arcade.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly World _world = new();

    /// <summary>
    /// The journal is static and outlives the test object, so entries of an earlier test must be
    /// dropped first.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each label is set right before AddComponent because the probe reads it while it is being
    /// constructed. The parent's probe is added first, which fixes the P-before-C order the test
    /// expects.
    /// </summary>
    private static (SceneObject Parent, SceneObject Child) Tree()
    {
        var parent = SceneObject.Create("parent");
        { Probe.NextLabel = "P"; parent.AddComponent<Probe>(); }
        var child = SceneObject.Create("child", parent.Transform);
        { Probe.NextLabel = "C"; child.AddComponent<Probe>(); }
        return (parent, child);
    }

    [Fact]
    public void A_small_tree_goes_through_every_hook_in_frame_order()
    {
        var (parent, child) = Tree();
        Assert.Equal(new[] { "P:created", "P:enabled", "C:created", "C:enabled" }, Probe.Journal);

        Probe.Journal.Clear();
        _world.Step(0.02f);
        // Each phase runs through the whole tree before the next one begins: both starts, then
        // both physics steps, and so on.
        Assert.Equal(new[] { "P:start", "C:start", "P:step", "C:step", "P:update", "C:update", "P:late", "C:late" }, Probe.Journal);

        Probe.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "P:disabled", "C:disabled" }, Probe.Journal);
        Probe.Journal.Clear();
        _world.Step(0.02f);
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "P:enabled", "C:enabled" }, Probe.Journal);

        Probe.Journal.Clear();
        SceneObject.Destroy(parent);
        Assert.Empty(Probe.Journal);
        Assert.True(parent.IsAlive);
        _world.Step(0.02f);
        // The requested destruction lets the frame finish first. Disabling goes from parent to
        // child but destroying from child to parent, so a child is gone before its parent. No
        // start appears, because reactivation does not repeat it.
        Assert.Equal(new[] { "P:step", "C:step", "P:update", "C:update", "P:late", "C:late", "P:disabled", "C:disabled", "C:destroyed", "P:destroyed" }, Probe.Journal);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
    }

    [Fact]
    public void An_inactive_object_is_set_up_only_when_first_activated_and_a_disabled_component_starts_when_enabled()
    {
        var obj = new SceneObject("late");
        // Deactivated before the probe is added, so not even the created hook runs until the first
        // activation.
        obj.SetActive(false);
        { Probe.NextLabel = "L"; obj.AddComponent<Probe>(); }
        _world.AddObject(obj);
        _world.Step(0.02f);
        Assert.Empty(Probe.Journal);

        obj.SetActive(true);
        var probe = obj.GetComponent<Probe>()!;
        // Disabled before any step has run, so the start hook is still owed and comes only after
        // the component is enabled again.
        probe.Enabled = false;
        Assert.Equal(new[] { "L:created", "L:enabled", "L:disabled" }, Probe.Journal);
        Probe.Journal.Clear();
        _world.Step(0.02f);
        Assert.Empty(Probe.Journal);

        probe.Enabled = true;
        _world.Step(0.02f);
        Assert.Equal(new[] { "L:enabled", "L:start", "L:step", "L:update", "L:late" }, Probe.Journal);
    }

    private sealed class Spawner : Component
    {
        public SceneObject? spawned;
        protected internal override void OnUpdate()
        {
            // Later frames must not spawn again, or the second frame's journal would hold a second
            // object's set-up.
            if (spawned is not null) return;
            spawned = SceneObject.Create("spawned");
            { Probe.NextLabel = "S"; spawned.AddComponent<Probe>(); }
        }
    }

    [Fact]
    public void A_component_added_during_a_frame_update_gets_its_start_before_its_first_update_on_the_next_frame()
    {
        SceneObject.Create("spawner").AddComponent<Spawner>();
        _world.Step(0.02f);
        // Set-up runs inside AddComponent, but the new probe gets no update or late update in the
        // frame that created it.
        Assert.Equal(new[] { "S:created", "S:enabled" }, Probe.Journal);
        Probe.Journal.Clear();
        _world.Step(0.02f);
        Assert.Equal(new[] { "S:start", "S:step", "S:update", "S:late" }, Probe.Journal);
    }

    /// <summary>
    /// Inherits the hooks of Probe, so only the call order differs.
    /// </summary>
    [CallOrder(-5)]
    private sealed class Early : Probe;

    [Fact]
    public void Call_order_puts_a_type_before_components_created_earlier()
    {
        { Probe.NextLabel = "A"; SceneObject.Create("a").AddComponent<Probe>(); }
        { Probe.NextLabel = "B"; SceneObject.Create("b").AddComponent<Early>(); }
        Probe.Journal.Clear();
        _world.Step(0.02f);
        // B was created second yet starts first: its order of -5 comes before that of a type
        // without the attribute.
        Assert.Equal(new[] { "B:start", "A:start" }, Probe.Journal.Take(2));
    }

    private sealed class Thrower : Component
    {
        public int updates;
        protected internal override void OnUpdate()
        {
            // Counted before the throw, so the count shows how often the hook was entered.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_once_per_call_and_the_frame_goes_on()
    {
        var bad = SceneObject.Create("bad").AddComponent<Thrower>();
        { Probe.NextLabel = "G"; SceneObject.Create("good").AddComponent<Probe>(); }
        _world.Step(0.02f);
        Assert.Contains("G:update", Probe.Journal);
        var error = Assert.Single(_world.LogBook.Memory.OfLevel(LogLevel.Error));
        Assert.Contains("'bad'", error.Text);
        Assert.Contains("Thrower", error.Text);
        Assert.Contains("InvalidOperationException", error.Text);
        Assert.Contains("boom", error.Text);
        _world.Step(0.02f);
        // One failure does not switch the component off; it is called again in the next frame.
        Assert.Equal(2, bad.updates);
    }

    [Fact]
    public void Removing_components_during_a_callback_is_safe()
    {
        // ToList creates the objects once; a lazy sequence would create new ones at each
        // enumeration.
        var objs = Enumerable.Range(0, 5).Select(i => SceneObject.Create("o" + i)).ToList();
        foreach (var o in objs) { Probe.NextLabel = o.Name; o.AddComponent<Probe>(); }
        var killer = objs[0].AddComponent<KillOthers>();
        killer.victims = objs.Skip(1).ToList();
        _world.Step(0.02f);
        _world.Step(0.02f);
        Probe.Journal.Clear();
        _world.Step(0.02f);
        // The victims are disabled while the update pass is running, and by this frame only o0 may
        // still receive hooks.
        Assert.Equal(new[] { "o0:step", "o0:update", "o0:late" }, Probe.Journal);
    }

    private sealed class KillOthers : Component
    {
        public List<SceneObject> victims = new();
        protected internal override void OnUpdate()
        {
            foreach (var v in victims) v.GetComponent<Probe>()!.Enabled = false;
        }
    }
}
