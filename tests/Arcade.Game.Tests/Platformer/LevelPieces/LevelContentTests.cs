/*
 * Opens the shipped levels and checks that they can be played through: exits, keys for the doors,
 * signs, ground surfaces, a door, a gate and the key display. Open, Steps and AssertNoErrors come
 * from PlatformerContent through the static using. One test runs the real hero template on key
 * presses; those about signs, doors and keys use a HeroStandIn, which has no gravity and stays
 * where it is put, so a step or two after a move shows what the level piece does. Most tests end
 * by checking the world for errors.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Levels;
using Arcade.Engine.Content;
using Arcade.Engine.Input;
using Arcade.Engine.UI;
using Arcade.Game.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.UI;
using static Arcade.Game.Tests.Platformer.LevelPieces.PlatformerContent;

namespace Arcade.Game.Tests.Platformer.LevelPieces;

/// <summary>The shipped levels as a player meets them: the route holds together (a start, an exit to the next scene,
/// the keys for the doors), signs speak, keys open their doors.</summary>
public class LevelContentTests
{
    private static List<T> All<T>(Level level) where T : class
    {
        var list = new List<T>();
        level.SceneObject.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// The second column chains the scenes together, so adding or reordering a level means changing
    /// the rows on both sides of it. The exit must be the only one in the level, and its target
    /// must also be in the build list.
    /// </summary>
    [Theory]
    [InlineData("Level1", "Level2")]
    [InlineData("Level2", "Level3")]
    [InlineData("Level3", "PlatformerResults")]
    public void Each_level_has_a_start_enemies_a_checkpoint_and_an_exit_to_the_next_scene_and_the_keys_for_its_doors(string scene, string next)
    {
        var world = Open(scene);
        var level = Find.Component<Level>()!;
        Assert.NotNull(level.FindObject("HeroStart"));
        Assert.NotNull(level.FindObject("Walker1"));
        var exits = All<TransitionPoint>(level);
        Assert.Equal(next, Assert.Single(exits).newSceneName);
        Assert.Contains(world.Scenes.BuildList, e => e.Name == next);
        Assert.NotEmpty(All<Checkpoint>(level));
        // Doors use their keys up, so each level must hold the keys its own doors need.
        var keys = All<KeyItem>(level).Select(k => k.inventoryKey).ToList();
        foreach (var door in All<Door>(level))
            foreach (var needed in door.requirement.inventoryItems)
                Assert.Contains(needed, keys);
        foreach (var sign in All<Sign>(level)) Assert.False(string.IsNullOrWhiteSpace(sign.text));
        Steps(world, 50);
        AssertNoErrors(world);
    }

    /// <summary>
    /// Presses keys on the input feed and steps the world itself, so the hero runs through its
    /// usual input. It only has to get 5 units beyond the start.
    /// </summary>
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void The_hero_template_dropped_at_the_start_runs_and_jumps_into_the_level_without_an_error(string scene)
    {
        var world = Open(scene);
        var start = Find.Component<Level>()!.FindObject("HeroStart")!.Transform.Position;
        var template = Templates.Find("Platformer/Hero") ?? throw new InvalidOperationException("no hero template");
        var hero = SceneObject.Spawn(template, start, Quaternion.Identity);
        var feed = GameInput.System.Feed;
        feed.KeyDown(KeyCode.D);
        // Running blindly right is allowed to end in the ruins' spike pit (and back at the start): only how far the
        // hero got and the log matter here.
        float furthest = start.X;
        for (int f = 0; f < 250; f++)
        {
            // Space goes down on frame 10 of every 40 and up on frame 30, which gives six jumps in
            // 250 frames, each held for 20.
            if (f % 40 == 10) feed.KeyDown(KeyCode.Space);
            if (f % 40 == 30) feed.KeyUp(KeyCode.Space);
            world.Step(Step);
            // Keeps the maximum, because a respawn would put the hero back at the start and hide
            // how far it had come.
            furthest = MathF.Max(furthest, hero.Transform.Position.X);
        }
        feed.KeyUp(KeyCode.D);
        feed.KeyUp(KeyCode.Space);
        Assert.True(furthest > start.X + 5f, $"the hero got no further than x = {furthest:0.0}");
        AssertNoErrors(world);
    }

    /// <summary>
    /// Level3 is listed twice with different results, metal at x = 5 and wood at x = 50, so the
    /// surface has to be looked up by position and not once per level.
    /// </summary>
    [Theory]
    [InlineData("Level1", 5f, 3.5f, "grass")]
    [InlineData("Level2", 5f, 3.5f, "stone")]
    [InlineData("Level3", 50f, 3.5f, "wood")]
    [InlineData("Level3", 5f, 3.5f, "metal")]
    public void The_ground_says_what_it_is_made_of(string scene, float x, float y, string surface)
    {
        Open(scene);
        Assert.Equal(surface, Find.Component<Level>()!.SurfaceAt(new Vector2(x, y)));
    }

    [Fact]
    public void The_first_level_teaches_the_controls_and_a_sign_shows_its_text_while_the_hero_stands_at_it()
    {
        var world = Open("Level1");
        var level = Find.Component<Level>()!;
        var signs = All<Sign>(level);
        string all = string.Join(" ", signs.Select(s => s.text));
        // The words are searched for in the text of all the signs together, so a lesson may move
        // from one sign to another without breaking this.
        foreach (var taught in new[] { "A and D", "Space", "drop", "crate", "K ", "O ", "Esc", "checkpoint" })
            Assert.Contains(taught, all, StringComparison.OrdinalIgnoreCase);

        var panel = SignPanel.Instance!;
        var text = panel.label!;
        Assert.False(panel.SceneObject.ActiveSelf);
        var first = signs.OrderBy(s => s.Transform.Position.X).First();
        var reader = HeroStandIn.Create(new Vector2(first.Transform.Position.X, first.Transform.Position.Y + 0.7f));
        Steps(world, 3);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(first.text, text.text);

        reader.MoveTo(new Vector2(first.Transform.Position.X - 1.5f, 12f));
        Steps(world, 3);
        Assert.False(panel.SceneObject.ActiveSelf);
        AssertNoErrors(world);
    }

    /// <summary>
    /// Visits the door twice, first without the key and then with it, so the opening can be put
    /// down to the key. Single also states that this level has exactly one key and one door.
    /// </summary>
    [Fact]
    public void The_gold_key_goes_into_the_inventory_and_opens_the_gold_door_which_uses_it_up()
    {
        var world = Open("Level1");
        var level = Find.Component<Level>()!;
        var key = All<KeyItem>(level).Single();
        var door = All<Door>(level).Single();
        var hero = HeroStandIn.Create(new Vector2(door.Transform.Position.X - 3f, door.Transform.Position.Y + 0.7f));
        Steps(world, 3);

        // Without the key the door stays shut and its blocker in place.
        hero.MoveTo(new Vector2(door.Transform.Position.X, door.Transform.Position.Y + 0.7f));
        Steps(world, 3);
        Assert.False(door.IsOpen);
        Assert.True(door.blockingObject!.ActiveSelf);

        hero.MoveTo(new Vector2(key.Transform.Position.X, key.Transform.Position.Y));
        Steps(world, 3);
        Assert.True(hero.HasItem("Gold Key"));
        Assert.False(key.SceneObject.ActiveSelf);
        // The pickup's chime plays on an object of its own, so hiding the key does not cut it off.
        Assert.NotNull(Find.ByName("Key sound"));

        // Goes back beside the door first, so the second visit is an approach from outside, like
        // the first one.
        hero.MoveTo(new Vector2(door.Transform.Position.X - 3f, door.Transform.Position.Y + 0.7f));
        Steps(world, 3);
        hero.MoveTo(new Vector2(door.Transform.Position.X, door.Transform.Position.Y + 0.7f));
        Steps(world, 3);
        Assert.True(door.IsOpen);
        Assert.False(door.blockingObject!.ActiveSelf);
        Assert.False(hero.HasItem("Gold Key"));
        AssertNoErrors(world);
    }

    [Fact]
    public void Only_a_crate_on_the_switch_opens_the_gate_and_it_stays_open()
    {
        var world = Open("Level2");
        var level = Find.Component<Level>()!;
        var plate = All<PressurePlate>(level).Single();
        var gate = plate.target!;
        Assert.Same(level.FindObject("Gate")!.GetComponent<Door>(), gate);
        var at = new Vector2(plate.Transform.Position.X, plate.Transform.Position.Y + 0.6f);

        var hero = HeroStandIn.Create(at);
        Steps(world, 5);
        Assert.False(plate.IsPressed);
        Assert.True(gate.blockingObject!.ActiveSelf);

        hero.MoveTo(at + new Vector2(-6f, 4f));
        var crate = All<PushableObject>(level).OrderBy(c => MathF.Abs(c.Transform.Position.X - at.X)).First().SceneObject;
        // Places the crate about 1.1 above the plate and lets it drop; the 30 steps, 0.6 s, are
        // its time to fall and settle.
        crate.GetComponent<Arcade.Engine.Physics2D.RigidBody2D>()!.Position = at + new Vector2(0f, 0.5f);
        Steps(world, 30);
        Assert.True(plate.IsPressed);
        Assert.True(gate.IsOpen);
        Assert.False(gate.blockingObject!.ActiveSelf);

        // Takes the crate off again. The gate is checked once more after 30 steps, because it must
        // not close when the weight is gone.
        crate.GetComponent<Arcade.Engine.Physics2D.RigidBody2D>()!.Position = at + new Vector2(-3f, 0.5f);
        Steps(world, 30);
        Assert.True(gate.IsOpen);
        AssertNoErrors(world);
    }

    [Fact]
    public void The_key_display_lights_the_icon_of_a_key_held()
    {
        var world = Open("Level3");
        var display = KeyDisplay.Instance!;
        var hero = HeroStandIn.Create(new Vector2(2f, 6f));
        display.OnInventoryChanged(hero);
        Assert.False(display.IsShownHeld("Gold Key"));
        hero.AddItem("Blue Key");
        display.OnInventoryChanged(hero);
        Assert.True(display.IsShownHeld("Blue Key"));
        Assert.False(display.IsShownHeld("Gold Key"));
        Assert.Equal(2, display.Icons.Count);
        Assert.All(display.Icons, i => Assert.NotNull(i.sprite));
        AssertNoErrors(world);
    }
}
