/*
 * Plays a level through to the leaderboard and back to the menu, with a service started in this
 * process on a temporary database. InitializeAsync starts the service with one board, for Level1;
 * each world test then points the static LeaderboardConnection at an address, and DisposeAsync
 * clears it again so that later tests do not inherit it. Uploads and fetches finish in real time
 * while the world advances only when stepped, so StepUntil does both: it steps, sleeps briefly and
 * checks a condition until a deadline.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Frontend;
using Arcade.Game.Platformer.Autopilot;
using Arcade.Game.Platformer.Records;
using Arcade.Game.Tests.Platformer.LevelPieces;
using Arcade.Leaderboard;

namespace Arcade.Game.Tests.Platformer.Records;

/// <summary>The shipped first level played to its exit with a level board on the real service: the time goes to the
/// records and to the board, and the menu's TIMES shows it; offline, TIMES says so the way the shooter's top ten does.</summary>
public sealed class TimesBoardTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "arcade-times-" + Guid.NewGuid().ToString("N"));
    private LeaderboardHost? _host;
    private BoardCodes _level1;

    public async Task InitializeAsync()
    {
        _level1 = new BoardCodes(LeaderboardCodes.Create(), LeaderboardCodes.Create());
        var options = new LeaderboardOptions
        {
            WriteCode = LeaderboardCodes.Create(),
            ReadCode = LeaderboardCodes.Create(),
            DatabasePath = Path.Combine(_folder, "lb.db"),
            UploadsPerMinute = 0,
        };
        // Times rank with the smallest first. The codes are the same pair the tests later enter in
        // LeaderboardConnection.Boards; a mismatch would keep the game from reaching this board.
        options.Boards.Add(new BoardOptions { Name = "Level1", WriteCode = _level1.WriteCode, ReadCode = _level1.ReadCode, Order = BoardOrder.LowestFirst });
        _host = await LeaderboardHost.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        // The static connection is cleared before the host stops, so nothing is left pointing at a
        // dead address.
        LeaderboardConnection.BaseAddress = "";
        LeaderboardConnection.Boards.Clear();
        if (_host is not null) await _host.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs no frame. The
    /// 30 s limit is wall-clock time, and a timeout fails with the last five log lines as a clue.
    /// </summary>
    private static void StepUntil(World world, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), what + "; the log ends in:\n" + string.Join("\n", world.LogBook.Memory.Texts.TakeLast(5)));
            world.Step(PlatformerContent.Step);
            // Gives the network work time to progress; without it the loop would spin through far
            // more game time per answer.
            Thread.Sleep(1);
        }
    }

    private static TimesPanel OpenPanel(World world)
    {
        var panel = SceneObject.Create("Times").AddComponent<TimesPanel>();
        // One step lets the panel start up and fill its labels before a caller reads them.
        world.Step(PlatformerContent.Step);
        return panel;
    }

    [Fact]
    public void A_finished_level_writes_its_time_uploads_it_and_TIMES_shows_it_first()
    {
        LeaderboardConnection.BaseAddress = _host!.BaseAddress.AbsoluteUri;
        LeaderboardConnection.Boards["Level1"] = _level1;
        string file = Path.Combine(_folder, "records.json");
        using var world = PlatformerContent.Open("Level1", w =>
        {
            var book = w.GetOrAddSystem<RecordBook>();
            book.FilePath = file;
            // The bar separates fields in a board's answer, so a name containing it would break
            // its line. It has to be gone by the time the name comes back as Anna.
            book.PlayerName = "Ann|a";
        });
        var pilot = PlatformerAutopilot.AddTo(world, 2);
        var timer = Find.Component<LevelTimer>()!;
        // The frame cap ends the run if the autopilot gets stuck; the assertion then reports the
        // pilot's summary.
        for (int f = 0; f < 20000 && !timer.Finished; f++) world.Step(PlatformerContent.Step);
        Assert.True(timer.Finished, pilot.Summary?.ToString() ?? "the exit was not reached");

        Assert.Equal(timer.Seconds, new RecordBook { FilePath = file }.BestOf("Level1"));
        // The timer and the autopilot keep separate clocks that need not start and stop on the
        // same step, so they may differ by up to a second. The lower bound of 5 s catches a level
        // that ends at once.
        Assert.True(timer.Seconds > 5 && Math.Abs(timer.Seconds - pilot.Summary!.Value.Time) < 1.0, $"{timer.Seconds} s against {pilot.Summary}");
        Assert.EndsWith("NEW BEST!", Find.Component<LevelTimeBanner>()!.Text);
        // The record is on disk as soon as the level ends, but the upload completes later, so the
        // test waits for its log line.
        StepUntil(world, () => world.LogBook.Memory.Texts.Any(t => t.Contains("time of Level1")), "the time was not uploaded");
        Assert.Contains("Uploaded the best time of Level1", world.LogBook.Memory.Texts);
        // The codes grant access to the board, so neither may appear in the log.
        Assert.DoesNotContain(world.LogBook.Memory.Texts, t => t.Contains(_level1.WriteCode) || t.Contains(_level1.ReadCode));

        var panel = OpenPanel(world);
        int level1 = TimesBoards.Levels.ToList().IndexOf("Level1");
        // Three spaces after the number mark a loaded list. The placeholder "1. Fetching..." has
        // one and does not match.
        StepUntil(world, () => panel.NameLabels(level1)[0].text.StartsWith("1.   "), "TIMES showed no list");
        Assert.Equal("1.   Anna", panel.NameLabels(level1)[0].text);
        Assert.Equal(TimeText.Format(timer.Seconds), panel.TimeLabels(level1)[0].text);
        Assert.Equal("2.   ", panel.NameLabels(level1)[1].text);
        // The other levels have no board in this set-up.
        Assert.Equal(TimesPanel.NoBoardText, panel.NameLabels((level1 + 1) % TimesBoards.Levels.Count)[0].text);
    }

    [Fact]
    public async Task Offline_TIMES_says_the_board_is_unreachable_and_tries_again()
    {
        // A loopback port nobody listens on.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            // Port 0 makes the system choose a free port, which has to be read before the listener
            // is disposed and the port closes.
            probe.Start();
            LeaderboardConnection.BaseAddress = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/lb/";
        }
        // Every level gets the same codes, so row 0 has a board whichever level it stands for.
        foreach (string level in TimesBoards.Levels) LeaderboardConnection.Boards[level] = _level1;
        using var world = new World(new WorldOptions { Seed = 5 });
        var panel = OpenPanel(world);
        Assert.Equal("1. Fetching...", panel.NameLabels(0)[0].text);
        Assert.Equal("10. Fetching...", panel.NameLabels(0)[9].text);

        StepUntil(world, () => panel.NameLabels(0)[0].text == DisplayHighscores.UnreachableText, "TIMES never gave up on the board");
        Assert.Equal(DisplayHighscores.RetryText, panel.NameLabels(0)[1].text);
        Assert.Equal("", panel.NameLabels(0)[2].text);

        // The service comes back: the next try shows the list.
        LeaderboardConnection.BaseAddress = _host!.BaseAddress.AbsoluteUri;
        // Adds a score straight through the service's web address: 4321 hundredths are 43.21 s,
        // shown as 0:43.21.
        using (var http = new HttpClient())
            (await http.GetAsync(_host.BaseAddress + _level1.WriteCode + "/add/Bo/4321")).EnsureSuccessStatusCode();
        // These 1510 steps carry the panel past its pause between tries; StepUntil then leaves
        // real time for the answer to arrive.
        for (int i = 0; i < 30 * 50 + 10; i++) world.Step(PlatformerContent.Step);
        StepUntil(world, () => panel.NameLabels(0)[0].text == "1.   Bo", "TIMES did not try again");
        Assert.Equal("0:43.21", panel.TimeLabels(0)[0].text);
    }

    /// <summary>
    /// The third field is ignored. Blank lines and Windows line ends are tolerated, while a line
    /// without a score or with one that is not a number is dropped and does not spoil the rest.
    /// </summary>
    [Theory]
    [InlineData("a|120|1\nb|95|2\n", "a:120 b:95")]
    [InlineData("a|120\r\n\n\nb|x|2\nc\n", "a:120")]
    [InlineData("", "")]
    public void A_board_answer_reads_as_name_and_hundredths(string answer, string entries)
        => Assert.Equal(entries, string.Join(" ", TimesPanel.Parse(answer).Select(e => e.Name + ":" + e.Hundredths)));
}
