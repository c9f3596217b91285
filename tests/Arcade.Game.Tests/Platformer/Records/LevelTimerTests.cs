/*
 * Runs the real level timer, ghost and record book against a hero that HeroRig spawns on blocks
 * built in code. StartLevel is the common path: it replaces the hero, adds a timer for the test
 * level and steps once, so the clock has already counted a step when a test takes over. Input goes
 * through the rig, Finish ends a run, and the results are read back from the timer, the banner and
 * RecordBook.Instance. That book outlives a destroyed level object, which is how a second run in
 * the same test meets the ghost of the first.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Records;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Game.Tests.Platformer.Records;

/// <summary>The level clock and the ghost on the shipped hero in a small level built in code.</summary>
public sealed class LevelTimerTests : IDisposable
{
    private const string Level = "Test Level";
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The level name is set before the first step, so the timer never runs a step without it.
    /// Calling this again in a test swaps the hero, but the caller must first destroy the earlier
    /// timer's object.
    /// </summary>
    private LevelTimer StartLevel(Vector2 heroAt)
    {
        if (PlayerCharacterExists()) SceneObject.Destroy(_rig.Hero.SceneObject);
        _rig.Spawn(heroAt);
        var timer = SceneObject.Create("Level").AddComponent<LevelTimer>();
        timer.level = Level;
        _rig.Step();
        return timer;
    }

    /// <summary>
    /// The pattern is false both for a hero that is null and for one already destroyed, so neither
    /// is destroyed again.
    /// </summary>
    private bool PlayerCharacterExists() => _rig.Hero is { IsAlive: true };

    [Fact]
    public void The_clock_starts_with_control_stands_still_while_paused_and_the_finish_is_noted_once()
    {
        HeroRig.Floor(-30, 80);
        _rig.Spawn(new Vector2(0f, 0.01f));
        // Control is taken away before the timer exists, so the 20 steps that follow must leave
        // the count at 0.
        _rig.Input.ReleaseControl();
        var timer = SceneObject.Create("Level").AddComponent<LevelTimer>();
        timer.level = Level;
        _rig.Step(20);
        Assert.False(timer.Running);
        Assert.Equal(0, timer.Steps);

        _rig.Input.GainControl();
        _rig.Step(50);
        Assert.True(timer.Running);
        // The step in which control returns may or may not count, hence 49 or 50. The exact value
        // is kept in steps for the checks below.
        Assert.InRange(timer.Steps, 49, 50);
        int steps = timer.Steps;
        Clock.Scale = 0f;
        _rig.Step(100);
        Assert.Equal(steps, timer.Steps);
        Clock.Scale = 1f;
        _rig.Step(25);

        timer.Finish();
        double time = timer.Seconds;
        // At 0.02 s a step, 50 counted steps plus these 25 give 75 × 0.02 = 1.5 s; the 100 paused
        // steps add nothing.
        Assert.Equal((steps + 25) * 0.02, time, 3);
        Assert.Equal(time, RecordBook.Instance.BestOf(Level));
        Assert.Equal(TimeText.Hundredths(time), LevelTimer.GameTimes(PersistentDataRegistry.Instance)[Level]);
        Assert.Equal("TIME " + TimeText.Format(time) + "   NEW BEST!", Find.Component<LevelTimeBanner>()!.Text);

        // If the clock ran on after the finish, these 30 steps would add 0.6 s and the second
        // Finish would show it.
        _rig.Step(30);
        timer.Finish(); // a second exit changes nothing
        Assert.Equal(time, timer.Seconds);
        Assert.Equal(time, RecordBook.Instance.BestOf(Level));
    }

    [Fact]
    public void A_slower_run_keeps_the_best_and_its_line_names_the_best()
    {
        HeroRig.Floor(-30, 80);
        // Seeds a best of 0.5 s without a ghost, which the run of about one second below cannot
        // beat.
        RecordBook.Instance.FinishLevel(Level, 0.5, null);
        var timer = StartLevel(new Vector2(0f, 0.01f));
        _rig.Seconds(1f);
        timer.Finish();
        Assert.False(timer.Result.NewBest);
        Assert.Equal(0.5, RecordBook.Instance.BestOf(Level));
        Assert.Equal("TIME " + TimeText.Format(timer.Seconds) + "   BEST 0:00.50", Find.Component<LevelTimeBanner>()!.Text);
    }

    [Fact]
    public void The_ghost_replays_the_best_run_step_for_step_behind_the_hero_and_touches_nothing()
    {
        HeroRig.Floor(-30, 80);
        HeroRig.Block("step", new Vector2(8f, 0.5f), new Vector2(2f, 1f));
        var first = StartLevel(new Vector2(0f, 0.01f));
        var seen = new List<(Vector2 At, Sprite? Sprite, bool Flip)>();
        void Note() => seen.Add((_rig.Feet, _rig.Hero.spriteRenderer!.sprite, _rig.Hero.spriteRenderer.flipX));
        // Puts clock step 1 at seen[0], so seen[n] belongs to clock step n + 1.
        Note(); // the step that started the clock
        _rig.Feed.KeyDown(KeyCode.D);
        for (int i = 0; i < 60; i++)
        {
            _rig.Step();
            Note();
            // The tap takes a step of its own, so it needs its own note. The total is 1 + 60 + 1 +
            // 20 = 82 entries, and the ghost must hold as many.
            if (i == 20) _rig.Tap(KeyCode.Space);
            if (i == 20) Note();
        }
        _rig.Feed.KeyUp(KeyCode.D);
        _rig.Feed.KeyDown(KeyCode.A);
        for (int i = 0; i < 20; i++)
        {
            _rig.Step();
            Note();
        }
        _rig.Feed.KeyUp(KeyCode.A);
        first.Finish();
        Assert.Equal(seen.Count, RecordBook.Instance.GhostOf(Level)!.Count);
        SceneObject.Destroy(first.SceneObject);

        // The second run stands still: whatever the ghost does comes from the recording.
        var second = StartLevel(new Vector2(0f, 0.01f));
        var ghost = second.Ghost!;
        Assert.Equal(_rig.Hero.spriteRenderer!.sortingLayer, ghost.Sprite!.sortingLayer);
        Assert.True(ghost.Sprite.sortingOrder < _rig.Hero.spriteRenderer.sortingOrder);
        Assert.True(ghost.Sprite.color.a < 1f);
        var colliders = new List<Collider2D>();
        ghost.SceneObject.GetComponentsInChildren(colliders, true);
        Assert.Empty(colliders);

        // The steps must ascend, because the loop can only move the second run forward. They cover
        // the run to the right (1, 10), the last step before the jump (21), the stretch after it
        // (40), the way back (65) and the final entry (81). For step 10 the loop stops at Steps =
        // 11, when the ghost shows entry 10.
        foreach (int step in new[] { 1, 10, 21, 40, 65, seen.Count - 1 })
        {
            while (second.Steps <= step) _rig.Step();
            Vector2 at = new(ghost.Transform.Position.X, ghost.Transform.Position.Y);
            Assert.True(Vector2.Distance(seen[step].At, at) < 0.01f, $"step {step}: the hero was at {seen[step].At}, the ghost is at {at}");
            // The frame the hero showed as that step ran: its animation moves on after the physics steps.
            Assert.Same(seen[step - 1].Sprite, ghost.Sprite.sprite);
            Assert.Equal(seen[step - 1].Flip, ghost.Sprite.flipX);
            Assert.True(ghost.Sprite.Enabled);
        }
        // The hero never moved; past the end of the best run the ghost is gone.
        Assert.True(Math.Abs(_rig.Feet.X) < 0.01f);
        _rig.Step(3);
        Assert.False(ghost.Sprite.Enabled);
    }

    [Fact]
    public void A_ghost_from_a_changed_map_still_plays_and_the_setting_can_turn_it_off()
    {
        HeroRig.Floor(-30, 80);
        var old = new GhostTrack();
        int gone = old.IndexOfState("A State The Hero No Longer Has");
        // Fifty samples outlast the 11 steps played below. Their positions lie far from this
        // level's floor, and their state is one the hero lacks, so a sprite must still be found
        // for it.
        for (int i = 0; i < 50; i++) old.Add(500f + i, -40f, false, gone, 3);
        RecordBook.Instance.FinishLevel(Level, 1, old);

        var timer = StartLevel(new Vector2(0f, 0.01f));
        _rig.Step(10);
        var ghost = timer.Ghost!;
        Assert.True(ghost.Sprite!.Enabled);
        Assert.NotNull(ghost.Sprite.sprite);
        // Sample 0 plays on clock step 1: after 11 steps the ghost stands at x = 500 + 11 - 1 =
        // 510.
        Assert.Equal(new Vector2(500f + timer.Steps - 1, -40f), new Vector2(ghost.Transform.Position.X, ghost.Transform.Position.Y));
        SceneObject.Destroy(timer.SceneObject);

        // Switched off before the next timer is made. The record still holds the old track, so a
        // null Best comes from the setting and not from a missing ghost.
        RecordBook.Instance.ShowGhost = false;
        timer = StartLevel(new Vector2(0f, 0.01f));
        _rig.Step(10);
        Assert.Null(timer.Ghost!.Best);
        Assert.False(timer.Ghost.Sprite!.Enabled);
    }
}
