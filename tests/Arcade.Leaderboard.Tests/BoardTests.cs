/*
 * Starts the real service with two extra lowest-first boards beside its main one and drives them
 * over HTTP, checking ranking, separation, refusals and survival of a restart.
 * StartWithBoardsAsync builds the service, AddAsync uploads under a write code and hands back the
 * status, and LinesAsync reads a board back as raw name|score|time lines under its read code. Time
 * comes from a ManualClock, so the third field can be compared exactly. The last test starts no
 * server and feeds bad board lists to the options' Validate.
 */
using System.Net;

namespace Arcade.Leaderboard.Tests;

/// <summary>Several boards on one service: each answers the same two requests under its own codes, in its own order.</summary>
public sealed class BoardTests
{
    /// <summary>
    /// The four codes are 20 characters long and all different, because validation wants at least
    /// 16 and refuses a code used twice, within one board or shared with the main one.
    /// </summary>
    private const string TimesWrite = "timeswrite0123456789";
    private const string TimesRead = "timesread0123456789a";
    private const string OtherWrite = "otherwrite0123456789";
    private const string OtherRead = "otherread0123456789a";

    private static Task<TestService> StartWithBoardsAsync(ManualClock clock) => TestService.StartAsync(o =>
    {
        // The test keeps the same clock instance, so setting UnixSeconds later changes the time
        // the running service stamps on uploads.
        o.Clock = clock;
        o.Boards.Add(new BoardOptions { Name = "Level1", WriteCode = TimesWrite, ReadCode = TimesRead, Order = BoardOrder.LowestFirst });
        o.Boards.Add(new BoardOptions { Name = "Level2", WriteCode = OtherWrite, ReadCode = OtherRead, Order = BoardOrder.LowestFirst });
    });

    private static async Task<string[]> LinesAsync(TestService service, string readCode)
    {
        using HttpResponseMessage response = await service.Client.GetAsync($"{readCode}/pipe/");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Dropping empty pieces makes an empty board an empty array, which the refusal test relies
        // on.
        return (await response.Content.ReadAsStringAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static async Task<HttpStatusCode> AddAsync(TestService service, string code, string name, string score)
    {
        using HttpResponseMessage response = await service.AddRawAsync(name, score, code);
        return response.StatusCode;
    }

    [Fact]
    public async Task A_times_board_ranks_the_lowest_first_and_keeps_each_names_lowest()
    {
        var clock = new ManualClock(1000);
        await using TestService service = await StartWithBoardsAsync(clock);

        Assert.Equal(HttpStatusCode.OK, await AddAsync(service, TimesWrite, "slow", "9050"));
        // The clock moves before each further upload, so the stored time tells which upload an
        // entry came from.
        clock.UnixSeconds = 1001;
        Assert.Equal(HttpStatusCode.OK, await AddAsync(service, TimesWrite, "fast", "4210"));
        clock.UnixSeconds = 1002;
        Assert.Equal(HttpStatusCode.OK, await AddAsync(service, TimesWrite, "fast", "5000")); // slower: ignored
        clock.UnixSeconds = 1003;
        Assert.Equal(HttpStatusCode.OK, await AddAsync(service, TimesWrite, "slow", "8000")); // faster: replaces

        // An ignored upload also answers OK, so only the list shows what was kept: fast stays at
        // 4210 with time 1001 despite 5000 at 1002, while slow drops from 9050 to 8000 and takes
        // the new time 1003.
        Assert.Equal(["fast|4210|1001", "slow|8000|1003"], await LinesAsync(service, TimesRead));
    }

    [Fact]
    public async Task Boards_keep_their_entries_apart_and_the_main_board_still_ranks_the_highest_first()
    {
        var clock = new ManualClock(1000);
        await using TestService service = await StartWithBoardsAsync(clock);

        // The name "same" goes to three boards with 100, 700 and 200, so a shared table row would
        // show up as a wrong score in one of the lists.
        await service.AddAsync("same", 100);
        await service.AddAsync("other", 300);
        Assert.Equal(HttpStatusCode.OK, await AddAsync(service, TimesWrite, "same", "700"));
        Assert.Equal(HttpStatusCode.OK, await AddAsync(service, OtherWrite, "same", "200"));

        Assert.Equal(["other|300|1000", "same|100|1000"], (await service.ListAsync()).Select(f => string.Join("|", f)));
        Assert.Equal(["same|700|1000"], await LinesAsync(service, TimesRead));
        Assert.Equal(["same|200|1000"], await LinesAsync(service, OtherRead));
    }

    /// <summary>
    /// Among the bad uploads, | is the separator of the list's fields, 2147483648 is one more than
    /// an int holds, %E2%80%AE is the UTF-8 form of U+202E, which reverses text direction, and the
    /// last name has 17 letters.
    /// </summary>
    [Theory]
    [InlineData(TimesRead + "/add/a/100", HttpStatusCode.NotFound)]     // a read code cannot upload
    [InlineData(TimesWrite + "/pipe/", HttpStatusCode.NotFound)]        // a write code cannot read
    [InlineData(TimesWrite + "/add/a|b/100", HttpStatusCode.BadRequest)]
    [InlineData(TimesWrite + "/add/a/-1", HttpStatusCode.BadRequest)]
    [InlineData(TimesWrite + "/add/a/12.5", HttpStatusCode.BadRequest)]
    [InlineData(TimesWrite + "/add/a/2147483648", HttpStatusCode.BadRequest)]
    [InlineData(TimesWrite + "/add/%E2%80%AEa/100", HttpStatusCode.BadRequest)]
    [InlineData(TimesWrite + "/add/abcdefghijklmnopq/100", HttpStatusCode.BadRequest)]
    public async Task A_times_board_refuses_what_the_scores_board_refuses(string path, HttpStatusCode expected)
    {
        await using TestService service = await StartWithBoardsAsync(new ManualClock(1000));
        using HttpResponseMessage response = await service.GetRawAsync(path);
        Assert.Equal(expected, response.StatusCode);
        // The status alone would not prove that nothing was stored, so the board is read back and
        // must be empty.
        Assert.Empty(await LinesAsync(service, TimesRead));
    }

    [Fact]
    public async Task Board_entries_survive_a_restart_on_the_same_database()
    {
        await using TestService service = await StartWithBoardsAsync(new ManualClock(1000));
        Assert.Equal(HttpStatusCode.OK, await AddAsync(service, TimesWrite, "kept", "1234"));
        await service.RestartAsync();
        Assert.Equal(["kept|1234|1000"], await LinesAsync(service, TimesRead));
    }

    /// <summary>
    /// Each row pairs a fragment of the expected problem text with the change that provokes it.
    /// </summary>
    public static TheoryData<string, Action<LeaderboardOptions>> BadBoards => new()
    {
        { "Name", o => o.Boards.Add(new BoardOptions { Name = "", WriteCode = TimesWrite, ReadCode = TimesRead }) },
        { "Name", o => o.Boards.Add(new BoardOptions { Name = "bad name", WriteCode = TimesWrite, ReadCode = TimesRead }) },
        { "another board", o =>
            {
                // These two differ in all their codes, so the repeated name is what sets them at
                // odds.
                o.Boards.Add(new BoardOptions { Name = "a", WriteCode = TimesWrite, ReadCode = TimesRead });
                o.Boards.Add(new BoardOptions { Name = "a", WriteCode = OtherWrite, ReadCode = OtherRead });
            } },
        { "every code must differ", o => o.Boards.Add(new BoardOptions { Name = "a", WriteCode = TestService.WriteCode, ReadCode = TimesRead }) },
        { "every code must differ", o => o.Boards.Add(new BoardOptions { Name = "a", WriteCode = TimesWrite, ReadCode = TimesWrite }) },
        { "at least 16", o => o.Boards.Add(new BoardOptions { Name = "a", WriteCode = "short", ReadCode = TimesRead }) },
    };

    [Theory]
    [MemberData(nameof(BadBoards))]
    public void Boards_with_a_missing_name_a_repeated_name_or_a_shared_code_are_refused(string problem, Action<LeaderboardOptions> configure)
    {
        var options = new LeaderboardOptions { WriteCode = TestService.WriteCode, ReadCode = TestService.ReadCode, DatabasePath = "x.db" };
        configure(options);
        // One matching problem is enough; Validate may report others beside it.
        Assert.Contains(options.Validate(), p => p.Contains(problem, StringComparison.Ordinal));
    }
}
