/*
 * Loads valid fixture scenes and templates and checks the objects that come out: their values,
 * their references, and the order of their set-up calls. The constructor registers a library, with
 * a resolver for the recipe "Star", in a fresh world; LoadRoots then loads a scene by name, steps
 * the world and returns the root objects. The tests separate what copies must own, such as lists
 * and internal references, from what they share, such as stored templates and assets. The
 * component types come from ContentParts.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;
using static Arcade.Engine.Tests.Content.ContentParts;

namespace Arcade.Engine.Tests.Content;

public sealed class ContentLoadingTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Kept in a field so that a test can compare a loaded sprite with the very instance the
    /// resolver hands out.
    /// </summary>
    private readonly StarRecipes _recipes = new();
    private readonly ContentLibrary _library;

    public ContentLoadingTests()
    {
        var assets = new AssetRegistry();
        assets.Add(_recipes);
        _library = new ContentLibrary(FixturePaths.Content, assets);
        _library.RegisterWith(_world);
        // The call list is static and outlives a test, so entries from an earlier one would
        // otherwise show up in the order test.
        Journal.Calls.Clear();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The step between the load and the reading of the active scene is needed: callers must get
    /// the roots of the scene they asked for. Roots come in file order, which lets the tests pick
    /// them by index.
    /// </summary>
    private List<SceneObject> LoadRoots(string scene)
    {
        Scenes.Load(scene);
        _world.Step(0.02f);
        var roots = new List<SceneObject>();
        _world.Scenes.Active!.GetRootObjects(roots);
        return roots;
    }

    /// <summary>
    /// Takes a path relative to the object. A wrong path ends in a NullReferenceException, since
    /// the null-forgiving operator checks nothing at run time.
    /// </summary>
    private static SceneObject Child(SceneObject o, string path) => o.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// Compares by angle with a small tolerance, because turning Euler degrees into a quaternion
    /// rounds and an exact comparison could fail.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) => Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"{expected} vs {actual}");

    [Fact]
    public void A_scene_file_loads_to_its_object_tree_with_every_kind_of_value()
    {
        var roots = LoadRoots("Level");
        Assert.Equal(new[] { "Canvas", "Turret", "Wingman", "Radar" }, roots.Select(r => r.Name));
        Assert.Empty(_world.LogBook.Memory.OfLevel(LogLevel.Error));
        var (canvas, turret) = (roots[0], roots[1]);

        Assert.Equal(5, canvas.Layer);
        Assert.Equal("Untagged", canvas.Tag);
        Assert.Equal(new[] { "Score", "Hidden" }, canvas.Transform.Children.Select(c => c.SceneObject.Name));
        var score = Child(canvas, "Score");
        Assert.Equal("Score", score.Tag);
        Assert.False(Child(canvas, "Hidden").ActiveSelf);
        Assert.Equal(Mode.Auto, Child(canvas, "Hidden").GetComponent<Lamp>()!.type);
        // Score stays active beside its inactive sibling Hidden, so switching one child off does
        // not spread to the others.
        Assert.True(score.ActiveInHierarchy);

        Assert.Equal("Player", turret.Tag);
        Assert.Equal(new Vector3(1, 2, 3), turret.Transform.LocalPosition);
        Near(Rotations.FromEuler(0, 90, 0), turret.Transform.LocalRotation);
        Assert.Equal(new Vector3(2), turret.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 0, 2), Child(turret, "Muzzle").Transform.LocalPosition);

        var g = turret.GetComponent<Gunner>()!;
        Assert.Equal(7, g.ammo);                      // not in the file: the constructor's value
        Assert.Equal(2f, g.rate);
        Assert.Equal("main gun", g.title);
        Assert.Equal(Mode.Burst, g.mode);
        Assert.Equal(new Vector3(0.5f, 0, -1), g.offset);
        Assert.Equal(new Vector2(1, 4), g.range);
        Near(Rotations.FromEuler(0, 0, 90), g.aim);
        // Color holds channels from 0 to 1, so an alpha of 128 out of 255 becomes about 0.502,
        // while the Color32 below keeps its bytes.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.tint);
        Assert.Equal(new Color32(255, 128, 0, 255), g.flash);
        Assert.Same(Child(turret, "Muzzle"), g.muzzle);
        Assert.Same(canvas.Transform, g.pivot);
        Assert.Same(score.GetComponent<Target>(), g.target);
        // A template field points to the library's stored object itself; no copy is made until
        // something spawns it.
        Assert.Same(_library.Template("Shots/Bolt"), g.shotTemplate);
        Assert.True(g.shotTemplate!.IsTemplate);
        Assert.Equal(3, g.spares.Length);
        Assert.Same(canvas, g.spares[0]);
        // A null entry keeps its place in the array, so the length stays 3 and the template after
        // it stays at index 2.
        Assert.Null(g.spares[1]);
        Assert.Same(_library.Template("Ships/Fighter"), g.spares[2]);
        Assert.Equal(new[] { 1, 2, 3 }, g.counts);
        // The -99 is the initial value that Bounds gives zMin; the other three values come from
        // the file. A partly filled record must keep its remaining defaults.
        Assert.Equal((-6f, 6f, -99f, 16f), (g.area.xMin, g.area.xMax, g.area.zMin, g.area.zMax));
        Assert.Equal((1, 2), (g.pair.a, g.pair.b));
        Assert.Same(_recipes.Star, g.sprite);
        // The backing field is private and starts at -1, so 1.5 shows that a field marked
        // EditorSet can be set from a file.
        Assert.Equal(1.5f, g.Secret);
        Assert.False(turret.GetComponent<Target>()!.Enabled);

        // Runs the listeners bound in the file. The hits start at 0 and the listeners together
        // bring them to 4, and the text shows that a string argument arrives too.
        g.onFire.Invoke();
        var scoreTarget = score.GetComponent<Target>()!;
        Assert.Equal(4, scoreTarget.hits);
        Assert.Equal("fire", scoreTarget.said);
    }

    [Fact]
    public void A_template_instance_in_a_scene_is_a_copy_with_its_own_transform_overrides_and_paths_into_it()
    {
        var roots = LoadRoots("Level");
        var wingman = roots[2];
        var gun = Child(wingman, "Gun");
        Assert.Equal("Enemy", wingman.Tag);
        Assert.Equal(new Vector3(5, 0, 0), wingman.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 1), gun.Transform.LocalPosition);

        var rootLink = wingman.GetComponent<Link>()!;
        // References inside the template must lead to this instance's own Gun, not to the Gun of
        // the stored template.
        Assert.Same(gun, rootLink.other);
        Assert.Same(gun.GetComponent<Link>(), rootLink.peer);
        Assert.Same(_library.Template("Shots/Bolt"), rootLink.spawn);
        Assert.Same(wingman, gun.GetComponent<Link>()!.other);
        Assert.Same(roots[1], gun.GetComponent<Link>()!.spawn);    // the override

        // Radar lies outside the instance, yet its references reach the Gun within it, so paths
        // are resolved after templates have been expanded.
        var radar = roots[3].GetComponent<Link>()!;
        Assert.Same(gun, radar.other);
        Assert.Same(gun.GetComponent<Link>(), radar.peer);

        // The stored template is untouched by the instance's override.
        var stored = _library.Template("Ships/Fighter");
        Assert.Null(Child(stored, "Gun").GetComponent<Link>()!.spawn);
    }

    /// <summary>
    /// Loads the same scene twice. Lists, records and events must be separate objects, or a change
    /// made in one run of the scene would leak into the next.
    /// </summary>
    [Fact]
    public void A_scene_loaded_again_gets_new_objects_and_values()
    {
        var first = LoadRoots("Level")[1].GetComponent<Gunner>()!;
        var second = LoadRoots("Level")[1].GetComponent<Gunner>()!;
        Assert.NotSame(first, second);
        Assert.NotSame(first.counts, second.counts);
        Assert.NotSame(first.area, second.area);
        Assert.NotSame(first.onFire, second.onFire);
        // The stored template is the exception: both loads point to the same one.
        Assert.Same(first.shotTemplate, second.shotTemplate);
        // The second load's reference leads to the Score that is found now, not to the one from
        // the first load.
        Assert.Same(Find.ByName("Canvas/Score")!.GetComponent<Target>(), second.target);
    }

    [Fact]
    public void A_template_spawned_twice_points_internal_references_into_each_copy_and_keeps_outside_ones()
    {
        var template = _library.Template("Ships/Fighter");
        // Asking again returns the same stored object, which the reference checks in these tests
        // rely on.
        Assert.Same(template, _library.Template("Ships/Fighter"));
        Assert.True(template.IsTemplate);
        _world.Scenes.CreateEmpty();
        var a = _world.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = _world.Spawn(template, new Vector3(2, 0, 0), Quaternion.Identity);

        foreach (var copy in new[] { a, b })
        {
            var gun = Child(copy, "Gun");
            var link = copy.GetComponent<Link>()!;
            Assert.Same(gun, link.other);
            Assert.Same(gun.GetComponent<Link>(), link.peer);
            Assert.Same(copy, gun.GetComponent<Link>()!.other);
            Assert.Same(_library.Template("Shots/Bolt"), link.spawn);
            Assert.False(copy.IsTemplate);
        }
        Assert.NotSame(Child(a, "Gun"), Child(b, "Gun"));
        // The copy stands at (2, 0, 0) and its Gun sits at (0, 0, 1) within it, which makes (2, 0,
        // 1) in the world.
        Assert.Equal(new Vector3(2, 0, 1), Child(b, "Gun").Transform.Position);
        // Spawning must leave the template's own references pointing into the template.
        Assert.Same(Child(template, "Gun"), template.GetComponent<Link>()!.other);
        // Fighter and Bolt refer to each other through their spawn fields. Such a circle is
        // allowed, because a reference does not place one template inside the other.
        Assert.Same(template, _library.Template("Shots/Bolt").GetComponent<Link>()!.spawn);
    }

    [Fact]
    public void Set_up_runs_after_every_object_exists_in_file_order_and_early_types_start_first()
    {
        LoadRoots("Order");
        _world.Step(0.02f);   // start calls come before the first update after the load
        // A already sees its peer C, although C is created last, so objects and references are
        // complete before the first created call. Created calls keep file order even for the early
        // type; its call order of -5 moves only its start call, ahead of A's.
        Assert.Equal(new[]
        {
            "A:created peer=C", "A1:created", "B:created", "B-early:created", "C:created peer=A1",
            "B-early:start", "A:start", "A1:start", "B:start", "C:start",
        }, Journal.Calls);
    }
}
