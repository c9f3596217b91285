/*
 * Drives Done_GameController directly: its lives display, game over, pause and resume, and the
 * continue offered after death. A test steps its fixture so that the match starts, sets the state
 * it needs, calls the operation, and reads the controller's objects. The life count and
 * Clock.Scale are static, and starting a match overwrites the lives, so the order of the first
 * step and these writes matters.
 */
using Arcade.Engine;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Match;

public class MatchControllerTests
{
    /// <summary>
    /// The first icon needs at least 2 lives and the second at least 3, as the life in play has no
    /// icon. A count of 5 is cut to 3 in the static field itself, not just on screen.
    /// </summary>
    [Theory]
    [InlineData(5, true, true, 3)]
    [InlineData(3, true, true, 3)]
    [InlineData(2, true, false, 2)]
    [InlineData(1, false, false, 1)]
    [InlineData(0, false, false, 0)]
    public void The_lives_display_caps_at_three_and_shows_one_icon_per_extra_life(int lives, bool icon1, bool icon2, int after)
    {
        using var f = new ShooterFixture();
        f.World.Step(0.02f);
        // Written after the first step, which resets the lives to 1; the second step then brings
        // the icons up to date.
        Done_GameController.health = lives;
        f.World.Step(0.02f);
        Assert.Equal(after, Done_GameController.health);
        Assert.Equal(icon1, f.Controller.health1!.ActiveSelf);
        Assert.Equal(icon2, f.Controller.health2!.ActiveSelf);
    }

    [Fact]
    public void A_negative_life_count_leaves_the_icons_and_a_fresh_match_shows_its_score_and_one_life()
    {
        using var f = new ShooterFixture();
        // Set before the match starts, to show that the start replaces it with 1.
        Done_GameController.health = 4;
        f.World.Step(0.02f);
        Assert.Equal(1, Done_GameController.health);
        Assert.Equal(" 0", f.Controller.score2!.Shown.ToString());
        Assert.True(f.Controller.scoreText!.ActiveSelf);
        Assert.True(f.Controller.pauser!.ActiveSelf);
        Assert.False(f.Controller.AdMenu!.ActiveSelf);
        // Three lives light both icons first, so that finding them still lit at -1 shows they were
        // left alone.
        Done_GameController.health = 3;
        f.World.Step(0.02f);
        Done_GameController.health = -1;
        f.World.Step(0.02f);
        Assert.True(f.Controller.health1!.ActiveSelf);
        Assert.True(f.Controller.health2!.ActiveSelf);
    }

    /// <summary>
    /// The score must beat test2, not equal it: 1000 against 1000 gives the restart button and
    /// game-over text, 1000 against 999 the name entry instead.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, false)]
    [InlineData(999, 1000, true)]
    public void Game_over_shows_the_name_entry_only_for_a_score_above_the_tenth_place(int tenth, int score, bool nameEntry)
    {
        using var f = new ShooterFixture(score);
        f.World.Step(0.02f);
        f.Controller.test2 = tenth;
        f.Controller.GameOver();
        Assert.Equal(nameEntry, f.Controller.leaderboard!.ActiveSelf);
        Assert.Equal(!nameEntry, f.Controller.restartButton!.ActiveSelf);
        Assert.Equal(!nameEntry, f.Controller.gameOverText!.ActiveSelf);
        Assert.True(f.Controller.IsGameOver);
        Assert.Contains(tenth.ToString(), f.Log);
        Assert.Contains("True", f.Log);
    }

    /// <summary>
    /// A single hazard per wave brings the banner up by 4.6 s. After game over the match runs on
    /// for 10 s, checked every half second, so a wave ending later would be caught showing it.
    /// </summary>
    [Fact]
    public void Game_over_hides_the_wave_banner_of_the_wave_it_ended_and_no_later_wave_end_shows_it()
    {
        using var f = new ShooterFixture(0, gc => gc.hazardCount = 1);
        f.Run(3f + 1f + 0.5f + 0.1f);
        Assert.True(f.Controller.Title!.ActiveSelf);
        f.Controller.isDead = true;
        f.Controller.GameOver();
        Assert.False(f.Controller.Title.ActiveSelf);
        Assert.True(f.Controller.gameOverText!.ActiveSelf);
        for (int i = 0; i < 20; i++)
        {
            f.Run(0.5f);
            Assert.False(f.Controller.Title.ActiveSelf);
        }
    }

    /// <summary>
    /// Only a scale of 1 in a live match goes to 0 and shows the panel. A scale of 0.0001, or a
    /// match that is over, keeps its scale.
    /// </summary>
    [Theory]
    [InlineData(1f, false, true, 0f)]
    [InlineData(0.0001f, false, false, 0.0001f)]
    [InlineData(1f, true, false, 1f)]
    public void Pause_freezes_only_a_running_match(float scale, bool over, bool panel, float scaleAfter)
    {
        using var f = new ShooterFixture();
        f.World.Step(0.02f);
        if (over) f.Controller.GameOver();
        Clock.Scale = scale;
        f.Controller.Pause();
        Assert.Equal(panel, f.Controller.pauseButton!.ActiveSelf);
        Assert.Equal(scaleAfter, Clock.Scale);
    }

    /// <summary>
    /// Exactly 0 goes back to 1, while 0.0001 is left as it is; the control appears in both cases.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.0001f, 0.0001f)]
    public void Resume_shows_its_control_and_restarts_time_only_from_a_full_stop(float scale, float after)
    {
        using var f = new ShooterFixture();
        f.World.Step(0.02f);
        Clock.Scale = scale;
        f.Controller.Resume();
        Assert.True(f.Controller.resumeButton!.ActiveSelf);
        Assert.Equal(after, Clock.Scale);
    }

    /// <summary>
    /// The steps follow the order of a taken continue: the offer opens, the life and ship are
    /// granted, time stops, and NoThanks closes the menu and restores the scale to 1.
    /// </summary>
    [Fact]
    public void The_continue_operations_grant_one_life_a_new_active_ship_and_freeze_time()
    {
        using var f = new ShooterFixture();
        f.World.Step(0.02f);
        var oldShip = f.Controller.Player!;
        oldShip.SetActive(false);
        f.Controller.AskAd();
        Assert.False(f.Controller.pauser!.ActiveSelf);
        Assert.True(f.Controller.AdMenu!.ActiveSelf);
        f.Controller.packOfDeath();
        f.Controller.Time2();
        f.Controller.IsDeads();
        Assert.Equal(1, Done_GameController.health);
        Assert.True(f.Controller.packAfterDeath);
        Assert.Equal(0f, Clock.Scale);
        // The world can still be stepped with the scale at 0, and after this frame the old ship is
        // gone and the new one stands at the origin.
        f.World.Step(0.02f);
        Assert.False(oldShip.Exists());
        Assert.True(f.Controller.Player!.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector3.Zero, f.Controller.Player.Transform.Position);
        f.Controller.NoThanks();
        Assert.False(f.Controller.AdMenu.ActiveSelf);
        Assert.Equal(1f, Clock.Scale);
    }
}
