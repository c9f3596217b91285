/*
 * Checks what the leaderboard refuses, with which status, and that a refusal leaves the stored
 * list as it was. Most tests start a TestService, send a request through AddRawAsync or the
 * client, and then read the list back to see that nothing changed. AddAsync makes the uploads that
 * should succeed. Tests about the upload allowance set a low UploadsPerMinute, and those that
 * depend on time also pass a ManualClock, so minutes go by without waiting.
 */
using System.Net;

namespace Arcade.Leaderboard.Tests;

public sealed class RefusalTests
{
    /// <summary>
    /// Doubles as a search text in the log test, so it has to be distinctive enough not to turn up
    /// there by chance.
    /// </summary>
    private const string WrongCode = "wrongcode0123456789";

    /// <summary>
    /// The paths are relative to the service's base path, apart from the one with a leading slash,
    /// which leaves it. All get the same 404, so the answer does not tell a wrong code from a wrong
    /// shape.
    /// </summary>
    [Theory]
    [InlineData(WrongCode + "/add/x/1")]
    [InlineData(WrongCode + "/pipe/")]
    [InlineData(TestService.ReadCode + "/add/x/1")] // the read code cannot upload
    [InlineData(TestService.WriteCode + "/pipe/")] // nor the write code read
    [InlineData(TestService.WriteCode + "/add/x")]
    [InlineData(TestService.WriteCode + "/add/x/1/2")]
    [InlineData(TestService.ReadCode + "/pipe")]
    [InlineData(TestService.ReadCode + "/pipe/x")]
    [InlineData("/other/" + TestService.WriteCode + "/add/x/1")]
    [InlineData("")]
    public async Task Wrong_codes_and_unknown_shapes_answer_404_and_change_nothing(string path)
    {
        await using TestService service = await TestService.StartAsync();
        // With one entry stored beforehand, the final check notices both an entry added and an
        // entry lost.
        await service.AddAsync("keep", 3);

        using HttpResponseMessage response = await service.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        string[][] list = await service.ListAsync();
        // Only the name and score are compared; the fields after them are left out.
        Assert.Equal("keep|3", string.Join("|", list.Single()[..2]));
    }

    [Fact]
    public async Task Codes_never_reach_the_log()
    {
        // The first upload takes one of the two places. For the last one to be over the limit, at
        // least one of the refused uploads in between has to count against the allowance too.
        await using TestService service = await TestService.StartAsync(o => o.UploadsPerMinute = 2);

        await service.AddAsync("a", 1);
        await service.ListAsync();
        (await service.Client.GetAsync(WrongCode + "/pipe/")).Dispose();
        (await service.Client.GetAsync(WrongCode + "/add/a/1")).Dispose();
        (await service.AddRawAsync("a%7Cb", "1")).Dispose();
        (await service.AddRawAsync("a", "1")).Dispose(); // over the limit

        // Read after all the requests, so it covers accepted, wrongly coded, malformed and limited
        // ones alike.
        string logs = service.Logs.Text;
        // The refusals were logged, so the capture works ...
        Assert.Contains("wrong code", logs);
        Assert.Contains("upload limit", logs);
        // ... and no code, right or wrong, is in it.
        Assert.DoesNotContain(TestService.WriteCode, logs);
        Assert.DoesNotContain(TestService.ReadCode, logs);
        Assert.DoesNotContain(WrongCode, logs);
    }

    /// <summary>
    /// Names are given in their escaped form, so the rows can carry bytes that are not valid text.
    /// Broken UTF-8 and broken escapes must be refused, not repaired with a replacement character.
    /// Invisible and direction-changing characters are refused as well, since they would let two
    /// different names look the same or disturb the text around them.
    /// </summary>
    [Theory]
    [InlineData("12345678901234567")] // 17 characters
    [InlineData("🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀")]
    [InlineData("a%7Cb")] // '|' splits the fields
    [InlineData("a|b")]
    [InlineData("a%0Ab")] // line feed splits the lines
    [InlineData("a%0Db")]
    [InlineData("a%E2%80%A8b")] // line separator
    [InlineData("a%00b")]
    [InlineData("a%01b")]
    [InlineData("a%09b")]
    [InlineData("a%7F")]
    [InlineData("a%C2%85")] // next line (a C1 control)
    [InlineData("%FF")] // not UTF-8
    [InlineData("%C3")] // cut UTF-8 sequence
    [InlineData("%ED%A0%80")] // an encoded surrogate
    [InlineData("a%E2%80%8Bb")] // zero-width space
    [InlineData("a%E2%80%8Db")] // zero-width joiner
    [InlineData("%E2%80%AEabc")] // right-to-left override
    [InlineData("a%E2%81%A6b")] // left-to-right isolate
    [InlineData("%EF%BB%BFabc")] // byte-order mark
    [InlineData("abc%F3%A0%80%81")] // tag characters
    [InlineData("abc%F3%A0%81%81")]
    [InlineData("a%E3%85%A4b")] // Hangul filler, a letter that draws nothing
    [InlineData("a%CD%8Fb")] // combining grapheme joiner
    [InlineData("a%CD%B8")] // unassigned code point
    [InlineData("a%EE%80%80")] // private use
    [InlineData("a%2")] // broken escape
    [InlineData("a%zz")]
    public async Task Bad_names_answer_400_and_change_nothing(string escapedName)
    {
        await using TestService service = await TestService.StartAsync();

        using HttpResponseMessage response = await service.AddRawAsync(escapedName, "5");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(await service.ListAsync());
    }

    /// <summary>
    /// A score is plain digits that fit an int: 2147483648 is one above the largest. Signs,
    /// fractions, exponents, spaces at either end and an empty text are all refused, although some
    /// number parsers would take several of them.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("abc")]
    [InlineData("2147483648")]
    [InlineData("99999999999999999999999")]
    [InlineData("1.5")]
    [InlineData("1e3")]
    [InlineData("+1")]
    [InlineData("%201")]
    [InlineData("1%20")]
    [InlineData("")]
    public async Task Bad_scores_answer_400_and_change_nothing(string score)
    {
        await using TestService service = await TestService.StartAsync();

        using HttpResponseMessage response = await service.AddRawAsync("name", score);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(await service.ListAsync());
    }

    /// <summary>
    /// Both ends of the range, 0 and int.MaxValue, are allowed. Leading zeros are accepted but not
    /// kept, because the number is stored and not its text: 007 comes back as 7.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("2147483647", "2147483647")]
    [InlineData("007", "7")]
    public async Task Scores_at_the_edges_are_accepted(string score, string stored)
    {
        await using TestService service = await TestService.StartAsync();

        using HttpResponseMessage response = await service.AddRawAsync("name", score);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(stored, (await service.ListAsync()).Single()[1]);
    }

    [Fact]
    public async Task Uploads_over_the_limit_answer_429_and_change_nothing()
    {
        // The three uploads in the loop use up the whole allowance, so the next is refused
        // although its name and score are valid.
        await using TestService service = await TestService.StartAsync(o => o.UploadsPerMinute = 3);
        for (int i = 0; i < 3; i++)
        {
            await service.AddAsync("ok" + i, i);
        }

        using HttpResponseMessage refused = await service.AddRawAsync("late", "100");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        string[][] list = await service.ListAsync();
        Assert.Equal(3, list.Length);
        Assert.DoesNotContain(list, f => f[0] == "late");
        // Reading is not limited.
        await service.ListAsync();
    }

    [Fact]
    public async Task Retry_after_says_when_the_oldest_upload_of_the_minute_makes_room()
    {
        // The service gets its time from this clock, so each expected wait is an exact number of
        // seconds.
        var clock = new ManualClock(1000);
        await using TestService service = await TestService.StartAsync(o =>
        {
            o.UploadsPerMinute = 3;
            o.Clock = clock;
        });
        // Fills the allowance of 3 with uploads of different ages, so that places come free one at
        // a time.
        foreach (long at in new long[] { 1000, 1010, 1020 })
        {
            clock.UnixSeconds = at;
            await service.AddAsync("p" + at, 1);
        }

        // (time of the attempt, expected answer, expected Retry-After in seconds)
        (long At, HttpStatusCode Status, int? Wait)[] attempts =
        [
            (1030, HttpStatusCode.TooManyRequests, 30), // the upload at 1000 leaves the minute at 1060
            (1059, HttpStatusCode.TooManyRequests, 1),
            (1060, HttpStatusCode.OK, null),
            (1061, HttpStatusCode.TooManyRequests, 9), // now the one at 1010 is the oldest
            (1070, HttpStatusCode.OK, null),
        ];
        // The limit looks back over the last 60 s. At 1030 the oldest upload, from 1000, leaves
        // after 1060 - 1030 = 30 s, and at exactly 1060 it no longer counts. At 1061 the one from
        // 1010 is the oldest: 1070 - 1061 = 9. Refused attempts take no place, or those at 1030
        // and 1059 would block the one at 1060.
        foreach ((long at, HttpStatusCode status, int? wait) in attempts)
        {
            clock.UnixSeconds = at;
            using HttpResponseMessage response = await service.AddRawAsync("late" + at, "5");
            Assert.Equal(status, response.StatusCode);
            // An accepted upload has no Retry-After header, so the chain gives null, which is what
            // its row expects.
            Assert.Equal(wait, (int?)response.Headers.RetryAfter?.Delta?.TotalSeconds);
        }
        // The three first uploads and the two accepted at 1060 and 1070.
        Assert.Equal(5, (await service.ListAsync()).Length);
    }

    [Fact]
    public void IPv6_addresses_of_one_network_share_an_allowance()
    {
        // Uses the limiter directly with an allowance of 2. The first three addresses share their
        // first 64 bits, 2001:db8:1:2, so they count as one and the third is refused.
        var limiter = new UploadLimiter(2, TimeProvider.System);
        Assert.True(limiter.TryTake(IPAddress.Parse("2001:db8:1:2::1"), out _));
        Assert.True(limiter.TryTake(IPAddress.Parse("2001:db8:1:2:ffff::9"), out _));
        Assert.False(limiter.TryTake(IPAddress.Parse("2001:db8:1:2::77"), out TimeSpan wait));
        // The real clock runs here, so the wait is a little under 60 s; the range allows for up to
        // a second since the first call.
        Assert.InRange(wait, TimeSpan.FromSeconds(59), TimeSpan.FromSeconds(60));
        // Another /64, and IPv4 (also written as IPv6-mapped) count on their own.
        Assert.True(limiter.TryTake(IPAddress.Parse("2001:db8:1:3::1"), out _));
        Assert.True(limiter.TryTake(IPAddress.Parse("192.0.2.1"), out _));
        Assert.True(limiter.TryTake(IPAddress.Parse("::ffff:192.0.2.1"), out _));
        // The plain and the mapped spelling are the same IPv4 address and have used its two places
        // between them.
        Assert.False(limiter.TryTake(IPAddress.Parse("192.0.2.1"), out _));
    }

    [Fact]
    public async Task A_flood_of_refusals_writes_one_line_a_minute_per_kind()
    {
        // The clock stands still during the loop, so all 80 refusals fall within the same minute
        // however long the requests take.
        var clock = new ManualClock(1000);
        await using TestService service = await TestService.StartAsync(o =>
        {
            o.UploadsPerMinute = 1;
            o.Clock = clock;
        });
        // Uses up the allowance of 1, so every upload in the loop is refused for the limit.
        await service.AddAsync("first", 1);
        for (int i = 0; i < 40; i++)
        {
            (await service.Client.GetAsync(WrongCode + "/pipe/")).Dispose();
            (await service.AddRawAsync("more", "2")).Dispose();
        }
        // Each kind of refusal has its own line: the flood of wrong codes does not silence the
        // first report of the upload limit.
        Assert.Single(Lines(service, "wrong code"));
        Assert.Single(Lines(service, "upload limit"));

        // Just over a minute later, the next wrong code may be written again.
        clock.UnixSeconds += 61;
        (await service.Client.GetAsync(WrongCode + "/pipe/")).Dispose();
        string[] wrong = Lines(service, "wrong code");
        Assert.Equal(2, wrong.Length);
        // Of the 40 wrong codes in the loop one was written, and the other 39 are reported with
        // the next line of that kind.
        Assert.Contains("LeftOut=39", wrong[1]);
    }

    /// <summary>
    /// Gives the log lines that hold the text, so their number is the number of times it was
    /// reported.
    /// </summary>
    private static string[] Lines(TestService service, string text) =>
        service.Logs.Text.Split('\n').Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    [Fact]
    public async Task Other_methods_are_refused()
    {
        await using TestService service = await TestService.StartAsync();

        using HttpResponseMessage response = await service.Client.PostAsync($"{TestService.WriteCode}/add/x/1", null);

        // The path and code are right and only the method is wrong, so the answer is 405 and not
        // the 404 of an unknown path.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Empty(await service.ListAsync());
    }
}
