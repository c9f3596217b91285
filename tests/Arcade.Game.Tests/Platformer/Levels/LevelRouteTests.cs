using System.Numerics;
using Arcade.Engine.Input;
using Arcade.Game.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.UI;

namespace Arcade.Game.Tests.Platformer.Levels;

/// <summary>The ruins and the works walked from the start to the exit with the keys a player presses, enemies left
/// out: every jump of the route is within the hero's reach, the moving platform and the lift carry it, crates go
/// against walls and onto the switch, planks are jumped up through and dropped through, keys open their doors, and
/// the exit loads the next scene.</summary>
public sealed class LevelRouteTests
{
    private static void AllOpen<T>(LevelRig rig, Func<T, bool> open, string what) where T : class
    {
        foreach (var piece in rig.All<T>()) Assert.True(open(piece), $"{rig.Scene}: a {what} is still closed");
    }

    [Fact]
    public void The_ruins_from_the_start_to_the_exit()
    {
        using var rig = new LevelRig("Level2");
        rig.Step(20);
        rig.WithoutEnemies();

        // The platform over the spike pit: wait for it at the edge, ride it, jump off at its far end.
        rig.RunTo(17.8f);
        Assert.True(rig.Hero.LastCheckpoint?.IsReached, "the checkpoint before the pit was not reached");
        var platform = rig.All<MovingPlatform>().OrderBy(p => p.Transform.Position.X).First();
        rig.Until(() => platform.CurrentNode == 0 && platform.Transform.Position.X is > 20.6f and < 21f, 800, "the platform coming back");
        rig.Jump(KeyCode.D, 6);
        Assert.True(rig.Feet.Y > 4.5f, $"not on the platform: {rig.Feet}");
        rig.Until(() => platform.Transform.Position.X > 26.4f, 400, "the platform reaching its far end");
        rig.Jump(KeyCode.D, 14);
        Assert.True(rig.Feet.X > 30f && rig.Feet.Y > 3.9f, $"not over the pit: {rig.Feet}");

        // Up the plank and the spitter's block, down to the crate, and the crate to the wall to climb it.
        rig.RunTo(34.5f);
        rig.Jump(KeyCode.D, 14);
        rig.Jump(KeyCode.D, 14);
        Assert.True(rig.Feet.Y > 7.9f, $"not on the spitter's block: {rig.Feet}");
        rig.RunTo(50f);
        var crate = rig.All<PushableObject>().OrderBy(c => c.Transform.Position.X).First();
        rig.Down(KeyCode.D);
        rig.Until(() => crate.Transform.Position.X > 58.3f, 600, "pushing the crate to the wall");
        rig.Up(KeyCode.D);
        rig.Hold(KeyCode.A, 8);
        rig.Step(10);
        rig.Jump(KeyCode.D, 14);
        rig.Jump(KeyCode.D, 14);
        // The wall is a unit lower than a jump from the crate: the hero is over it, on the wall or the plank beyond.
        Assert.True(rig.Feet.X > 59f && rig.Feet.Y > 6.9f, $"not over the wall: {rig.Feet}");

        // Planks up to the blue key (through the upper plank from below), then the tower.
        rig.RunTo(65.5f);
        rig.Step(20);
        rig.Jump(KeyCode.D, 14);
        rig.RunTo(69.6f);
        rig.Step(15);
        rig.Jump(null, 16);
        Assert.True(rig.Feet.Y > 12.9f, $"not up through the upper plank: {rig.Feet}");
        rig.RunTo(67.3f);
        rig.Step(5);
        Assert.True(rig.Hero.inventoryController!.HasItem("Blue Key"), "the blue key was not picked up");
        Assert.True(KeyDisplay.Instance!.IsShownHeld("Blue Key"), "the HUD's blue key icon did not light up");
        rig.RunTo(69.7f);
        rig.Jump(KeyCode.D, 16);
        Assert.True(rig.Feet.Y > 13.9f, $"not on the tower: {rig.Feet}");

        // Down to the second crate, onto the switch: the gate opens; the blue key opens its door.
        rig.RunTo(77.6f);
        rig.Until(() => rig.Grounded, 200, "landing below the tower");
        if (rig.Feet.Y > 4.5f) rig.RunTo(77.8f);
        rig.Until(() => rig.Grounded && rig.Feet.Y < 4.1f, 200, "getting down beside the crate");
        var plate = rig.All<PressurePlate>().Single();
        rig.Down(KeyCode.D);
        rig.Until(() => plate.IsPressed, 400, "the crate pressing the switch");
        rig.Up(KeyCode.D);
        rig.Step(30);
        rig.Hold(KeyCode.A, 6);
        rig.Step(10);
        rig.Jump(KeyCode.D, 8);
        rig.RunTo(92f);
        AllOpen<Door>(rig, d => d.IsOpen, "door or gate");
        Assert.False(rig.Hero.inventoryController!.HasItem("Blue Key"), "the blue door did not use its key up");
        Assert.False(KeyDisplay.Instance!.IsShownHeld("Blue Key"), "the HUD's blue key icon stayed lit after the door");

        // The lift up to the last stretch, and the exit.
        var lift = rig.All<MovingPlatform>().OrderBy(p => p.Transform.Position.X).Last();
        // Waited for at its foot until it is down, then jumped onto, as a player would: how soon the hero gets here
        // depends on the route before.
        rig.RunTo(96.8f);
        rig.Until(() => lift.Transform.Position.Y > 6f, 600, "the lift going up");
        rig.Until(() => lift.Transform.Position.Y < 4.6f, 600, "the lift coming back down");
        rig.Down(KeyCode.D);
        rig.Down(KeyCode.Space);
        rig.Until(() => rig.Feet.X > 99f, 60, "the jump onto the lift");
        rig.Up(KeyCode.D);
        rig.Up(KeyCode.Space);
        rig.Until(() => lift.Transform.Position.Y > 9.3f, 600, "the lift carrying the hero up");
        Assert.True(rig.Feet.Y > 9.5f, $"the lift went up without the hero: {rig.Feet}");
        rig.Jump(KeyCode.D, 14);
        rig.IntoTheExit("Level3");
        rig.AssertNoErrors();
    }

    [Fact]
    public void The_works_from_the_start_to_the_exit()
    {
        using var rig = new LevelRig("Level3");
        rig.Step(20);
        rig.WithoutEnemies();

        // The first acid by its plank, the long one on the moving platform.
        rig.RunTo(8.6f);
        rig.Jump(KeyCode.D, 10);
        Assert.True(rig.Feet.Y > 5.9f, $"not on the plank over the acid: {rig.Feet}");
        rig.Jump(KeyCode.D, 12);
        rig.RunTo(30.3f);
        var platform = rig.All<MovingPlatform>().OrderBy(p => p.Transform.Position.X).First();
        rig.Until(() => platform.CurrentNode == 0 && platform.Transform.Position.X < 35.8f, 800, "the platform coming back");
        rig.Jump(KeyCode.D, 10);
        rig.Until(() => platform.Transform.Position.X > 41.4f, 400, "the platform reaching its far end");
        rig.Jump(KeyCode.D, 14);
        Assert.True(rig.Feet.X > 45f && rig.Feet.Y > 3.9f, $"not over the long acid: {rig.Feet}");
        Assert.Equal(5, rig.Health.CurrentHealth);

        // Planks up to the gold key and down through them again; the key opens the gold door.
        rig.RunTo(46.5f);
        rig.Jump(KeyCode.D, 12);
        rig.RunTo(50.3f);
        rig.Jump(KeyCode.D, 12);
        rig.RunTo(52.3f);
        rig.Jump(KeyCode.A, 14);
        Assert.True(rig.Hero.inventoryController!.HasItem("Gold Key"), $"the gold key was not picked up; at {rig.Feet}");
        Assert.True(KeyDisplay.Instance!.IsShownHeld("Gold Key"), "the HUD's gold key icon did not light up");
        Assert.False(KeyDisplay.Instance!.IsShownHeld("Blue Key"), "the HUD's blue key icon lit for the gold key");
        rig.RunTo(48.5f);
        while (rig.Feet.Y > 4.5f) rig.DropThrough();
        rig.RunTo(62f);
        Assert.False(rig.Hero.inventoryController!.HasItem("Gold Key"), "the gold door did not use its key up");
        Assert.False(KeyDisplay.Instance!.IsShownHeld("Gold Key"), "the HUD's gold key icon stayed lit after the door");

        // The crate to the wall, up on the walker's block, the blue key under its plank.
        rig.RunTo(66.5f);
        var crate = rig.All<PushableObject>().Single();
        rig.Down(KeyCode.D);
        rig.Until(() => crate.Transform.Position.X > 75.3f, 600, "pushing the crate to the wall");
        rig.Up(KeyCode.D);
        rig.Hold(KeyCode.A, 8);
        rig.Step(10);
        rig.Jump(KeyCode.D, 14);
        rig.Jump(KeyCode.D, 14);
        Assert.True(rig.Feet.Y > 8.9f, $"not on the block: {rig.Feet}");
        rig.RunTo(86.5f);
        rig.Jump(KeyCode.D, 12);
        rig.RunTo(88.6f);
        rig.Step(5);
        Assert.True(rig.Hero.inventoryController!.HasItem("Blue Key"), "the blue key was not picked up");

        // Running straight off the block lands on the walkway, not in the acid; then over the acid and the door.
        rig.RunTo(95.3f);
        rig.Until(() => rig.Grounded, 300, "landing on the walkway");
        Assert.True(rig.Feet.Y > 3.9f && rig.Health.CurrentHealth == 5, $"ran off the block into the acid: {rig.Feet}");
        rig.RunTo(97.2f);
        rig.Jump(KeyCode.D, 12);
        rig.RunTo(111.8f);
        AllOpen<Door>(rig, d => d.IsOpen, "door");

        // Over the spitter's block to the exit.
        rig.Jump(KeyCode.D, 12);
        rig.RunTo(115.3f);
        rig.Jump(KeyCode.D, 12);
        rig.IntoTheExit("PlatformerResults");
        rig.AssertNoErrors();
    }
}
