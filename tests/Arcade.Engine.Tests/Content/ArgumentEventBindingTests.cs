/*
 * Checks how BoundEvent passes its arguments on to targets bound by name and to listeners added in
 * code. Most tests write a small content folder through Library, load its one scene through
 * Loaded, raise the events on Hero's Health and read what Watcher recorded. The others build
 * events in code and need no files. Between them they pin down call order, the messages for
 * operations that do not fit, what happens when targets throw or vanish, and that raising does not
 * allocate once warmed up.
 */
using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Content;

/// <summary>Events that pass one or two arguments (who dealt damage, who took it), bound in scene files and in code.</summary>
public sealed class ArgumentEventBindingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each test a folder
    /// of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-argument-events-" + Guid.NewGuid().ToString("N"));

    public sealed class Dealer : Component;

    /// <summary>
    /// One event of each arity, so that both forms of BoundEvent are covered.
    /// </summary>
    public sealed class Health : Component
    {
        public BoundEvent<Dealer, Health> onDamage = new();
        public BoundEvent<Health> onSet = new();
    }

    /// <summary>
    /// The target of the bindings. Its operations differ in their parameters: exact types, base
    /// types, none, a fixed number, only one of the two, and the wrong order.
    /// </summary>
    public sealed class Watcher : Component
    {
        public readonly List<string> calls = new();
        public void Hurt(Dealer d, Health h) => calls.Add($"Hurt {d.SceneObject.Name} {h.SceneObject.Name}");
        public void Loose(Component a, Component b) => calls.Add($"Loose {a.GetType().Name} {b.GetType().Name}");
        public void Ping() => calls.Add("Ping");
        public void Count(int n) => calls.Add($"Count {n}");
        public void Show(Health h) => calls.Add($"Show {h.SceneObject.Name}");
        public void Backwards(Health h, Dealer d) => calls.Add("Backwards");
        public void Boom(Dealer d, Health h) => throw new InvalidOperationException("boom");
        /// <summary>
        /// The allocation tests count with this number instead of the list, because building
        /// strings and growing a list would allocate by themselves.
        /// </summary>
        public int total;
        public void Add(int n) => total += n;
        public void Tally(Dealer d, Health h) => total += 10;
    }

    public void Dispose()
    {
        // The folder exists only if the test called Library, and some tests do not.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Both parameters are raw JSON arrays, pasted in as the values of Health's two event fields.
    /// The bindings name Watcher by its object name, its component type and its operation.
    /// </summary>
    private ContentLibrary Library(string damageTargets, string setTargets = "[]")
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "build.json"), """{ "scenes": [ { "name": "Arena", "file": "scenes/Arena.json" } ] }""");
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as text.
        File.WriteAllText(Path.Combine(_dir, "scenes", "Arena.json"), $$"""
        {
          "objects": [
            { "name": "Watcher", "components": [ { "type": "Watcher" } ] },
            { "name": "Spikes", "components": [ { "type": "Dealer" } ] },
            { "name": "Hero", "components": [ { "type": "Health",
                "onDamage": {{damageTargets}},
                "onSet": {{setTargets}} } ] }
          ]
        }
        """);
        // The scene names its components by plain type name, so this assembly's component types
        // are registered before the library is used.
        ComponentTypes.Register(typeof(Watcher).Assembly);
        return new ContentLibrary(_dir);
    }

    /// <summary>
    /// Scenes and Find are static and are handed no world, so callers create theirs first. Index 0
    /// is the only scene in build.json, and one step runs before the objects are looked up.
    /// </summary>
    private static (Health, Dealer, Watcher) Loaded(World world, ContentLibrary library)
    {
        library.RegisterWith(world);
        Scenes.Load(0);
        world.Step(0.02f);
        return (Find.ByName("Hero")!.GetComponent<Health>()!, Find.ByName("Spikes")!.GetComponent<Dealer>()!, Find.ByName("Watcher")!.GetComponent<Watcher>()!);
    }

    /// <summary>
    /// The argument is a raw JSON tail that brings its own comma: passing ', "argument": 3' with
    /// Count ends the object in "operation": "Count", "argument": 3 }.
    /// </summary>
    private static string Target(string operation, string argument = "")
        => $$"""{ "target": "Watcher", "component": "Watcher", "operation": "{{operation}}"{{argument}} }""";

    /// <summary>
    /// Bindings run in the order of the file, and the code listener comes last. Loose shows that
    /// parameters of a base type fit, Ping that an operation may ignore the arguments, and Count
    /// that it gets the binding's own 3 instead of what the event passes.
    /// </summary>
    [Fact]
    public void Bound_operations_get_the_arguments_they_take_then_code_listeners_run()
    {
        using var world = new World();
        var library = Library(
            $"[ {Target("Hurt")}, {Target("Loose")}, {Target("Ping")}, {Target("Count", ", \"argument\": 3")} ]",
            $"[ {Target("Show")}, {Target("Ping")} ]");
        Assert.Empty(library.SceneErrors("scenes/Arena.json"));
        var (health, dealer, watcher) = Loaded(world, library);
        health.onDamage.AddListener((d, h) => watcher.calls.Add($"code {d.SceneObject.Name} {h.SceneObject.Name}"));

        health.onDamage.Invoke(dealer, health);
        health.onSet.Invoke(health);

        Assert.Equal(new[] { "Hurt Spikes Hero", "Loose Dealer Health", "Ping", "Count 3", "code Spikes Hero", "Show Hero", "Ping" }, watcher.calls);
    }

    /// <summary>
    /// The hint about giving an "argument" appears only for operations with a single parameter,
    /// Show and Count, since a binding can supply just one value.
    /// </summary>
    [Theory]
    [InlineData("onDamage", "Backwards", "'Watcher.Backwards' takes (Health, Dealer) but this event passes (Dealer, Health); bind an operation taking those, or none")]
    [InlineData("onDamage", "Show", "'Watcher.Show' takes (Health) but this event passes (Dealer, Health); bind an operation taking those, or none, or give \"argument\"")]
    [InlineData("onSet", "Hurt", "'Watcher.Hurt' takes (Dealer, Health) but this event passes (Health); bind an operation taking those, or none")]
    [InlineData("onSet", "Count", "'Watcher.Count' takes (Int32) but this event passes (Health); bind an operation taking those, or none, or give \"argument\"")]
    public void An_operation_whose_parameters_do_not_fit_the_event_is_an_error_naming_file_object_and_field(string field, string operation, string reason)
    {
        // The other field stays an empty array, so the single error can only come from the field
        // under test.
        var library = field == "onDamage" ? Library($"[ {Target(operation)} ]") : Library("[]", $"[ {Target(operation)} ]");
        var error = Assert.Single(library.SceneErrors("scenes/Arena.json"));
        // Cuts off the file and position in front of " object", so the rest can be compared
        // exactly. The file name is checked separately below.
        Assert.Equal($"object 'Hero', component 'Health', field '{field}[0]': {reason}", error.ToString()[(error.ToString().IndexOf(" object", StringComparison.Ordinal) + 1)..]);
        Assert.StartsWith("scenes/Arena.json:", error.ToString());
    }

    /// <summary>
    /// Two raises give two Pings and two error entries, so a throwing target is called and reported
    /// again each time. The search for lower-case "boom" matches the exception's message, not the
    /// operation name Boom.
    /// </summary>
    [Fact]
    public void A_throwing_target_is_reported_and_the_others_still_run()
    {
        using var world = new World();
        var (health, dealer, watcher) = Loaded(world, Library($"[ {Target("Boom")}, {Target("Ping")} ]"));
        health.onDamage.Invoke(dealer, health);
        health.onDamage.Invoke(dealer, health);

        Assert.Equal(new[] { "Ping", "Ping" }, watcher.calls);
        Assert.Equal(2, world.LogBook.Memory.OfLevel(LogLevel.Error).Count(l => l.Text.Contains("boom")));
    }

    /// <summary>
    /// Here the whole object is destroyed. Two raises leave a single entry, unlike a throwing
    /// target, which is reported on each raise.
    /// </summary>
    [Fact]
    public void A_target_destroyed_later_is_reported_once_and_skipped()
    {
        using var world = new World();
        var (health, dealer, watcher) = Loaded(world, Library($"[ {Target("Hurt")} ]"));
        SceneObject.Destroy(watcher.SceneObject);
        world.Step(0.02f);
        health.onDamage.Invoke(dealer, health);
        health.onDamage.Invoke(dealer, health);

        Assert.Single(world.LogBook.Memory.OfLevel(LogLevel.Error), l => l.Text == "Event target for 'Watcher.Hurt' is missing.");
    }

    /// <summary>
    /// Only the component is destroyed, so the object is still there to be searched again. The
    /// first raise logs the error and the second reaches the new Watcher, which shows that a failed
    /// look-up is not kept as final.
    /// </summary>
    [Fact]
    public void A_target_component_added_after_a_failed_call_is_found_on_the_next()
    {
        using var world = new World();
        var (health, dealer, watcher) = Loaded(world, Library($"[ {Target("Hurt")} ]"));
        var obj = watcher.SceneObject;
        SceneObject.Destroy(watcher);
        world.Step(0.02f);
        health.onDamage.Invoke(dealer, health);
        var fresh = obj.AddComponent<Watcher>();
        health.onDamage.Invoke(dealer, health);

        Assert.Equal(new[] { "Hurt Spikes Hero" }, fresh.calls);
        Assert.Single(world.LogBook.Memory.OfLevel(LogLevel.Error), l => l.Text == "'Watcher' has no operation 'Watcher.Hurt' to call.");
    }

    [Fact]
    public void A_listener_that_removes_itself_or_adds_another_does_not_disturb_the_call_in_progress()
    {
        var e = new BoundEvent<int, string>();
        var seen = new List<string>();
        Action<int, string>? first = null;
        // The variable is declared before the lambda so that the lambda can name itself when it
        // removes itself.
        first = (n, s) => { seen.Add($"first {n}{s}"); e.RemoveListener(first!); e.AddListener((m, t) => seen.Add($"late {m}{t}")); };
        e.AddListener(first);
        e.AddListener((n, s) => seen.Add($"second {n}{s}"));

        e.Invoke(1, "a");
        e.Invoke(2, "b");

        // In the first raise "second" still runs and "late" does not, so changes made during a
        // call count from the next one. The count is 2 at the end: one listener left and one
        // joined.
        Assert.Equal(new[] { "first 1a", "second 1a", "second 2b", "late 2b" }, seen);
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void Raising_a_bound_event_allocates_nothing_once_its_targets_are_resolved()
    {
        using var world = new World();
        var (health, dealer, watcher) = Loaded(world, Library($"[ {Target("Tally")}, {Target("Add", ", \"argument\": 3")} ]", $"[ {Target("Add", ", \"argument\": 1")} ]"));
        int heard = 0;
        health.onDamage.AddListener((_, _) => heard++);
        // One raise of each event before measuring, so that resolving the targets and other
        // first-time work is not counted.
        health.onDamage.Invoke(dealer, health);
        health.onSet.Invoke(health);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            health.onDamage.Invoke(dealer, health);
            health.onSet.Invoke(health);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(101, heard);
        // Each round adds 10 from Tally, 3 from the bound Add on onDamage and 1 from the one on
        // onSet, so 14. The warm-up and 100 loops make 101 rounds, 1414 in all.
        Assert.Equal(101 * 14, watcher.total);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Unlike the test above, the measured raise is the first one of its event, so it includes
    /// resolving both bindings. Two earlier copies have taken on the one-time costs.
    /// </summary>
    [Fact]
    public void A_copy_s_binding_resolves_on_its_first_raise_without_allocating_once_one_of_its_kind_has()
    {
        using var world = new World();
        var dealer = world.AddObject(new SceneObject("dealer")).AddComponent<Dealer>();
        var health = world.AddObject(new SceneObject("health")).AddComponent<Health>();
        // As each copy of a pooled enemy has its own bindings to its own components.
        (BoundEvent<Dealer, Health> Event, Watcher Watcher) Copy()
        {
            var o = world.AddObject(new SceneObject("watcher"));
            var w = o.AddComponent<Watcher>();
            var e = new BoundEvent<Dealer, Health>();
            e.bindings.Add(new EventBinding { target = o, component = "Watcher", operation = "Tally" });
            e.bindings.Add(new EventBinding { target = o, component = "Watcher", operation = "Add", argument = 3 });
            return (e, w);
        }
        var first = Copy();
        first.Event.Invoke(dealer, health);
        Copy().Event.Invoke(dealer, health); // the runtime sets up its key comparers on the first look-up that finds one
        // Built before the measurement starts, because creating the object, component and bindings
        // does allocate.
        var second = Copy();

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Event.Invoke(dealer, health);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each was raised once: 10 from Tally and 3 from Add. It also shows that each copy's
        // bindings reached its own Watcher and not the other's.
        Assert.Equal((13, 13), (first.Watcher.total, second.Watcher.total));
        Assert.Equal(0, allocated);
    }
}
