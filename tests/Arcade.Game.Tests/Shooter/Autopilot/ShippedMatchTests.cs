using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Game.Art;
using Arcade.Game.Shooter.Autopilot;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Autopilot;

/// <summary>The autopilot flying the shipped shooter scene headless.</summary>
public sealed class ShippedMatchTests
{
    private const float Step = 0.02f;

    [Fact]
    public void A_seeded_ten_minute_match_of_the_shipped_scene_reaches_the_first_boss()
    {
        ComponentTypes.Register(typeof(Done_GameController).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        string dir = ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        using var world = new World(new WorldOptions { Seed = 14 });
        Done_GameController.health = 1;
        new ContentLibrary(dir).RegisterWith(world);
        var pilot = ShooterAutopilot.AddTo(world, seed: 5);
        world.Scenes.Load("Shooter");

        Done_GameController? gc = null;
        for (int f = 0; f < 600f / Step; f++)
        {
            world.Step(Step);
            gc ??= Find.WithTag("GameController")?.GetComponent<Done_GameController>();
            if (gc is not null && !gc.boss1_1) break;
        }
        var errors = world.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).Distinct().Take(5).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.NotNull(gc);
        Assert.False(gc.boss1_1, $"boss 1 not reached; {pilot.Summary}");
    }
}
