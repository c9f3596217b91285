/*
 * Plays the "Shooter" scene from the content folder with the autopilot at the controls, under five
 * seeds, and checks that the first boss is reached and killed while the match is still on.
 * Component types and art are registered before the scene loads, and the pilot joins once it has.
 */
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Game.Art;
using Arcade.Game.Shooter.Autopilot;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Autopilot;

/// <summary>The autopilot flying the shipped shooter scene headless, in the program's own frame time.</summary>
public sealed class ShippedMatchTests
{
    private const float Step = 1f / 60f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Within_ten_minutes_the_first_boss_is_reached_and_killed(int seed)
    {
        ComponentTypes.Register(typeof(Done_GameController).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        string dir = ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        using var world = new World(new WorldOptions { Seed = seed });
        // Class-wide, so a value left by another test would otherwise carry over into this match.
        Done_GameController.health = 1;
        new ContentLibrary(dir).RegisterWith(world);
        world.Scenes.Load("Shooter");
        var pilot = ShooterAutopilot.AddTo(world, seed);

        Done_GameController? gc = null;
        // 600 s at 1/60 s is 36,000 frames; a kill or a lost match ends the loop sooner.
        for (int f = 0; f < 600f / Step; f++)
        {
            world.Step(Step);
            gc ??= Find.WithTag("GameController")?.GetComponent<Done_GameController>();
            if (gc is not null && (gc.bossIsDead1 || gc.IsGameOver)) break;
        }
        // Checked ahead of the boss, so logged errors are reported before their consequences.
        var errors = world.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).Distinct().Take(5).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.NotNull(gc);
        // The flag has to have gone false for the boss to count as reached.
        Assert.False(gc.boss1_1, $"boss 1 not reached; {pilot.Summary}");
        Assert.True(gc.bossIsDead1, $"boss 1 not killed; {pilot.Summary}");
        Assert.False(gc.IsGameOver, $"the match ended; {pilot.Summary}");
    }
}
