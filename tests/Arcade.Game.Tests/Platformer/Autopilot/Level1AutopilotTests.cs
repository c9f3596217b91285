using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Levels;
using Arcade.Game.Platformer.Autopilot;
using Arcade.Game.Platformer.Hero;
using Arcade.Game.Tests.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Tests.Platformer.Autopilot;

/// <summary>The autopilot playing the shipped first level headless, in the program's own frame time: straight
/// through, after being thrown back or sent somewhere awkward, and with a cut-scene holding the controls at the start.</summary>
public sealed class Level1AutopilotTests
{
    private const float Step = 1f / 60f;
    private const int MaxFrames = (int)(300f / Step);

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void It_reaches_the_exit_and_its_summary_says_so(int seed)
    {
        using var world = PlatformerContent.Open("Level1");
        var pilot = PlatformerAutopilot.AddTo(world, seed);

        var summary = RunToGoal(world, pilot);

        Assert.Equal("Level1", summary.Level);
        Assert.True(summary.Time is > 5 and < 300, summary.ToString());
        Assert.Matches(@"^summary: level=Level1 reached_goal=true deaths=\d+ enemies_killed=\d+ time=\d+\.\d$", summary.ToString());
        // Working out the goal must not try the door, which sounds its locked buzz (a shot that hits the locked door
        // may sound it once or twice; asking every frame sounds it hundreds of times).
        var audio = (HeadlessAudioBackend)AudioSystem.Of(world).Backend;
        int buzzes = audio.Count(AudioEventKind.Play, "Platformer/DoorLocked");
        Assert.True(buzzes < 5, $"the locked door buzzed {buzzes} times");
        PlatformerContent.AssertNoErrors(world);
    }

    public static TheoryData<string> Setbacks => new() { "spike pit", "pit bottom", "past the crate", "back to the start", "hurt past a heart" };

    /// <summary>Whatever puts the hero somewhere the route did not lead (a knock into spikes, a fall into the pit,
    /// past the crate before it was pushed, back at the start after the crate is at the cliff) or hurts it just past a
    /// heart, the autopilot carries on from there to the exit (going back for the heart).</summary>
    [Theory]
    [MemberData(nameof(Setbacks))]
    public void It_recovers_from_a_setback_and_still_reaches_the_exit(string setback)
    {
        using var world = PlatformerContent.Open("Level1");
        var pilot = PlatformerAutopilot.AddTo(world, 3);
        var level = Find.Component<Level>()!;
        var crate = Find.Component<PushableObject>()!;
        // The heart on the ground past the cliff (the other one is up on the planks).
        var heart = World.Current!.AllObjects.Select(o => o.GetComponent<HealthPickup>()).First(h => h is not null && h.Transform.Position.X > 70f)!;
        bool done = false;

        var summary = RunToGoal(world, pilot, () =>
        {
            var hero = PlayerCharacter.PlayerInstance!;
            if (done) return;
            var at = hero.Transform.Position;
            switch (setback)
            {
                case "spike pit" when at.X > 38f && hero.LastCheckpoint is not null:
                    Teleport(hero, new Vector3(42.5f, 4.05f, 0f));
                    done = true;
                    break;
                case "pit bottom" when at.X > 8f:
                    Teleport(hero, new Vector3(16.5f, 1.05f, 0f));
                    done = true;
                    break;
                case "past the crate" when at.X > 46f && at.Y < 7f:
                    Teleport(hero, new Vector3(crate.Transform.Position.X + 2.5f, 6.05f, 0f));
                    done = true;
                    break;
                case "hurt past a heart" when at.X > 77.5f && at.Y < 7f:
                    hero.damageable!.SetHealth(2);
                    done = true;
                    break;
                case "back to the start" when crate.Transform.Position.X > 55f:
                    Teleport(hero, level.FindObject("HeroStart")!.Transform.Position + new Vector3(0f, 0.05f, 0f));
                    done = true;
                    break;
            }
        });

        Assert.True(done, $"the setback never came about; {summary}");
        // Fetched from behind, the crate went to the cliff rather than the cliff being jumped some other way.
        if (setback == "past the crate") Assert.True(crate.Transform.Position.X > 55f, $"the crate stayed at x = {crate.Transform.Position.X:0.0}");
        if (setback == "spike pit") Assert.True(summary.Deaths >= 1, $"the spikes' send-back was not counted; {summary}");
        if (setback == "hurt past a heart") Assert.False(heart.SceneObject.ActiveInHierarchy, $"the heart behind the hurt hero was left; {summary} hp={PlayerCharacter.PlayerInstance!.damageable!.CurrentHealth}");
        PlatformerContent.AssertNoErrors(world);
    }

    [Fact]
    public void A_cut_scene_holding_the_controls_at_the_start_is_skipped_with_enter()
    {
        using var world = PlatformerContent.Open("Level1");
        var stage = SceneObject.Create("Intro");
        var director = stage.AddComponent<TimelineDirector>();
        director.asset = new TimelineAsset { name = "Intro", duration = 600f };
        director.skipKey = Arcade.Engine.Input.KeyCode.Enter;
        director.playOnStart = false;
        director.Play();
        PlayerInput.Instance!.ReleaseControl();
        var pilot = PlatformerAutopilot.AddTo(world, 5);
        float skippedAt = -1f;
        float elapsed = 0f;

        var summary = RunToGoal(world, pilot, () =>
        {
            elapsed += Step;
            // The cut-scene's end hands the controls back, as the level's own cut-scenes do.
            if (skippedAt < 0f && !director.IsPlaying)
            {
                skippedAt = elapsed;
                PlayerInput.Instance!.GainControl();
            }
        });

        Assert.True(skippedAt is > 0f and < 3f, $"skipped after {skippedAt:0.00} s; {summary}");
        PlatformerContent.AssertNoErrors(world);
    }

    private static LevelSummary RunToGoal(World world, PlatformerAutopilot pilot, Action? eachFrame = null)
    {
        for (int f = 0; f < MaxFrames; f++)
        {
            world.Step(Step);
            if (pilot.Summary is { ReachedGoal: true } reached) return reached;
            if (PlayerCharacter.PlayerInstance is not null) eachFrame?.Invoke();
        }
        var hero = PlayerCharacter.PlayerInstance?.Transform.Position;
        Assert.Fail($"the exit was not reached; {pilot.Summary}; the hero at {hero}, doing \"{pilot.Action}\"");
        return default;
    }

    private static void Teleport(PlayerCharacter hero, Vector3 to)
    {
        ObjectTeleporter.Teleport(hero.SceneObject, to);
        hero.SetMoveVector(Vector2.Zero);
    }
}
