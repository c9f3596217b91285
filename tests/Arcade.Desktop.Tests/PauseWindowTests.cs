using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>Pausing the works, the level whose first acid pit is a second's run from the start, with keys sent to the
/// real window: Esc in mid-air or just before the pit shows the pause menu over a level that stands still, Esc closes
/// it again, and D runs the hero afterwards; Esc pressed over and over while the hero dies, fades out and comes back
/// never leaves a menu up that Esc cannot close or a hero that does not answer.</summary>
public sealed class PauseWindowTests : IDisposable
{
    // The hero's teal shirt, which nothing else in the works shares.
    private static readonly (int R, int G, int B) Shirt = (41, 143, 179);

    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private sealed record Game(XvfbServer X, ProgramRun Run, string Window, WindowShots Shots) : IDisposable
    {
        public void Key(string key) => Xdotool.Run(X.Display, "key", "--window", Window, key);

        public void Down(string key) => Xdotool.Run(X.Display, "keydown", "--window", Window, key);

        public void Up(string key) => Xdotool.Run(X.Display, "keyup", "--window", Window, key);

        public void Dispose()
        {
            Run.Dispose();
            X.Dispose();
        }
    }

    private Game Start()
    {
        var x = XvfbServer.Start();
        string profile = _home.File("profile");
        var run = ProgramRun.Start(_home.Path, x.Display, "--scene", "Level3", "--profile", profile);
        string window = Xdotool.WaitForWindow(x.Display, run);
        var game = new Game(x, run, window, new WindowShots(x.Display, window, Path.Combine(profile, "screenshots"), run));
        // The level is up once the hero shows, lit, in the picture.
        game.Shots.WaitFor("the hero in the works", p => Hero(p).Count > 40);
        return game;
    }

    // The pale yellow PAUSED caption above the menu's buttons.
    private static bool Paused(Picture p) => p.Share(550, 545, 180, 40, 255, 240, 160, 30) > 0.1;

    // Between the heads-up display at the top and the notices at the bottom.
    private static (int Count, double MeanX) Hero(Picture p) => p.Find(0, 110, p.Width, p.Height - 220, Shirt, 12);

    [WindowTheory(needsXdotool: true)]
    // Running right from the start, the jump's top is over the pit's near edge.
    [InlineData(true, 400)]
    // Running right without a jump, the hero is a stride or two short of the pit.
    [InlineData(false, 800)]
    public void Esc_pauses_the_running_hero_and_esc_again_resumes_a_level_that_answers_the_keys(bool jump, int escAfterMs)
    {
        using var game = Start();
        game.Down("d");
        if (jump)
        {
            Thread.Sleep(250);
            game.Down("space");
        }
        Thread.Sleep(jump ? escAfterMs - 250 : escAfterMs);
        game.Key("Escape");
        var paused = game.Shots.WaitFor("the pause menu", Paused, 30);
        // Let go in the menu: the keys' releases must not reach the hero either.
        game.Up("space");
        game.Up("d");
        Thread.Sleep(300);
        var later = game.Shots.Take();
        Assert.True(Paused(later), "the pause menu closed by itself");
        // Time stands still under the menu: left and right of its panel the level is the same picture.
        Assert.True(later.Differs(paused, 0, 110, 420, 500) < 0.005 && later.Differs(paused, 860, 110, 420, 500) < 0.005,
            "the level moves behind the pause menu");

        game.Key("Escape");
        game.Shots.WaitFor("the pause menu closing after Esc", p => !Paused(p), 20);
        RunsRight(game);
    }

    [WindowFact(needsXdotool: true)]
    public void Esc_pressed_again_and_again_while_the_hero_dies_fades_out_and_comes_back_leaves_a_game_that_answers()
    {
        using var game = Start();
        // Straight into the first pit, then Esc every 200 ms through the hurt, the wait, the fades and the respawn.
        game.Down("d");
        Thread.Sleep(1500);
        game.Up("d");
        for (int i = 0; i < 30; i++)
        {
            game.Key("Escape");
            Thread.Sleep(200);
        }
        // Whatever the last press left, a menu that shows stands over a still level and one Esc closes it.
        var shot = game.Shots.WaitFor("the screen lit again after the respawn", p => p.Brightness(0, 110, 420, 500) > 60, 30);
        if (Paused(shot))
        {
            Thread.Sleep(300);
            var later = game.Shots.Take();
            Assert.True(Paused(later), "the pause menu closed by itself");
            Assert.True(later.Differs(shot, 0, 110, 420, 500) < 0.005, "the level moves behind the pause menu");
            game.Key("Escape");
            game.Shots.WaitFor("the pause menu closing after Esc", p => !Paused(p), 20);
        }
        RunsRight(game);
    }

    // The hero stands still and lit in three screenshots over two seconds (so not in the second it lies in the acid
    // before the fade), then D held briefly carries it a stride right: it answers the keys. A respawn in between (a
    // step left) is waited out and tried again; a hero that ignores D never passes.
    private static void RunsRight(Game game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var first = Hero(game.Shots.WaitFor("the hero shown after the pause", p => !Paused(p) && Hero(p).Count > 40, 30));
            var since = DateTime.UtcNow;
            bool still = true;
            while (still && DateTime.UtcNow - since < TimeSpan.FromSeconds(2))
            {
                Thread.Sleep(300);
                var p = game.Shots.Take();
                var now = Hero(p);
                still = !Paused(p) && now.Count > 40 && Math.Abs(now.MeanX - first.MeanX) < 4;
            }
            if (!still) continue;
            game.Down("d");
            Thread.Sleep(300);
            game.Up("d");
            var after = game.Shots.Take();
            if (!Paused(after) && Hero(after).Count > 40 && Hero(after).MeanX - first.MeanX > 40) return;
        }
        Assert.Fail("the hero never ran right when D was held");
    }
}
