/*
 * Checks what SceneObject.SpawnReusable gives back after an earlier reusable copy of the same
 * template was destroyed. Most tests build a template, spawn a copy, step the world, change the
 * copy, destroy it, call Cool, then spawn again and compare the two lives. Small private
 * components each hold one kind of state to restore: plain fields, records and arrays, a private
 * list, or a routine kept across lives. Two tests instead repeat the cycle and count the bytes
 * allocated on this thread.
 */
using System.Collections;
using System.Numerics;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine.Tests.Core;

/// <summary>A reusable spawn of a template after one of its reusable copies was destroyed refills that copy: it must
/// come back as a new copy would (template values, constructor run-time state, set-up calls again, nothing left from
/// its last life) and, once warmed up, without allocating. Every other copy stays destroyed for good.</summary>
public class SpareCopyTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Shot : Component
    {
        public float speed = 1f;
        public SceneObject? trail;
        /// <summary>
        /// Expected to be 1 in each life: a refill puts back the template's 0 before OnCreated adds
        /// one. A 2 would mean the old count leaked through.
        /// </summary>
        public int created;
        [RuntimeOnly] public int started;
        /// <summary>
        /// Private run-time state that no template sets, so it must return to the constructor's 0
        /// before OnStart raises it to 1.
        /// </summary>
        private int _hits;
        public int Hits => _hits;
        public bool tickedByOldRoutine;
        /// <summary>
        /// Turned off by the allocation test, because each Tick call makes a new iterator that
        /// would be counted.
        /// </summary>
        public bool ticks = true;
        public int entered;

        protected internal override void OnCreated()
        {
            created++;
            // Made in code, as effects set up their own parts: comes back as new with the spare.
            if (SceneObject.GetComponent<Spark>() is null) SceneObject.AddComponent<Spark>();
        }

        protected internal override void OnStart()
        {
            started++;
            _hits++;
            if (ticks) StartRoutine(Tick()); // a routine's iterator is the caller's own allocation
        }

        /// <summary>
        /// The flag is set only on the third MoveNext. The refill test looks one step into the new
        /// life, when a fresh routine has not come that far but one carried over from the last life
        /// could have.
        /// </summary>
        private IEnumerator Tick()
        {
            yield return null;
            yield return null;
            tickedByOldRoutine = true;
        }

        protected internal override void OnTriggerBegin(Collider3D other) => entered++;
    }

    /// <summary>A plain record in a field, as play-area bounds are.</summary>
    public sealed class Bounds
    {
        public float min, max = 1f;
    }

    /// <summary>
    /// One field for each shape the copier must write into: a record, an array of numbers, an array
    /// of structs and an array of object references.
    /// </summary>
    private sealed class Path : Component
    {
        public Bounds bounds = new();
        public float[] steps = [1f, 2f];
        public Mark[] marks = [new Mark { at = 1f, count = 2 }]; // structs, as a particle effect's bursts
        public SceneObject[] parts = [];
    }

    public struct Mark
    {
        public float at;
        public int count;
    }

    private sealed class Spark : Component
    {
        public float brightness = 1f;
    }

    /// <summary>
    /// Holds a list that only its constructor makes. A copy carrying one is not refilled, which the
    /// unfit-copy test relies on.
    /// </summary>
    private sealed class Keeper : Component
    {
        private readonly List<int> _own = new();
        public int Count => _own.Count;
    }

    /// <summary>Starts its steps again on each life, on the handle it kept, as a reused ship's dodging does.</summary>
    private sealed class Pulser : Component
    {
        [KeptOnReuse] private Steps? _steps;
        [KeptOnReuse] private Routine? _routine;
        public int pulses;
        public Steps? StepsMade => _steps;
        public Routine? Handle => _routine;

        protected internal override void OnStart()
        {
            // Made in the first life only; later lives find the kept object. Reset must come
            // before StartRoutine, because a life cut short leaves _done part way.
            var steps = _steps ??= new Steps(this);
            steps.Reset();
            // Passing the old handle lets a stopped one be used again, so a new life needs no new
            // Routine. In the first life it is null.
            _routine = StartRoutine(steps, _routine);
        }

        public sealed class Steps(Pulser owner) : IEnumerator
        {
            private int _done;
            public object? Current => null;
            public void Reset() => _done = 0;

            public bool MoveNext()
            {
                // The first call only counts, and the next three each add a pulse. _done goes 1,
                // 2, 3, 4, and the fourth call returns false, so a whole run gives 3 pulses.
                if (_done++ > 0) owner.pulses++;
                return _done < 4;
            }
        }
    }

    /// <summary>
    /// Built with new and not added to the world, so a search for "shot" finds a spawned copy and
    /// not the template.
    /// </summary>
    private static SceneObject ShotTemplate()
    {
        var t = new SceneObject("shot") { Tag = "Shot" };
        t.AddComponent<Shot>().speed = 20f;
        var trail = new SceneObject("trail");
        trail.Transform.SetParent(t.Transform, keepWorld: false);
        trail.Transform.LocalPosition = new Vector3(0, 0, -1);
        // Points at the template's own child; a copy must have this turned into a reference to its
        // own child.
        t.GetComponent<Shot>()!.trail = trail;
        return t;
    }

    // A reusable copy hands back nothing; the tests find it as the game would, by name.
    private SceneObject SpawnReusable(SceneObject template, Vector3 position)
    {
        // The lookup goes by name, so the template's name should belong to one live object only
        // when this is called.
        SceneObject.SpawnReusable(template, position, Quaternion.Identity);
        return _world.FindByName(template.Name)!;
    }

    /// <summary>
    /// Steps three more frames after a Destroy, so the destruction has gone through before the next
    /// spawn. Tests that expect the same object back call this first.
    /// </summary>
    private void Cool()
    {
        for (int i = 0; i < 3; i++) _world.Step(0.02f);
    }

    [Fact]
    public void A_refilled_copy_comes_back_as_a_new_one_would()
    {
        var template = ShotTemplate();
        var first = SpawnReusable(template, new Vector3(1, 2, 3));
        _world.Step(0.02f);
        var shot = first.GetComponent<Shot>()!;
        // From here each line spoils a different kind of state: a template field, a part made in
        // code, the tag and a child's place.
        shot.speed = 99f;
        first.GetComponent<Spark>()!.brightness = 5f;
        first.Tag = "Changed";
        first.Transform.GetChild(0).LocalPosition = Vector3.Zero;
        SceneObject.Destroy(first, 10f); // a timer of this life, which must not reach the next one
        SceneObject.Destroy(first);
        Cool();
        Assert.False(first.IsAlive);

        template.GetComponent<Shot>()!.speed = 30f; // what a new copy would get now
        var again = SpawnReusable(template, new Vector3(4, 5, 6));
        Assert.Same(first, again);
        _world.Step(0.02f);

        var s = again.GetComponent<Shot>()!;
        Assert.True(again.IsAlive);
        Assert.Equal("Shot", again.Tag);
        Assert.Equal(new Vector3(4, 5, 6), again.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -1), again.Transform.GetChild(0).LocalPosition);
        Assert.Same(again.Transform.GetChild(0).SceneObject, s.trail);
        // Speed is the template's current 30, not the first life's 20 or the 99 set in play. The
        // three counters each read 1 because they were cleared and then raised once by this life's
        // set-up calls.
        Assert.Equal((30f, 1, 1, 1), (s.speed, s.created, s.started, s.Hits));
        Assert.False(s.tickedByOldRoutine);
        var sparks = again.GetComponents<Spark>();
        Assert.Single(sparks);
        Assert.Equal(1f, sparks[0].brightness);

        // 600 steps of 0.02 make 12 seconds, enough for the old 10-second timer to have fired.
        for (int i = 0; i < 600; i++) _world.Step(0.02f); // past the old life's ten seconds
        Assert.True(again.IsAlive);
    }

    [Fact]
    public void A_refilled_body_starts_still_and_meets_what_it_already_met_again()
    {
        var template = ShotTemplate();
        template.AddComponent<RigidBody3D>().isKinematic = true;
        template.AddComponent<SphereCollider3D>().radius = 0.5f;
        var zone = SceneObject.Create("zone");
        zone.AddComponent<SphereCollider3D>().isTrigger = true;

        var first = SpawnReusable(template, Vector3.Zero);
        _world.Step(0.02f);
        _world.Step(0.02f);
        Assert.Equal(1, first.GetComponent<Shot>()!.entered);
        // Set just before the end of this life, so a velocity carried over would show in the
        // checks below.
        first.GetComponent<RigidBody3D>()!.velocity = new Vector3(0, 0, 7);
        SceneObject.Destroy(first);
        Cool();

        var again = SpawnReusable(template, Vector3.Zero); // back inside the zone it was in when destroyed
        Assert.Same(first, again);
        _world.Step(0.02f);
        _world.Step(0.02f);
        Assert.Equal(Vector3.Zero, again.GetComponent<RigidBody3D>()!.velocity);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        // A 0 would mean the old overlap was still remembered and no new begin was sent; a 2 would
        // mean the counter was not cleared.
        Assert.Equal(1, again.GetComponent<Shot>()!.entered);
    }

    [Fact]
    public void A_refill_writes_the_template_into_the_arrays_and_records_its_copies_made_and_into_nothing_else()
    {
        var template = ShotTemplate();
        var path = template.AddComponent<Path>();
        path.bounds.max = 5f;
        // Refers to the template's child and to the template itself; in a copy these must become
        // the copy's own child and the copy.
        path.parts = [template.Transform.GetChild(0).SceneObject, template];
        var first = SpawnReusable(template, Vector3.Zero);
        _world.Step(0.02f);
        var p = first.GetComponent<Path>()!;
        // Holds on to the instances of the first life, to tell later which were written into and
        // which were replaced.
        var (bounds, steps, parts) = (p.bounds, p.steps, p.parts);
        p.bounds.max = 9f; // changed in play
        p.steps[0] = 7f;
        var outside = new float[] { 3f, 4f };
        // The same component as p, reached again so that it can be changed after its object is
        // destroyed.
        var copyOfTheNext = first.GetComponent<Path>()!;
        SceneObject.Destroy(first);
        Cool();
        copyOfTheNext.steps = outside; // set by code after its life: the copier did not make it, so it must stay as it is

        var again = SpawnReusable(template, Vector3.Zero);
        Assert.Same(first, again);
        var q = again.GetComponent<Path>()!;
        Assert.Same(bounds, q.bounds);
        Assert.Same(parts, q.parts);
        Assert.Equal((0f, 5f), (q.bounds.min, q.bounds.max));
        Assert.Equal([1f, 2f], q.steps);
        // The field held the outside array at the refill, so the copy gets an array with the
        // template's values that is neither that one nor the first life's.
        Assert.NotSame(steps, q.steps);
        Assert.Equal([3f, 4f], outside);
        Assert.Equal([again.Transform.GetChild(0).SceneObject, again], q.parts);
        Assert.NotSame(template.GetComponent<Path>()!.bounds, q.bounds);
    }

    public static TheoryData<string> OtherCopies => new() { "spawned", "spawned with its own place", "spawned under a parent", "added to the scene" };

    [Theory]
    [MemberData(nameof(OtherCopies))]
    public void Any_other_copy_stays_destroyed_for_good(string made)
    {
        var template = ShotTemplate();
        var holder = SceneObject.Create("holder");
        // The last case is not a copy at all, only an object with the template's name, so a match
        // by name alone would be caught.
        SceneObject copy = made switch
        {
            "spawned" => SceneObject.Spawn(template, Vector3.One, Quaternion.Identity),
            "spawned with its own place" => SceneObject.Spawn(template),
            "spawned under a parent" => SceneObject.Spawn(template, holder.Transform),
            _ => SceneObject.Create("shot"),
        };
        _world.Step(0.02f);
        SceneObject.Destroy(copy);
        Cool();

        // The reusable spawns here are left alive, so no round has a proper spare to take. If the
        // destroyed copy counted as one, it would come back.
        for (int i = 0; i < 3; i++)
        {
            SceneObject.SpawnReusable(template, Vector3.Zero, Quaternion.Identity);
            SceneObject.Spawn(template);
            Cool();
        }
        Assert.False(copy.IsAlive);
    }

    public static TheoryData<string> Unfit => new() { "template's component removed", "child removed", "component with a list of its own" };

    [Theory]
    [MemberData(nameof(Unfit))]
    public void A_copy_that_cannot_be_put_back_stays_destroyed_and_a_new_copy_is_made(string change)
    {
        var template = ShotTemplate();
        // This case changes the template before the spawn; the other two damage the live copy
        // afterwards.
        if (change == "component with a list of its own") template.AddComponent<Keeper>();
        var first = SpawnReusable(template, Vector3.Zero);
        _world.Step(0.02f);
        if (change == "template's component removed") SceneObject.Destroy(first.GetComponent<Shot>()!);
        if (change == "child removed") SceneObject.Destroy(first.Transform.GetChild(0).SceneObject);
        // Lets the removal take effect while the copy is still alive, so it is already incomplete
        // when destroyed.
        _world.Step(0.02f);
        SceneObject.Destroy(first);
        Cool();

        var again = SpawnReusable(template, Vector3.Zero);
        Assert.NotSame(first, again);
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void Spawning_and_destroying_the_same_template_allocates_nothing_once_warm()
    {
        var template = ShotTemplate();
        template.GetComponent<Shot>()!.ticks = false;
        // A reference to the template itself makes each refill redirect a reference as well as
        // copy values.
        template.AddComponent<Path>().parts = [template];
        void Round()
        {
            SceneObject.SpawnReusable(template, Vector3.One, Quaternion.Identity);
            _world.Step(0.02f);
            SceneObject.Destroy(_world.FindByName("shot"));
            Cool();
        }
        // Warm-up: the first rounds make the copy and let lists grow to their lasting size, which
        // would otherwise count as garbage.
        for (int i = 0; i < 50; i++) Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_refilled_copy_keeps_its_kept_fields_and_starts_its_routine_again_on_the_same_handle()
    {
        var template = new SceneObject("pulser");
        template.AddComponent<Pulser>();
        var first = SpawnReusable(template, Vector3.Zero);
        _world.Step(0.02f);
        var p = first.GetComponent<Pulser>()!;
        var (steps, handle) = (p.StepsMade, p.Handle);
        Assert.True(handle!.IsRunning);
        SceneObject.Destroy(first); // mid-routine: its pending wait belongs to the old life
        Cool();
        Assert.False(handle.IsRunning);

        var again = SpawnReusable(template, Vector3.Zero);
        Assert.Same(first, again);
        // Six steps are more than the four MoveNext calls of a run, so the routine has ended by
        // the checks.
        for (int i = 0; i < 6; i++) _world.Step(0.02f);
        var q = again.GetComponent<Pulser>()!;
        Assert.Same(steps, q.StepsMade);
        Assert.Same(handle, q.Handle);
        Assert.Equal(3, q.pulses); // a whole run from the start, none carried over from the last life
        Assert.False(handle.IsRunning);

        // A running handle is never taken over: the call makes a new one.
        var other = new SceneObject("other");
        var c = other.AddComponent<Pulser>();
        _world.AddObject(other);
        _world.Step(0.02f);
        // One step in, the run is not over, so this handle is still in use when it is passed to
        // StartRoutine below.
        var running = c.Handle!;
        Assert.True(running.IsRunning);
        Assert.NotSame(running, c.StartRoutine(new Pulser.Steps(c), running));
    }

    [Fact]
    public void Spawning_and_destroying_a_copy_that_runs_a_kept_routine_allocates_nothing_once_warm()
    {
        var template = new SceneObject("pulser");
        template.AddComponent<Pulser>();
        // The copy is destroyed one step into its run, so each round also stops a routine midway
        // and starts it again on the kept handle. Unlike Shot's Tick, Pulser's iterator is kept,
        // so it can stay on while bytes are counted.
        void Round()
        {
            SceneObject.SpawnReusable(template, Vector3.One, Quaternion.Identity);
            _world.Step(0.02f);
            SceneObject.Destroy(_world.FindByName("pulser"));
            Cool();
        }
        for (int i = 0; i < 50; i++) Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
