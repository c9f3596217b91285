/*
 * Plays the cut-scenes in real levels and checks what the player gets back afterwards. OpenLevel
 * loads a level with its save file redirected, Director and Object find the scene's parts, and the
 * tests then step the world frame by frame, sampling labels, tint and positions, or cut the scene
 * short with Skip. AssertHandedBack is shared by the played-out and the skipped intro, so both
 * must end in the same state. The content root, the input feed and the current world are global,
 * which is why Dispose restores or releases them after each test.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Input;
using Arcade.Engine.Levels;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Game.Platformer.Companion;
using Arcade.Game.Platformer.Hero;
using Arcade.Game.Platformer.Hud;
using Arcade.Game.Timeline;
using Arcade.Kits.Navigation;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.Persistence;
using Arcade.Kits.Platformer.UI;
using Arcade.Kits.Timeline;
using static Arcade.Game.Tests.Platformer.LevelPieces.PlatformerContent;

namespace Arcade.Game.Tests.Timeline;

/// <summary>The platformer's cut-scenes in the shipped levels: the meadow's intro and the end-of-level scene, played
/// to their ends and skipped, with the hero's controls, the screen and time handed back as they were.</summary>
public sealed class PlatformerCutsceneTests : IDisposable
{
    /// <summary>
    /// The random suffix gives every test its own folder, as the test framework makes a new
    /// instance of the class for each one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-cutscenes-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when the instance is made, before OpenLevel replaces the global value.
    /// </summary>
    private readonly string? _contentRoot = App.ContentRoot;
    private World? _world;

    /// <summary>
    /// The D key is released here too, since a test that fails half-way would otherwise leave it
    /// held in the shared input feed. The world stays null if opening the level failed, and the
    /// folder goes last, after the world that may save into it.
    /// </summary>
    public void Dispose()
    {
        App.ContentRoot = _contentRoot;
        if (_world is not null)
        {
            GameInput.System.Feed.KeyUp(KeyCode.D);
            _world.Dispose();
        }
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Exits save the game: keep that out of the player's own save file.
    private World OpenLevel(string scene)
    {
        Directory.CreateDirectory(_dir);
        App.ContentRoot = Arcade.Engine.Content.ContentLibrary.FindContentDirectory();
        // The world is kept in the field so that Dispose can reach it even when the test fails
        // later.
        return _world = Open(scene, _ => PersistentDataRegistry.Instance.SaveFilePath = Path.Combine(_dir, "save.json"));
    }

    /// <summary>
    /// Fails both when no live director plays the timeline and when more than one does, so a test
    /// cannot watch the wrong one.
    /// </summary>
    private static TimelineDirector Director(string timeline)
    {
        var all = new List<TimelineDirector>();
        foreach (var o in World.Current!.AllObjects)
            if (o.IsAlive && o.GetComponent<TimelineDirector>() is { } d && d.timeline == timeline) all.Add(d);
        return Assert.Single(all);
    }

    /// <summary>
    /// Looks objects up by full path among the live ones, and names the path when it is missing
    /// rather than failing later on a null.
    /// </summary>
    private static SceneObject Object(string path)
        => World.Current!.AllObjects.FirstOrDefault(o => o.IsAlive && o.Transform.Path == path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// Holds the button for one step and releases it in the next, so a skip takes two frames. Every
    /// name but "Enter" is parsed as a GamepadButton, and an unknown one throws.
    /// </summary>
    private static void Skip(World world, string how)
    {
        var feed = GameInput.System.Feed;
        if (how == "Enter")
        {
            feed.KeyDown(KeyCode.Enter);
            world.Step(Step);
            feed.KeyUp(KeyCode.Enter);
            world.Step(Step);
        }
        else
        {
            var button = Enum.Parse<GamepadButton>(how);
            feed.Add(new InputEvent(InputEventKind.GamepadDown, (int)button, default, 0f));
            world.Step(Step);
            feed.Add(new InputEvent(InputEventKind.GamepadUp, (int)button, default, 0f));
            world.Step(Step);
        }
    }

    /// <summary>What a player must find once the intro is over, however it ended.</summary>
    private static void AssertHandedBack(World world)
    {
        var hero = Find.Component<PlayerCharacter>()!;
        var input = PlayerInput.Instance!;
        Assert.True(input.HaveControl, "the hero has no control after the intro");
        Assert.Equal(1f, Clock.Scale);
        Assert.True(Object("Canvas/Cutscene Fader").GetComponent<UiImage>()!.color.a < 0.01f, "the fader still covers the screen");
        Assert.Equal("", Object("Canvas/Cutscene Title").GetComponent<Label>()!.text);
        Assert.Equal("", Object("Canvas/Cutscene Story").GetComponent<Label>()!.text);
        var hud = Object("Hero/HUD");
        Assert.True(hud.ActiveSelf && hud.GetComponent<Canvas>()!.Enabled, "the hearts and keys did not come back");
        // The hearts were built while the display was hidden.
        var hearts = Object("Hero/HUD/Hearts").GetComponent<HealthUI>()!;
        // A missing icon list counts as 0, so hearts that were never built fail the comparison
        // instead of raising a null error.
        Assert.Equal(hero.GetComponent<HealthComponent>()!.startingHealth, hearts.Icons?.Count ?? 0);
        Assert.True(Object("Canvas/Level Name").ActiveSelf);
        // The dawn is over: the level is drawn in its own colours again.
        var tint = Find.Component<LightTint>()!.Tint;
        // Compared to three decimals, because the fade back to full colour is worked out in
        // floating point.
        Assert.Equal(1f, tint.r, 3);
        Assert.Equal(1f, tint.g, 3);
        Assert.Equal(1f, tint.b, 3);
        var ground = Find.Component<Level>()!.SceneObject.GetComponentInChildren<Tilemap>(true)!;
        Assert.Equal(Color.White, ground.color);
        // Pip waits at the hero's side.
        var spot = Object("Companion Spot/Beside Hero").Transform.Position;
        var pip = Object("Companion").Transform.Position;
        // Only X and Y count, so a difference in drawing depth does not matter.
        Assert.True(Vector2.Distance(new Vector2(pip.X, pip.Y), new Vector2(spot.X, spot.Y)) < 0.2f, $"Pip is at {pip}, not beside the hero at {spot}");
        AssertNoErrors(world);
    }

    /// <summary>
    /// The key D stays down from before the first frame until after the intro. The same press must
    /// move nothing while the scene plays and must move the hero as soon as control returns.
    /// </summary>
    [Fact]
    public void The_meadow_intro_plays_out_with_the_hero_held_still_and_hands_everything_back_at_its_end()
    {
        var world = OpenLevel("Level1");
        var director = Director("Level1Intro");
        var hero = Find.Component<PlayerCharacter>()!;
        var fader = Object("Canvas/Cutscene Fader").GetComponent<UiImage>()!;
        var title = Object("Canvas/Cutscene Title").GetComponent<Label>()!;
        var story = Object("Canvas/Cutscene Story").GetComponent<Label>()!;
        var tint = Find.Component<LightTint>()!;
        var pip = Object("Companion").GetComponent<NavigationAgent>()!;
        Assert.True(director.IsPlaying);
        Assert.True(fader.color.a > 0.99f, "the intro does not open on black");
        Assert.False(PlayerInput.Instance!.HaveControl);
        Assert.False(Object("Hero/HUD").GetComponent<Canvas>()!.Enabled);
        float startX = hero.Transform.Position.X;
        float pipStartX = pip.Transform.Position.X;

        // A player pressing on during the intro moves nothing.
        GameInput.System.Feed.KeyDown(KeyCode.D);
        // These start at the opposite ends of the range so that the first sample replaces them:
        // the minimum from 1, the maximum from 0. The tint's green channel stands for brightness.
        float darkest = 1f, brightestEarly = 0f;
        var titles = new List<string>();
        var stories = new HashSet<string>();
        int frames = 0;
        // The cap of 1500 frames, 30 s at 0.02 s each, turns a scene that never ends into a failed
        // assert instead of a hang.
        for (; frames < 1500 && director.IsPlaying; frames++)
        {
            world.Step(Step);
            float lum = tint.Tint.g;
            darkest = MathF.Min(darkest, lum);
            if (director.Time < 1f) brightestEarly = MathF.Max(brightestEarly, lum);
            // Adds a title only when it differs from the last one added, so a title shown for many
            // frames is listed once and the order can be compared exactly.
            if (title.text.Length > 0 && (titles.Count == 0 || titles[^1] != title.text)) titles.Add(title.text);
            stories.Add(story.text);
            if (frames == 100) GameInput.System.Feed.KeyDown(KeyCode.Escape);
            if (frames == 103) GameInput.System.Feed.KeyUp(KeyCode.Escape);
            Assert.Equal(1f, Clock.Scale); // nor does Escape pause it half-way
        }
        Assert.False(director.IsPlaying);
        // At 0.02 s a frame this allows about 300 to 500 frames.
        Assert.InRange(frames * Step, 6f, 10f);
        Assert.Equal(startX, hero.Transform.Position.X, 3);
        // The tint must go below 0.35 at some point and stay below 0.5 throughout the first
        // second, so a brief dark flash later on would not pass.
        Assert.True(darkest < 0.35f && brightestEarly < 0.5f, $"the scene never lay in the dark (darkest {darkest})");
        Assert.Equal(["THE LOST KEYS", "Level 1: The Meadow"], titles);
        Assert.Contains(stories, s => s.Contains("Pip", StringComparison.Ordinal));
        // The story counts the keys the meadow holds: one.
        Assert.Single(world.AllObjects, o => o.IsAlive && o.GetComponent<KeyItem>() is not null);
        Assert.Contains(stories, s => s.StartsWith("A key is lost in the meadow", StringComparison.Ordinal));
        // Pip must start over 30 units to the right of the hero, so its arrival means that it
        // really travelled.
        Assert.True(pipStartX > startX + 30f, "Pip did not come from off-screen");
        Assert.True(pip.HasArrived, "Pip never reached the hero");
        AssertHandedBack(world);

        // The hero runs again, and Pip keeps up.
        for (int f = 0; f < 100; f++) world.Step(Step);
        GameInput.System.Feed.KeyUp(KeyCode.D);
        Assert.True(hero.Transform.Position.X > startX + 3f, "the hero did not get its controls back");
        Assert.True(Object("Companion").GetComponent<HeroCompanion>()!.IsFollowing);
        Assert.True(Vector3.Distance(Object("Companion").Transform.Position, hero.Transform.Position) < 3f, "Pip was left behind");
        AssertNoErrors(world);
    }

    /// <summary>
    /// The second value is the number of frames played before the skip: 30 is 0.6 s, 120 is 2.4 s
    /// and 250 is 5 s, all short of the 6 s that the full intro lasts at least.
    /// </summary>
    [Theory]
    [InlineData("Enter", 30)]
    [InlineData("Enter", 250)]
    [InlineData("Start", 120)]
    [InlineData("South", 120)]
    public void Skipping_the_intro_ends_it_at_once_in_the_same_state_as_playing_it_out(string how, int after)
    {
        var world = OpenLevel("Level1");
        var director = Director("Level1Intro");
        Steps(world, after);
        // Guards the test itself: if the scene had already ended, the skip would prove nothing.
        Assert.True(director.IsPlaying);
        Skip(world, how);
        Assert.False(director.IsPlaying);
        AssertHandedBack(world);
    }

    [Theory]
    [InlineData("Level1", "Level2")]
    [InlineData("Level2", "Level3")]
    [InlineData("Level3", "PlatformerResults")]
    public void Reaching_the_exit_plays_the_end_of_level_scene_and_only_then_loads_the_next_scene(string scene, string next)
    {
        var world = OpenLevel(scene);
        // Level1 opens with its intro, which withholds control; it is skipped so that the check
        // below starts from a hero who can move.
        if (scene == "Level1") Skip(world, "Enter");
        Steps(world, 5);
        var end = Director("LevelEnd");
        var exit = Assert.Single(Find.Component<LevelEndScene>()!.Exits);
        Assert.True(PlayerInput.Instance!.HaveControl);

        // Triggers the exit directly, so the hero need not cross the level first.
        exit.Transition();
        Steps(world, 2);
        Assert.True(end.IsPlaying);
        Assert.False(PlayerInput.Instance!.HaveControl);
        // Pip dances as the story says: it hops well clear of its hover and turns both ways.
        var body = Object("Companion/Body");
        float highest = 0f;
        // Holds at most true and false, so a count of 2 means that Pip faced both ways.
        var facings = new HashSet<bool>();
        for (int f = 0; f < 100; f++) // 2 s in
        {
            world.Step(Step);
            highest = MathF.Max(highest, body.Transform.LocalPosition.Y);
            facings.Add(body.GetComponent<SpriteRenderer>()!.flipX);
        }
        Assert.Equal(scene, world.Scenes.Active?.Name);
        var title = Object("Canvas/Cutscene Title").GetComponent<Label>()!;
        var story = Object("Canvas/Cutscene Story").GetComponent<Label>()!;
        Assert.Equal("LEVEL COMPLETE!", title.text);
        Assert.True(body.GetComponent<AnimationController>()!.IsInState(0, "Cheer"), "Pip does not cheer");
        Assert.True(highest > 0.3f, $"Pip only hovers (highest {highest:0.00})");
        Assert.Equal(2, facings.Count);
        AssertNoErrors(world);

        // Shared by both loops below: 400 frames, or 8 s, cap the rest of the scene and the exit's
        // fade together, and the total is range-checked at the end.
        int frames = 0;
        for (; frames < 400 && end.IsPlaying; frames++) world.Step(Step);
        // Over, and the exit's own fade begins: the heads-up display stays away and the hero still.
        Assert.Equal(scene, world.Scenes.Active?.Name);
        Assert.False(Object("Hero/HUD").GetComponent<Canvas>()!.Enabled);
        Assert.False(PlayerInput.Instance!.HaveControl);
        for (; frames < 400 && world.Scenes.Active?.Name == scene; frames++)
        {
            world.Step(Step);
            // The fade's "Loading…" never lands on the scene's words.
            if (world.Scenes.Active?.Name == scene && ScreenFader.Instance.Alpha > 0f)
                Assert.True(title.text.Length == 0 && story.text.Length == 0, $"'{title.text}' and '{story.text}' under the loading screen");
        }
        Assert.Equal(next, world.Scenes.Active?.Name);
        // After the scene's last second, the exit's fade: no more than a few seconds in all.
        Assert.InRange(frames * Step, 0.5f, 4f);
        // Lets the new scene run for 1.2 s so that errors from its first frames show up too.
        Steps(world, 60);
        AssertNoErrors(world);
        Assert.Equal(1f, Clock.Scale);
    }

    /// <summary>
    /// Skips after 10 frames, 0.2 s into the scene. The load must then come sooner than the scene's
    /// own Duration, which it could not do if the exit still waited for the full length.
    /// </summary>
    [Fact]
    public void Enter_cuts_the_end_of_level_scene_short_and_the_next_level_loads_soon_after()
    {
        var world = OpenLevel("Level2");
        var end = Director("LevelEnd");
        Find.Component<LevelEndScene>()!.Exits[0].Transition();
        Steps(world, 10);
        Skip(world, "Enter");
        Assert.False(end.IsPlaying);
        int frames = 0;
        for (; frames < 400 && world.Scenes.Active?.Name == "Level2"; frames++) world.Step(Step);
        Assert.Equal("Level3", world.Scenes.Active?.Name);
        Assert.True(frames * Step < end.Duration, $"the next level took {frames * Step:0.0} s after the skip");
        Steps(world, 60);
        Assert.True(PlayerInput.Instance!.HaveControl, "the next level's hero has no control");
        AssertNoErrors(world);
    }
}
