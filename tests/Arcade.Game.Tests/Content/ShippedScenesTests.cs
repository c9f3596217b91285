/*
 * Loads shipped scenes into a fresh world, steps it at a fixed 0.02 s a frame and checks the
 * game's state and the error log. Open brings a scene to the point where it is running; the tests
 * then feed keys, or call the controller and its buttons directly, and step on. Find, Clock,
 * GameInput and Done_GameController.health are reached without naming a world, so Open has to come
 * before their use. The boss test is different: it reads templates straight from the library and
 * opens no world.
 */
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;
using Arcade.Engine.Input;
using Arcade.Engine.UI;
using Arcade.Game.Art;
using Arcade.Game.Shooter.Entities;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Content;

/// <summary>Every scene of the shipped build list, loaded through the content library and played headless.</summary>
public class ShippedScenesTests
{
    private const int Frames = 3000;  // 60 s of game time at 0.02 s a frame
    private const float Step = 0.02f;

    /// <summary>
    /// The rows come from the build list itself, so a scene added there is played without a change
    /// here.
    /// </summary>
    public static TheoryData<string> BuildListScenes()
    {
        var data = new TheoryData<string>();
        foreach (var e in Library().BuildList) data.Add(e.Name);
        return data;
    }

    // The shipped content folder, set up as the program sets it up (the level pieces' animations name frames of
    // generated sheets).
    private static ContentLibrary Library() => Arcade.Game.Tests.Platformer.LevelPieces.PlatformerContent.Library();

    /// <summary>
    /// The fixed seed gives each run the same random start. Health is static and outlives a world,
    /// so it is set back to 1 before the scene loads, and the library must be registered before a
    /// scene can be loaded by name.
    /// </summary>
    private static World Open(string scene)
    {
        var world = new World(new WorldOptions { Seed = 4242 });
        Done_GameController.health = 1;
        Library().RegisterWith(world);
        world.Scenes.Load(scene);
        // The load happens at the end of the first frame; the scene's start calls come in the second.
        world.Step(Step);
        world.Step(Step);
        Assert.Equal(scene, world.Scenes.Active?.Name);
        return world;
    }

    /// <summary>
    /// An error logged on each frame would fill the message with thousands of equal lines, so
    /// repeats are dropped and at most 20 are shown.
    /// </summary>
    private static void AssertNoErrors(World world)
    {
        var errors = world.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).Distinct().Take(20).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// The comparison covers order and count too, so adding, removing or moving a scene means
    /// changing this list.
    /// </summary>
    [Fact]
    public void The_build_list_is_the_front_door_the_shooter_the_lan_match_then_the_platformer_and_its_pause_menu()
        => Assert.Equal(
            new[] { "Title", "ShooterMenu", "Shooter", "Lobby", "LanMatch", "PlatformerMenu", "Level1", "Level2", "Level3", "PlatformerResults", "UIMenus" },
            Library().BuildList.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(BuildListScenes))]
    public void Every_scene_plays_a_minute_untouched_without_an_error_line(string scene)
    {
        var world = Open(scene);
        for (int f = 0; f < Frames; f++) world.Step(Step);
        AssertNoErrors(world);
        // With no input, a scene must also not move on to another by itself.
        Assert.Equal(scene, world.Scenes.Active?.Name);
    }

    /// <summary>
    /// The first check needs a label that is exactly the capitals; the second needs one label
    /// holding both names in mixed case, since ordinal matching tells the two spellings apart.
    /// </summary>
    [Fact]
    public void The_front_door_s_tagline_names_both_games_as_its_buttons_do()
    {
        var world = Open("Title");
        var texts = world.AllObjects.Where(o => o.IsAlive && o.GetComponent<Label>() is not null).Select(o => o.GetComponent<Label>()!.text).ToList();
        Assert.Contains("THE LOST KEYS", texts);
        Assert.Contains(texts, t => t.Contains("Star Defender", StringComparison.Ordinal) && t.Contains("The Lost Keys", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shooter_match_with_the_fire_button_held_scores_and_plays_on_without_an_error_line()
    {
        var world = Open("Shooter");
        var feed = GameInput.System.Feed;
        feed.KeyDown(KeyCode.Space);
        var controller = Find.WithTag("GameController")!.GetComponent<Done_GameController>()!;
        for (int f = 0; f < Frames; f++)
        {
            // Weave across the bottom of the field, a second each way.
            if (f % 100 == 0) { feed.KeyUp(KeyCode.LeftArrow); feed.KeyDown(KeyCode.RightArrow); }
            if (f % 100 == 50) { feed.KeyUp(KeyCode.RightArrow); feed.KeyDown(KeyCode.LeftArrow); }
            world.Step(Step);
        }
        AssertNoErrors(world);
        // Either outcome proves that the match was live: a score from the shots, or a ship lost to
        // something it met.
        Assert.True(controller.score > 0 || controller.isDead, "the held fire neither scored nor met anything");
    }

    /// <summary>Plays with the fire button held and the ship parked in the middle until the advert offer opens.</summary>
    private static Done_GameController PlayUntilTheOffer(World world)
    {
        GameInput.System.Feed.KeyDown(KeyCode.Space);
        var controller = Find.WithTag("GameController")!.GetComponent<Done_GameController>()!;
        // The limit of 20000 frames is 400 s at this step, so a ship that never dies fails the
        // assertion below instead of looping forever.
        for (int f = 0; f < 20000 && !controller.AdMenu!.ActiveInHierarchy; f++) world.Step(Step);
        Assert.True(controller.AdMenu!.ActiveInHierarchy, "the ship was never lost");
        // The fire key is released and a frame stepped, so callers start from the open offer with
        // no key held.
        GameInput.System.Feed.KeyUp(KeyCode.Space);
        world.Step(Step);
        return controller;
    }

    /// <summary>
    /// Looks only at the direct children of the advert menu; Single throws if the name is missing
    /// or appears twice.
    /// </summary>
    private static UiButton Button(Done_GameController controller, string name)
        => controller.AdMenu!.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == name).GetComponent<UiButton>()!;

    [Fact]
    public void Declining_the_advert_ends_the_match()
    {
        var world = Open("Shooter");
        var controller = PlayUntilTheOffer(world);
        Button(controller, "No Thanks").Activate();
        world.Step(Step);
        Assert.True(controller.IsGameOver);
        Assert.False(controller.AdMenu!.ActiveSelf);
        // The match may end on the leaderboard or on the restart button, and either one is
        // accepted.
        Assert.True(controller.leaderboard!.ActiveSelf || controller.restartButton!.ActiveSelf);
        Assert.Equal(1f, Clock.Scale);
        AssertNoErrors(world);
    }

    [Fact]
    public void Watching_the_advert_brings_back_a_playable_ship_and_normal_time()
    {
        var world = Open("Shooter");
        var controller = PlayUntilTheOffer(world);
        var watch = Button(controller, "Watch");
        // The button is not ready at once, so up to 500 frames, or 10 s, are allowed for it.
        for (int f = 0; f < 500 && !watch.interactable; f++) world.Step(Step);
        Assert.True(watch.interactable, "the advert never became ready");
        watch.Activate();
        // Checked before any step: activating the button has to stop the clock and swap the menu
        // for the timer immediately.
        Assert.Equal(0f, Clock.Scale);
        Assert.True(controller.timer1!.ActiveSelf);
        Assert.False(controller.AdMenu!.ActiveSelf);
        // The clock scale is 0 here, so the wait has to end by something other than scaled time.
        // If it does not within 3000 frames, the assertion prints the last 20 log lines.
        for (int f = 0; f < 3000 && Clock.Scale != 1f; f++) world.Step(Step);
        Assert.True(Clock.Scale == 1f, string.Join(" / ", world.LogBook.Memory.Texts.TakeLast(20)));
        Assert.False(controller.timer1!.ActiveSelf);
        Assert.True(controller.pauser!.ActiveSelf);
        Assert.True(controller.packAfterDeath);
        Assert.False(controller.isDead);
        var ship = Find.WithTag("Player");
        Assert.True(ship is not null && ship.ActiveInHierarchy, "no active ship after the continue");
        AssertNoErrors(world);
    }

    /// <summary>
    /// Escape pauses and P resumes, so both keys are covered. Each is released in a later frame
    /// than its press, which makes it one separate key stroke.
    /// </summary>
    [Fact]
    public void The_pause_key_freezes_the_match_and_resumes_it()
    {
        var world = Open("Shooter");
        var feed = GameInput.System.Feed;
        for (int f = 0; f < 50; f++) world.Step(Step);
        feed.KeyDown(KeyCode.Escape);
        world.Step(Step);
        feed.KeyUp(KeyCode.Escape);
        world.Step(Step);
        Assert.Equal(0f, Clock.Scale);
        var panel = Find.WithTag("GameController")!.GetComponent<Done_GameController>()!.pauseButton!;
        Assert.True(panel.ActiveSelf);
        feed.KeyDown(KeyCode.P);
        world.Step(Step);
        feed.KeyUp(KeyCode.P);
        world.Step(Step);
        Assert.Equal(1f, Clock.Scale);
        Assert.False(panel.ActiveSelf);
        AssertNoErrors(world);
    }

    [Fact]
    public void Restarting_a_paused_match_reloads_a_fresh_match_at_normal_speed()
    {
        var world = Open("Shooter");
        for (int f = 0; f < 50; f++) world.Step(Step);
        var old = Find.WithTag("GameController")!.GetComponent<Done_GameController>()!;
        // The score, the health and the paused clock are all moved away from their starting
        // values, so the checks below can tell a real reset from values that never changed.
        old.AddScore(300);
        Done_GameController.health = 3;
        old.Pause();
        Assert.Equal(0f, Clock.Scale);
        old.RestartGame();
        // Two steps, as in Open: the reload happens at the end of the first and the start calls
        // come in the second.
        world.Step(Step);
        world.Step(Step);
        var fresh = Find.WithTag("GameController")!.GetComponent<Done_GameController>()!;
        Assert.NotSame(old, fresh);
        Assert.False(old.IsAlive);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(0, fresh.score);
        // Shown is read because the label's text would give only the prefix, a single space, and
        // not the number.
        Assert.Equal(" 0", fresh.score2!.Shown.ToString());
        Assert.Equal(1, Done_GameController.health);
        Assert.False(fresh.pauseButton!.ActiveSelf);
        Assert.Equal("Shooter", world.Scenes.Active?.Name);
        AssertNoErrors(world);
    }

    [Fact]
    public void Steering_with_the_arrows_and_firing_with_the_gamepad_never_pauses()
    {
        var world = Open("Shooter");
        var feed = GameInput.System.Feed;
        for (int f = 0; f < 400; f++)
        {
            // In each 80 frames, Right is held for frames 0 to 19 and Up for 40 to 59. South is
            // held for three frames in every ten, so its presses fall both with and without an
            // arrow down.
            if (f % 40 == 0) feed.KeyDown(f % 80 == 0 ? KeyCode.RightArrow : KeyCode.UpArrow);
            if (f % 40 == 20) { feed.KeyUp(KeyCode.RightArrow); feed.KeyUp(KeyCode.UpArrow); }
            if (f % 10 == 5) feed.GamepadDown(GamepadButton.South);
            if (f % 10 == 8) feed.GamepadUp(GamepadButton.South);
            world.Step(Step);
            // Checked on each frame, because a pause that opened and closed again would not show
            // at the end.
            Assert.NotEqual(0f, Clock.Scale);
        }
        AssertNoErrors(world);
    }

    /// <summary>
    /// The rigid body has to sit on the named part itself; one elsewhere in the template does not
    /// count.
    /// </summary>
    [Fact]
    public void Boss_templates_carry_their_moving_part_with_a_rigid_body()
    {
        var library = Library();
        foreach (var (file, part) in new[] { ("Shooter/Bosses/Boss1", "UAT"), ("Shooter/Bosses/Boss2", "BLUE"), ("Shooter/Bosses/Boss3", "RED") })
        {
            var root = library.Template(file);
            var moving = FindNamed(root, part);
            Assert.True(moving is not null, $"{file} has no object named {part}");
            Assert.NotNull(moving!.GetComponent<Arcade.Engine.Physics3D.RigidBody3D>());
        }
    }

    /// <summary>
    /// Searches depth first, starting with the root itself, and returns the first match, or null if
    /// no object has the name.
    /// </summary>
    private static SceneObject? FindNamed(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (FindNamed(child.SceneObject, name) is { } hit) return hit;
        return null;
    }
}
