/*
 * Tests the leaderboard client and its view against the real service on loopback, and against a
 * server with fixed answers where the service would not give the answer needed. Most tests start a
 * rig, let the first download finish, change the connection's address or code, and then step the
 * world until a log line or the list shows the outcome. Parsing is tested without a network by
 * handing text straight to FormatHighscores. The connection settings are static and shared, so a
 * rig has to exist before a test changes them, and disposing it clears them.
 */
using System.Net;
using System.Net.Sockets;
using Arcade.Engine;
using Arcade.Game.Frontend;

namespace Arcade.Game.Tests.Frontend;

public class LeaderboardClientTests
{
    [Theory]
    [InlineData("Zoë😀/%")] // outside ASCII, an astral character, and the two characters a path would otherwise eat
    [InlineData(".")] // names that read as steps in a path
    [InlineData("..")]
    [InlineData("a..")]
    public async Task An_upload_reaches_the_service_and_is_downloaded_again_with_its_name_intact(string name)
    {
        await using var rig = await LeaderboardRig.StartAsync();
        // The first frame is what starts the download, so it is passed in as the start action and
        // runs after the list has been marked.
        rig.AwaitDownload(() => rig.World.Step(0.02f));
        Assert.Empty(rig.Entries);

        Highscores.AddNewHighscore(name, 4321);
        // The list is downloaded again after the upload.
        rig.StepUntil(() => rig.Entries.Length == 1);
        Assert.Contains("Upload Successful", rig.Log);
        Assert.Equal(new[] { name + ":4321" }, rig.Entries);
        Assert.Equal("1. " + name, rig.View.highscoreFields[0].text);
        Assert.Equal("4321", rig.View.highscoreFields2[0].text);
        // Both codes are part of the requests' setup, so a logged request address could give them
        // away.
        rig.AssertNoCodesLogged();
    }

    /// <summary>
    /// Scores fall by 10 from 1000, so the tenth entry is p9 with 1000 - 90 = 910. With 9 entries
    /// there is no tenth; with 12, p10 and p11 are in the list but have no row in the view.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(12)]
    public async Task The_view_shows_the_downloaded_rows_and_the_tenth_entry_becomes_the_threshold(int count)
    {
        await using var rig = await LeaderboardRig.StartAsync();
        for (int i = 0; i < count; i++) await rig.PutAsync("p" + i, 1000 - 10 * i);
        rig.AwaitDownload(() => rig.World.Step(0.02f));

        Assert.Equal(count, rig.Entries.Length);
        for (int i = 0; i < LeaderboardRig.Rows; i++)
        {
            string rank = (i + 1) + ". ";
            // A row past the end of the list still shows its rank, such as "4. " with three
            // entries.
            Assert.Equal(i < count ? rank + "p" + i : rank, rig.View.highscoreFields[i].text);
            // The rig wrote "old" into the score labels, so finding it again proves that the view
            // leaves unused score labels untouched.
            Assert.Equal(i < count ? (1000 - 10 * i).ToString() : "old", rig.View.highscoreFields2[i].text);
        }
        if (count >= 10)
        {
            Assert.Equal("p9", rig.Controller.test);
            Assert.Equal(910, rig.Controller.test2);
        }
        else
        {
            // These are the values the rig put in before the download, so a short list must not
            // write the threshold at all.
            Assert.Equal("none", rig.Controller.test);
            Assert.Equal(-1, rig.Controller.test2);
        }
    }

    [Fact]
    public async Task The_view_shows_placeholders_first_and_refreshes_every_thirty_seconds_of_game_time()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        // A server that counts requests, so a refresh asked for too early shows even before its answer would.
        using var server = new FixedAnswerServer("first|50\n");
        // Set before the first frame, so that the very first download already goes to the counting
        // server.
        LeaderboardConnection.BaseAddress = server.BaseAddress;
        rig.World.Step(0.02f);
        Assert.Equal("1. Fetching...", rig.View.highscoreFields[0].text);
        Assert.Equal("10. Fetching...", rig.View.highscoreFields[9].text);
        rig.StepUntil(() => rig.View.highscoreFields[0].text == "1. first");
        Assert.Equal(1, server.Requests);

        server.Body = System.Text.Encoding.UTF8.GetBytes("second|60\nfirst|50\n");
        // Frozen time holds the refresh.
        Clock.Scale = 0f;
        // 200 frames of 0.25 s would be 50 s, well past a refresh, if the time scale were not
        // zero.
        for (int i = 0; i < 200; i++) rig.World.Step(0.25f);
        Clock.Scale = 1f;
        // 29.5 s of game time after the first download: still nothing new asked for. Frames of no game time give
        // any request that was started early a whole second to arrive, without bringing the next refresh closer.
        for (int i = 0; i < 118; i++) rig.World.Step(0.25f);
        bool early = SeenWithinASecond(rig, () => server.Requests > 1 || rig.View.highscoreFields[0].text == "1. second");
        Assert.False(early, "the list was asked for again before 30 s of game time");

        // Past 30 s the refresh is asked for at once, and its answer shows.
        for (int i = 0; i < 4; i++) rig.World.Step(0.25f);
        // The four frames bring game time to 30.5 s. Waiting in frames of zero length keeps a
        // third refresh from coming due, so the request count can be checked exactly.
        rig.StepUntil(() => rig.View.highscoreFields[0].text == "1. second", frame: 0f);
        Assert.Equal(2, server.Requests);
        Assert.Equal("2. first", rig.View.highscoreFields[1].text);
    }

    /// <summary>Steps frames of no game time for up to a second of real time, until <paramref name="seen"/> holds.</summary>
    private static bool SeenWithinASecond(LeaderboardRig rig, Func<bool> seen)
    {
        // Real time is measured here because game time stands still. When nothing is seen the
        // whole second is spent, which is the passing case for the caller.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            rig.World.Step(0f);
            if (seen()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>
    /// The last number is the count of skipped lines. In the fourth case "broken" has no separator,
    /// "c|x" no number and "d|" an empty score, which makes three; "|7" is kept with an empty name.
    /// Blank lines are passed over without a warning.
    /// </summary>
    [Theory]
    [InlineData("a|5|1700000000\nb|4|1700000001\n", "a:5 b:4", 0)]
    [InlineData("a|5\n\n\nb|4\n\n", "a:5 b:4", 0)]
    [InlineData("a|5|1700000000|extra|more", "a:5", 0)]
    [InlineData("a|5\nbroken\nc|x\nd|\n|7\ne|3", "a:5 :7 e:3", 3)]
    [InlineData("é ü|-2\n", "é ü:-2", 0)]
    [InlineData("", "", 0)]
    [InlineData("\n\n", "", 0)]
    [InlineData("a|5|1700000000\r\nb|4|1700000001\r\n", "a:5 b:4", 0)] // line ends of another system
    [InlineData("a|5\r\n\r\nb|4", "a:5 b:4", 0)]
    [InlineData("a\r|5\r\n", "a\r:5", 0)] // only the line's own end is taken off
    public void Answers_are_read_line_by_line_into_name_and_score(string answer, string expected, int skipped)
    {
        using var world = new World();
        var client = SceneObject.Create("board").AddComponent<Highscores>();
        client.control = new IdleController().Controller;
        // An old entry is put in first, so the empty answers show that the list is replaced and
        // not merely left alone or added to.
        client.highscoresList = new[] { new Highscore("stale", 1) };
        client.FormatHighscores(answer);
        Assert.Equal(expected, string.Join(" ", client.highscoresList.Select(h => h.username + ":" + h.score)));
        // Each skipped line must log one warning; the world is new, so no earlier warnings are
        // counted.
        Assert.Equal(skipped, world.LogBook.Memory.OfLevel(LogLevel.Warning).Count());
    }

    /// <summary>
    /// Entries count, not lines: nine good lines and a bad one make ten lines but no tenth entry.
    /// With ten or eleven good ones the tenth is n9, scoring 500 - 9 = 491.
    /// </summary>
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
        // The bad line goes in among the first ten. If it were counted as an entry, the tenth
        // would be n8 and not n9.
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
        rig.AwaitDownload(() => rig.World.Step(0.02f));

        // A write code cannot read.
        LeaderboardConnection.ReadCode = rig.WriteCode;
        rig.Client.DownloadHighscores();
        rig.StepUntil(() => rig.Log.Any(t => t.StartsWith("Error Downloading: ")));
        Assert.Contains("Error Downloading: HTTP/1.1 404 Not Found", rig.Log);
        Assert.Equal(new[] { "kept:9" }, rig.Entries);
        Assert.Equal("1. kept", rig.View.highscoreFields[0].text);
        // The write code went out as the read code here, and the check looks for both.
        rig.AssertNoCodesLogged();
    }

    [Fact]
    public async Task Plain_http_to_another_host_is_refused_before_anything_is_sent()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        rig.AwaitDownload(() => rig.World.Step(0.02f));
        // This address would reach the local service if it were sent, so a leak would show on the board.
        LeaderboardConnection.BaseAddress = $"http://0.0.0.0:{rig.Host.BaseAddress.Port}/lb/";
        Highscores.AddNewHighscore("leak", 5);
        rig.Client.DownloadHighscores();
        // One frame and no StepUntil: the refusals have to be in the log without waiting for any
        // network answer.
        rig.World.Step(0.02f);
        Assert.Contains(rig.Log, t => t.StartsWith("Error uploading: refused"));
        Assert.Contains(rig.Log, t => t.StartsWith("Error Downloading: refused"));

        LeaderboardConnection.BaseAddress = rig.Host.BaseAddress.ToString();
        // A fresh download from the real address is what proves that the upload never arrived; the
        // old list would be empty either way.
        rig.AwaitDownload(rig.Client.DownloadHighscores);
        Assert.Empty(rig.Entries);
        rig.AssertNoCodesLogged();
    }

    [Fact]
    public async Task An_unreachable_service_gives_an_error_text_for_both_requests()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        LeaderboardConnection.BaseAddress = $"http://127.0.0.1:{ClosedPort()}/lb/";

        // This frame starts the client's own first download, which fails along with the upload
        // made next.
        rig.World.Step(0.02f);
        Highscores.AddNewHighscore("nobody", 1);
        // The two requests may fail in either order, so the wait covers both texts.
        rig.StepUntil(() => rig.Log.Any(t => t.StartsWith("Error Downloading: ")) && rig.Log.Any(t => t.StartsWith("Error uploading: ")));
        Assert.Contains("Error Downloading: Cannot connect to destination host", rig.Log);
        Assert.Contains("Error uploading: Cannot connect to destination host", rig.Log);
        Assert.DoesNotContain("Upload Successful", rig.Log);
        Assert.Empty(rig.Entries);
        rig.AssertNoCodesLogged();

        // The view says so instead of "Fetching..." ...
        Assert.Equal(DisplayHighscores.UnreachableText, rig.View.highscoreFields[0].text);
        Assert.Equal(DisplayHighscores.RetryText, rig.View.highscoreFields[1].text);
        Assert.Equal("", rig.View.highscoreFields[2].text);
        // ... and shows the list once the service answers, at the next refresh.
        await rig.PutAsync("back", 3);
        LeaderboardConnection.BaseAddress = rig.Host.BaseAddress.ToString();
        // Frames of 0.25 s reach the 30 s refresh in 120 steps, where the default 0.02 s would
        // take 1500.
        rig.StepUntil(() => rig.View.highscoreFields[0].text == "1. back", frame: 0.25f);
        // The list has one entry, so the retry text in the second row must give way to a bare
        // rank.
        Assert.Equal("2. ", rig.View.highscoreFields[1].text);
    }

    [Fact]
    public async Task A_failed_upload_is_shown_to_the_player_and_its_retry_sends_it_again()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        var noticeObject = SceneObject.Create("Upload Notice");
        var notice = noticeObject.AddComponent<UploadNotice>();
        notice.message = SceneObject.Create("Text", noticeObject.Transform).AddComponent<Engine.UI.Label>();
        notice.retryButton = SceneObject.Create("Retry", noticeObject.Transform).AddComponent<Engine.UI.UiButton>();
        notice.focusAfter = SceneObject.Create("Restart").AddComponent<Engine.UI.UiButton>();
        var ui = rig.World.GetOrAddSystem<Engine.UI.UiSystem>();
        // Hidden from the start, so that finding it active later means the failed upload opened
        // it.
        noticeObject.SetActive(false);
        rig.Client.uploadNotice = notice;
        // The first download is finished while the service can still be reached; only then is the
        // address changed.
        rig.AwaitDownload(() => rig.World.Step(0.02f));

        LeaderboardConnection.BaseAddress = $"http://127.0.0.1:{ClosedPort()}/lb/";
        Highscores.AddNewHighscore("lost", 70);
        rig.StepUntil(() => noticeObject.ActiveSelf);
        Assert.Contains("Error uploading: Cannot connect to destination host", rig.Log);
        Assert.Contains("cannot be reached", notice.message.text);

        // A retry while the service is still down says it is sending, then that it is still unreachable.
        notice.Retry();
        Assert.True(noticeObject.ActiveSelf);
        Assert.Equal(UploadNotice.SendingText, notice.message.text);
        // The sending text is shown at once and replaced when the request ends, so its
        // disappearance marks the answer.
        rig.StepUntil(() => notice.message.text != UploadNotice.SendingText);
        Assert.Equal(UploadNotice.StillUnreachableText, notice.message.text);
        // After a failed retry the button has to work again, or the player could not try once
        // more.
        Assert.True(notice.retryButton!.interactable);

        LeaderboardConnection.BaseAddress = rig.Host.BaseAddress.ToString();
        notice.Retry();
        Assert.Equal(UploadNotice.SendingText, notice.message.text);
        // One retry at a time: the button stays off until the answer (which on loopback may already be in).
        Assert.True(!notice.retryButton.interactable || !noticeObject.ActiveSelf);
        rig.StepUntil(() => !noticeObject.ActiveSelf);
        // The notice may close before the list has been downloaded again, so the entry needs a
        // wait of its own.
        rig.StepUntil(() => rig.Entries.Length == 1);
        Assert.Equal(new[] { "lost:70" }, rig.Entries);
        // The focus is on a button again, not lost with the notice.
        Assert.Same(notice.focusAfter, ui.Focused);
        // A second press after the retry sends nothing more.
        notice.Retry();
        // Two failed tries and one that got through must leave a single success line.
        Assert.Single(rig.Log, t => t == "Upload Successful");
    }

    [Fact]
    public async Task An_upload_from_an_inactive_leaderboard_is_reported_not_dropped()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        rig.AwaitDownload(() => rig.World.Step(0.02f));

        // AddNewHighscore is static and can still be called while the object that would run the
        // upload is switched off.
        rig.Client.SceneObject.SetActive(false);
        Highscores.AddNewHighscore("quiet", 5);

        // No frame is stepped before this check, so the report has to come from the call itself.
        Assert.Contains("Error uploading: the leaderboard is not active", rig.Log);
        rig.Client.SceneObject.SetActive(true);
        // The object is active again only to ask the service whether the entry was stored after
        // all.
        rig.AwaitDownload(rig.Client.DownloadHighscores);
        Assert.Empty(rig.Entries);
    }

    [Theory]
    [InlineData(true, false)] // an announced length above the cap
    [InlineData(false, false)] // no length, the body ends when the connection closes
    [InlineData(false, true)] // an answer that never ends
    public async Task A_list_answer_above_the_cap_is_an_error_and_the_list_stays(bool announceLength, bool endless)
    {
        await using var rig = await LeaderboardRig.StartAsync();
        await rig.PutAsync("kept", 9);
        rig.AwaitDownload(() => rig.World.Step(0.02f));

        const string line = "name|1\n";
        // A line is 7 bytes. The division rounds down and one line is added, so the body passes
        // any cap: a cap of 100 would give 15 lines, 105 bytes. The endless case needs only a
        // block to repeat, 7000 bytes at a time.
        string body = string.Concat(Enumerable.Repeat(line, endless ? 1000 : Highscores.MaxListAnswerBytes / line.Length + 1));
        using var server = new FixedAnswerServer(body, announceLength, endless);
        LeaderboardConnection.BaseAddress = server.BaseAddress;
        rig.Client.DownloadHighscores();
        rig.StepUntil(() => rig.Log.Any(t => t.StartsWith("Error Downloading: ")));

        Assert.Contains("Error Downloading: Answer too large", rig.Log);
        // The part read before the cap was hit must not replace the list.
        Assert.Equal(new[] { "kept:9" }, rig.Entries);
    }

    [Fact]
    public async Task A_list_answer_up_to_the_cap_is_read_whole()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        var text = new System.Text.StringBuilder();
        // A line takes 15 characters plus the number twice, so the 32 kept free in the loop are
        // enough for numbers of up to eight digits and the body ends just below the cap. The text
        // is plain ASCII, so characters and bytes are equal in number.
        int count = 0;
        while (text.Length + 32 < Highscores.MaxListAnswerBytes) text.Append("p").Append(count).Append('|').Append(count++).Append("|1700000000\r\n");
        using var server = new FixedAnswerServer(text.ToString(), announceLength: false);
        LeaderboardConnection.BaseAddress = server.BaseAddress;
        rig.AwaitDownload(() => rig.World.Step(0.02f));

        Assert.Equal(count, rig.Entries.Length);
        Assert.Equal("p0:0", rig.Entries[0]);
        // The last entry is checked because a cut-off answer would lose its end first.
        Assert.Equal($"p{count - 1}:{count - 1}", rig.Entries[^1]);
    }

    /// <summary>
    /// Gives a loopback port on which nothing listens, so that connecting fails. Port 0 lets the
    /// system pick a free one, whose number is known only after Start; Stop then closes it again.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
