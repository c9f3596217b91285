using System.Net;
using System.Net.Sockets;
using Arcade.Engine;
using Arcade.Game.Frontend;

namespace Arcade.Game.Tests.Frontend;

public class LeaderboardClientTests
{
    [Fact]
    public async Task An_upload_reaches_the_service_and_is_downloaded_again_with_its_name_intact()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        rig.World.Step(0.02f);
        rig.AwaitDownload();
        Assert.Empty(rig.Entries);

        // Outside ASCII, an astral character, and the two characters a path would otherwise eat.
        const string name = "Zoë😀/%";
        Highscores.AddNewHighscore(name, 4321);
        // The list is downloaded again after the upload.
        rig.StepUntil(() => rig.Entries.Length == 1);
        Assert.Contains("Upload Successful", rig.Log);
        Assert.Equal(new[] { name + ":4321" }, rig.Entries);
        Assert.Equal("1.   " + name, rig.View.highscoreFields[0].text);
        Assert.Equal("4321", rig.View.highscoreFields2[0].text);
        rig.AssertNoCodesLogged();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(12)]
    public async Task The_view_shows_the_downloaded_rows_and_the_tenth_entry_becomes_the_threshold(int count)
    {
        await using var rig = await LeaderboardRig.StartAsync();
        for (int i = 0; i < count; i++) await rig.PutAsync("p" + i, 1000 - 10 * i);
        rig.World.Step(0.02f);
        rig.AwaitDownload();

        Assert.Equal(count, rig.Entries.Length);
        for (int i = 0; i < LeaderboardRig.Rows; i++)
        {
            string rank = (i + 1) + ".   ";
            Assert.Equal(i < count ? rank + "p" + i : rank, rig.View.highscoreFields[i].text);
            Assert.Equal(i < count ? (1000 - 10 * i).ToString() : "old", rig.View.highscoreFields2[i].text);
        }
        if (count >= 10)
        {
            Assert.Equal("p9", rig.Controller.test);
            Assert.Equal(910, rig.Controller.test2);
        }
        else
        {
            Assert.Equal("none", rig.Controller.test);
            Assert.Equal(-1, rig.Controller.test2);
        }
    }

    [Fact]
    public async Task The_view_shows_placeholders_first_and_refreshes_every_thirty_seconds_of_game_time()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        await rig.PutAsync("first", 50);
        rig.World.Step(0.02f);
        Assert.Equal("1. Fetching...", rig.View.highscoreFields[0].text);
        Assert.Equal("10. Fetching...", rig.View.highscoreFields[9].text);
        rig.AwaitDownload();
        Assert.Equal("1.   first", rig.View.highscoreFields[0].text);

        await rig.PutAsync("second", 60);
        // Frozen time holds the refresh.
        Clock.Scale = 0f;
        for (int i = 0; i < 200; i++) rig.World.Step(0.25f);
        Clock.Scale = 1f;
        // 29.5 s of game time after the first download: still nothing new asked for. Frames of no game time give
        // any request that was started early a whole second to come back, without bringing the next refresh closer.
        for (int i = 0; i < 118; i++) rig.World.Step(0.25f);
        bool early = SeenWithinASecond(rig, () => rig.View.highscoreFields[0].text == "1.   second");
        Assert.False(early, "the list was downloaded again before 30 s of game time");

        // Past 30 s the refresh comes, and the same wait sees it.
        for (int i = 0; i < 4; i++) rig.World.Step(0.25f);
        Assert.True(SeenWithinASecond(rig, () => rig.View.highscoreFields[0].text == "1.   second"));
        Assert.Equal("2.   first", rig.View.highscoreFields[1].text);
    }

    /// <summary>Steps frames of no game time for up to a second of real time, until <paramref name="seen"/> holds.</summary>
    private static bool SeenWithinASecond(LeaderboardRig rig, Func<bool> seen)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            rig.World.Step(0f);
            if (seen()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Theory]
    [InlineData("a|5|1700000000\nb|4|1700000001\n", "a:5 b:4", 0)]
    [InlineData("a|5\n\n\nb|4\n\n", "a:5 b:4", 0)]
    [InlineData("a|5|1700000000|extra|more", "a:5", 0)]
    [InlineData("a|5\nbroken\nc|x\nd|\n|7\ne|3", "a:5 :7 e:3", 3)]
    [InlineData("é ü|-2\n", "é ü:-2", 0)]
    [InlineData("", "", 0)]
    [InlineData("\n\n", "", 0)]
    public void Answers_are_read_line_by_line_into_name_and_score(string answer, string expected, int skipped)
    {
        using var world = new World();
        var client = SceneObject.Create("board").AddComponent<Highscores>();
        client.control = new IdleController().Controller;
        client.highscoresList = new[] { new Highscore("stale", 1) };
        client.FormatHighscores(answer);
        Assert.Equal(expected, string.Join(" ", client.highscoresList.Select(h => h.username + ":" + h.score)));
        Assert.Equal(skipped, world.LogBook.Memory.OfLevel(LogLevel.Warning).Count());
    }

    [Theory]
    [InlineData(10, 0, true)]
    [InlineData(9, 0, false)]
    [InlineData(9, 1, false)]
    [InlineData(11, 1, true)]
    public void Only_a_tenth_entry_sets_the_threshold(int good, int bad, bool set)
    {
        using var world = new World();
        var gc = new IdleController().Controller;
        gc.test = "keep";
        gc.test2 = 77;
        var client = SceneObject.Create("board").AddComponent<Highscores>();
        client.control = gc;
        var lines = Enumerable.Range(0, good).Select(i => $"n{i}|{500 - i}").ToList();
        for (int i = 0; i < bad; i++) lines.Insert(3, "not a line");
        client.FormatHighscores(string.Join("\n", lines) + "\n");
        Assert.Equal(set ? "n9" : "keep", gc.test);
        Assert.Equal(set ? 491 : 77, gc.test2);
    }

    [Fact]
    public async Task A_refused_download_keeps_the_previous_list_and_logs_only_the_error_text()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        await rig.PutAsync("kept", 9);
        rig.World.Step(0.02f);
        rig.AwaitDownload();

        // A write code cannot read.
        LeaderboardSettings.ReadCode = rig.WriteCode;
        rig.Client.DownloadHighscores();
        rig.StepUntil(() => rig.Log.Any(t => t.StartsWith("Error Downloading: ")));
        Assert.Contains("Error Downloading: HTTP/1.1 404 Not Found", rig.Log);
        Assert.Equal(new[] { "kept:9" }, rig.Entries);
        Assert.Equal("1.   kept", rig.View.highscoreFields[0].text);
        rig.AssertNoCodesLogged();
    }

    [Fact]
    public async Task Plain_http_to_another_host_is_refused_before_anything_is_sent()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        rig.World.Step(0.02f);
        rig.AwaitDownload();
        // This address would reach the local service if it were sent, so a leak would show on the board.
        LeaderboardSettings.BaseAddress = $"http://0.0.0.0:{rig.Host.BaseAddress.Port}/lb/";
        Highscores.AddNewHighscore("leak", 5);
        rig.Client.DownloadHighscores();
        rig.World.Step(0.02f);
        Assert.Contains(rig.Log, t => t.StartsWith("Error uploading: refused"));
        Assert.Contains(rig.Log, t => t.StartsWith("Error Downloading: refused"));

        LeaderboardSettings.BaseAddress = rig.Host.BaseAddress.ToString();
        rig.Client.DownloadHighscores();
        rig.AwaitDownload();
        Assert.Empty(rig.Entries);
        rig.AssertNoCodesLogged();
    }

    [Fact]
    public async Task An_unreachable_service_gives_an_error_text_for_both_requests()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closed = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        LeaderboardSettings.BaseAddress = $"http://127.0.0.1:{closed}/lb/";

        rig.World.Step(0.02f);
        Highscores.AddNewHighscore("nobody", 1);
        rig.StepUntil(() => rig.Log.Any(t => t.StartsWith("Error Downloading: ")) && rig.Log.Any(t => t.StartsWith("Error uploading: ")));
        Assert.Contains("Error Downloading: Cannot connect to destination host", rig.Log);
        Assert.Contains("Error uploading: Cannot connect to destination host", rig.Log);
        Assert.DoesNotContain("Upload Successful", rig.Log);
        Assert.Empty(rig.Entries);
        rig.AssertNoCodesLogged();
    }
}
