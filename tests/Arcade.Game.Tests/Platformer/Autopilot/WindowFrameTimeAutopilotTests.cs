using Arcade.Engine;
using Arcade.Game.Platformer.Autopilot;
using Arcade.Game.Platformer.Hero;
using Arcade.Game.Tests.Platformer.LevelPieces;

namespace Arcade.Game.Tests.Platformer.Autopilot;

/// <summary>The autopilot playing the ruins and the works at a window's frame times: frames far shorter than a physics step (a
/// display with no frame cap), so most frames see no step, and the odd long one with several.</summary>
public sealed class WindowFrameTimeAutopilotTests
{
    [Theory]
    [InlineData("Level2", 2)] // a jump let go before the step that leaves the ground: a hop short of the plank
    [InlineData("Level2", 4)] // back down beside the tower with the key: the plank up is behind the hero
    [InlineData("Level3", 3)]
    public void It_reaches_the_exit_when_most_frames_run_no_physics_step(string level, int seed)
    {
        using var world = PlatformerContent.Open(level);
        var pilot = PlatformerAutopilot.AddTo(world, seed);
        var random = new Random(seed);
        double played = 0;
        while (played < 300)
        {
            // Mostly 1-4 ms frames, now and then a stall of a few steps.
            float dt = random.Next(20) == 0 ? 0.05f : 0.001f + 0.003f * random.NextSingle();
            world.Step(dt);
            played += dt;
            if (pilot.Summary is { ReachedGoal: true }) break;
        }
        var hero = PlayerCharacter.PlayerInstance?.Transform.Position;
        Assert.True(pilot.Summary is { ReachedGoal: true }, $"the exit was not reached; {pilot.Summary}; the hero at {hero}, doing \"{pilot.Action}\"");
        PlatformerContent.AssertNoErrors(world);
    }
}
