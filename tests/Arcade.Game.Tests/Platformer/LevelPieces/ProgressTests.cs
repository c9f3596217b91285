/*
 * Checks saved level progress by running whole worlds against a real save file. Each test points
 * the persistence registry at a file in its own temporary folder, opens a scene, and acts through
 * the menu or key input. Disposing one world and opening another on the same path plays the part
 * of a program restart. The registry is reached through a static instance, so the path is set
 * again for each world.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.UI;
using Arcade.Game.Platformer.Companion;
using Arcade.Game.Platformer.LevelPieces;
using Arcade.Game.Platformer.Menus;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.Persistence;
using Arcade.Kits.Timeline;
using static Arcade.Game.Tests.Platformer.LevelPieces.PlatformerContent;

namespace Arcade.Game.Tests.Platformer.LevelPieces;

/// <summary>The level reached goes to the save file, and the platformer's menu offers to continue there.</summary>
public sealed class ProgressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives every case an empty
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-progress-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(_dir, "save.json");

    public ProgressTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The path is set in the hook that runs before loading, so the scene's first steps already use
    /// this test's file.
    /// </summary>
    private World OpenWithSave(string scene) => Open(scene, _ => PersistentDataRegistry.Instance.SaveFilePath = SavePath);

    /// <summary>
    /// A minimal persister that offers a fixed level name under LevelProgress's tag. It is
    /// write-only and its LoadData is empty, so nothing read back can change the name.
    /// </summary>
    private sealed class SavedLevel(string name) : IDataPersister
    {
        public DataSettings GetDataSettings() => new() { dataTag = LevelProgress.DataTag, persistenceType = PersistenceType.WriteOnly };
        public void SetDataSettings(string dataTag, PersistenceType persistenceType) { }
        public DataRecord SaveData() => new DataRecord<string>(name);
        public void LoadData(DataRecord data) { }
    }

    /// <summary>
    /// Prepares a save without playing a level: the value goes into the registry first, then
    /// WriteFile puts it on disk. The world is disposed on return, before the test opens its own.
    /// </summary>
    private void WriteSave(string level)
    {
        using var world = new World();
        var registry = PersistentDataRegistry.Instance;
        registry.SaveFilePath = SavePath;
        registry.Save(new SavedLevel(level));
        Assert.True(registry.WriteFile());
    }

    /// <summary>
    /// Looks the menu up afresh on each call, so it finds the one in the scene now loaded.
    /// </summary>
    private static SceneObject Continue() => Find.Component<PlatformerMenu>()!.continueButton!;

    [Fact]
    public void A_level_reached_is_saved_and_after_a_restart_continue_goes_back_to_it()
    {
        // No save is requested here: opening Level2 and its two steps must write the file by
        // themselves.
        using (var first = OpenWithSave("Level2")) Assert.True(File.Exists(SavePath));

        // A new start of the program: a new world reading the same file.
        using var world = OpenWithSave("PlatformerMenu");
        Assert.True(Continue().ActiveSelf);
        Continue().GetComponent<UiButton>()!.Activate();
        Steps(world, 2);
        Assert.Equal("Level2", world.Scenes.Active?.Name);
        AssertNoErrors(world);
    }

    /// <summary>
    /// Searches the current world, so the level must already be loaded. Single throws if there is
    /// no such director or more than one.
    /// </summary>
    private static TimelineDirector Intro()
        => World.Current!.AllObjects.Select(o => o.IsAlive ? o.GetComponent<TimelineDirector>() : null).Single(d => d?.timeline == "Level1Intro")!;

    [Fact]
    public void The_meadow_intro_plays_once_per_new_game_and_not_again_on_continue()
    {
        using (var first = OpenWithSave("PlatformerMenu"))
        {
            Find.Component<PlatformerMenu>()!.StartGame();
            Steps(first, 3);
            Assert.Equal("Level1", first.Scenes.Active?.Name);
            Assert.True(Intro().IsPlaying);
            // The key is held for one step and released for another, so the press is seen by a
            // running step before the intro is checked.
            GameInput.System.Feed.KeyDown(KeyCode.Enter);
            Steps(first, 1);
            GameInput.System.Feed.KeyUp(KeyCode.Enter);
            Steps(first, 1);
            Assert.False(Intro().IsPlaying);
            // Called while the first world is still alive, so its objects can hand over their
            // state before disposal.
            PersistentDataRegistry.Instance.SaveAllData(); // the program closes
        }

        using (var world = OpenWithSave("PlatformerMenu"))
        {
            Continue().GetComponent<UiButton>()!.Activate();
            Steps(world, 3);
            Assert.Equal("Level1", world.Scenes.Active?.Name);
            Assert.False(Intro().IsPlaying);
            // With the intro not playing, its end state must still hold: the player has control
            // and the companion follows close by.
            Assert.True(PlayerInput.Instance!.HaveControl);
            Assert.True(Find.Component<HeroCompanion>()!.IsFollowing);
            var pip = Find.Component<HeroCompanion>()!.Transform.Position;
            var hero = PlayerInput.Instance.Transform.Position;
            Assert.True(Vector3.Distance(pip, hero) < 2.5f, $"Pip at {pip} is not with the hero at {hero}");
            AssertNoErrors(world);

            // A new game plays it again.
            Scenes.Load("PlatformerMenu");
            Steps(world, 3);
            Find.Component<PlatformerMenu>()!.StartGame();
            Steps(world, 3);
            Assert.True(Intro().IsPlaying);
        }
    }

    [Theory]
    [InlineData("Level3", true)]
    [InlineData("Level9", false)]   // a scene this build does not have
    [InlineData("", false)]
    public void Continue_shows_only_for_a_saved_level_this_build_has(string saved, bool shown)
    {
        WriteSave(saved);
        using var world = OpenWithSave("PlatformerMenu");
        Assert.Equal(shown, Continue().ActiveSelf);
        // For "Level9" the button is hidden and ContinueLevel is null, not the saved name.
        Assert.Equal(shown ? saved : null, Find.Component<PlatformerMenu>()!.ContinueLevel);
    }

    [Fact]
    public void With_no_save_there_is_no_continue_and_start_begins_at_the_first_level()
    {
        using var world = OpenWithSave("PlatformerMenu");
        Assert.False(Continue().ActiveSelf);
        Find.Component<PlatformerMenu>()!.StartGame();
        Steps(world, 2);
        Assert.Equal("Level1", world.Scenes.Active?.Name);
    }

    [Fact]
    public void Start_forgets_the_saved_progress_and_the_results_screen_clears_it_for_good()
    {
        WriteSave("Level3");
        using (var world = OpenWithSave("PlatformerMenu"))
        {
            Find.Component<PlatformerMenu>()!.StartGame();
            Steps(world, 2);
            Assert.Equal("Level1", world.Scenes.Active?.Name);
            // The save held Level3, so reading Level1 here shows that starting anew replaced the
            // old progress rather than keeping the furthest level.
            Assert.Equal("Level1", LevelProgress.Reached(PersistentDataRegistry.Instance));
        }
        using (var world = OpenWithSave("PlatformerResults")) Assert.Null(LevelProgress.Reached(PersistentDataRegistry.Instance));
        // A further world on the same file shows that the clearing reached the disk and not just
        // the registry's memory.
        using (var world = OpenWithSave("PlatformerMenu")) Assert.False(Continue().ActiveSelf);
    }
}
