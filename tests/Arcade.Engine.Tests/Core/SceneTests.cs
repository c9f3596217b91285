/*
 * Checks loading, adding and unloading of scenes. The constructor registers three scenes whose
 * builders create labelled Probe objects, and the tests request changes through the static Scenes
 * class. A request takes effect at the end of the next world step, so each test steps before it
 * looks at the result. Probe.Journal shows the order of teardown and set-up, and Find shows which
 * objects are left.
 */
using Arcade.Engine;

namespace Arcade.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly World _world = new();

    public SceneTests()
    {
        Probe.Journal.Clear();
        // The position in this list is the index used for loading: Menu is 0, Game is 1 and
        // UIMenus is 2.
        _world.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Menu", (_, _) => Make("menuItem", "M")),
            new SceneEntry("Game", (_, _) => { Make("first", "G1"); Make("second", "G2"); }),
            new SceneEntry("UIMenus", (_, _) => Make("pausePanel", "U")),
        });
    }

    public void Dispose() => _world.Dispose();

    private static void Make(string name, string label) { Probe.NextLabel = label; SceneObject.Create(name).AddComponent<Probe>(); }

    private sealed class Survivor : Component
    {
        /// <summary>
        /// Static, so a test resets it before counting.
        /// </summary>
        public static int Count;
        protected internal override void OnUpdate() => Count++;
    }

    [Fact]
    public void Loading_by_index_replaces_the_open_scenes_at_the_end_of_the_frame_and_sets_up_objects_in_order()
    {
        Scenes.Load(0);
        Assert.Null(Scenes.Active);
        _world.Step(0.02f);
        Assert.Equal("Menu", Scenes.Active!.Name);
        Assert.NotNull(Find.ByName("menuItem"));

        Probe.Journal.Clear();
        Scenes.Load(Scenes.ActiveIndex + 1);
        _world.Step(0.02f);
        Assert.Equal(1, Scenes.ActiveIndex);
        Assert.Null(Find.ByName("menuItem"));
        // The old scene still gets its whole frame and is destroyed before the first new object is
        // created. Each new object is created and enabled before the next one is built.
        Assert.Equal(new[] { "M:update", "M:late", "M:disabled", "M:destroyed", "G1:created", "G1:enabled", "G2:created", "G2:enabled" },
            Probe.Journal.Where(j => !j.EndsWith(":step") && !j.EndsWith(":start")));
    }

    [Fact]
    public void A_scene_loaded_by_name_is_added_and_unloaded_again_without_touching_the_other()
    {
        Scenes.Load("Game");
        _world.Step(0.02f);
        var op = Scenes.LoadAdded("UIMenus");
        Assert.False(op.IsDone);
        _world.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(2, _world.Scenes.Open.Count);
        // Adding a scene leaves the active one as it was, although two are now open.
        Assert.Equal("Game", Scenes.Active!.Name);
        Assert.NotNull(Find.ByName("pausePanel"));

        Scenes.Unload("UIMenus");
        _world.Step(0.02f);
        Assert.Null(Find.ByName("pausePanel"));
        Assert.NotNull(Find.ByName("first"));
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_loads_with_their_routines_and_scene_changes_end_the_old_routines()
    {
        Scenes.Load("Game");
        _world.Step(0.02f);
        var keeper = SceneObject.Create("keeper");
        keeper.AddComponent<Survivor>();
        // Without this call the keeper would go with the Game scene, in which it was created.
        SceneObject.KeepAcrossScenes(keeper);
        var host = Find.ByName("first")!.GetComponent<Probe>()!;
        var oldRoutine = host.StartRoutine(Forever());
        var keptRoutine = keeper.GetComponent<Survivor>()!.StartRoutine(Forever());

        Scenes.Load("Menu");
        _world.Step(0.02f);
        _world.Step(0.02f);
        Assert.True(keeper.Exists());
        Assert.False(oldRoutine.IsRunning);
        Assert.True(keptRoutine.IsRunning);
        // The survivor has already been counting in the frames above; from zero, one step must add
        // exactly one.
        Survivor.Count = 0;
        _world.Step(0.02f);
        Assert.Equal(1, Survivor.Count);

        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void An_unknown_scene_is_an_error_line_not_an_exception()
    {
        Scenes.Load(7);
        Scenes.Load("Nowhere");
        _world.Step(0.02f);
        // Index 7 is beyond the three entries and the name is not in the list; each request logs
        // one error and neither throws.
        Assert.Equal(2, _world.LogBook.Memory.OfLevel(LogLevel.Error).Count());
    }
}
