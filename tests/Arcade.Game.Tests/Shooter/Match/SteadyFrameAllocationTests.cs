using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Game.Art;
using Arcade.Game.Shooter.Autopilot;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Match;

/// <summary>The shipped shooter scene played by the autopilot, headless: once warmed up, its frames (shots, hazard
/// waves, explosions, the autopilot's planning) allocate nothing but the score display's new text when the score
/// changes.</summary>
public sealed class SteadyFrameAllocationTests
{
    private const float Step = 1f / 60f;

    // A string of n characters on a 64-bit runtime: header, method table, length, the characters and a terminator.
    private static long StringBytes(int n) => (22 + 2L * n + 7) / 8 * 8;

    private static int Digits(int n)
    {
        int d = 1;
        for (; n >= 10; n /= 10) d++;
        return d;
    }

    [Fact]
    public void A_warmed_match_allocates_nothing_but_the_score_text()
    {
        ComponentTypes.Register(typeof(Done_GameController).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        string dir = ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        using var world = new World(new WorldOptions { Seed = 12345 });
        Done_GameController.health = 1;
        new ContentLibrary(dir).RegisterWith(world);
        var pilot = ShooterAutopilot.AddTo(world, seed: 12345);
        pilot.RestartAfterGameOver = true;
        world.Scenes.Load("Shooter");
        for (int f = 0; f < 150 * 60; f++) world.Step(Step);

        var gc = Find.WithTag("GameController")!.GetComponent<Done_GameController>()!;
        int score = gc.score, changes = 0;
        long expected = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60 * 60; f++)
        {
            world.Step(Step);
            if (gc.score == score) continue;
            score = gc.score;
            changes++;
            expected += StringBytes(1 + Digits(score)); // the text is a space and the score
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(gc.IsAlive && !gc.IsGameOver, "the match must still be on for the stretch to be a steady one");
        Assert.True(changes > 0, "the stretch must see kills");
        Assert.True(bytes <= expected, $"{bytes} bytes over a minute of play; the score texts account for {expected} ({changes} changes)");
    }
}
