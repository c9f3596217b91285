using System.Net;

namespace Arcade.Leaderboard.Tests;

public sealed class RefusalTests
{
    private const string WrongCode = "wrongcode0123456789";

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
        await service.AddAsync("keep", 3);

        using HttpResponseMessage response = await service.Client.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        string[][] list = await service.ListAsync();
        Assert.Equal("keep|3", string.Join("|", list.Single()[..2]));
    }

    [Fact]
    public async Task Codes_never_reach_the_log()
    {
        await using TestService service = await TestService.StartAsync(o => o.UploadsPerMinute = 2);

        await service.AddAsync("a", 1);
        await service.ListAsync();
        (await service.Client.GetAsync(WrongCode + "/pipe/")).Dispose();
        (await service.Client.GetAsync(WrongCode + "/add/a/1")).Dispose();
        (await service.AddRawAsync("a%7Cb", "1")).Dispose();
        (await service.AddRawAsync("a", "1")).Dispose(); // over the limit

        string logs = service.Logs.Text;
        // The refusals were logged, so the capture works ...
        Assert.Contains("wrong code", logs);
        Assert.Contains("upload limit", logs);
        // ... and no code, right or wrong, is in it.
        Assert.DoesNotContain(TestService.WriteCode, logs);
        Assert.DoesNotContain(TestService.ReadCode, logs);
        Assert.DoesNotContain(WrongCode, logs);
    }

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
    [InlineData("a%2")] // broken escape
    [InlineData("a%zz")]
    public async Task Bad_names_answer_400_and_change_nothing(string escapedName)
    {
        await using TestService service = await TestService.StartAsync();

        using HttpResponseMessage response = await service.AddRawAsync(escapedName, "5");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(await service.ListAsync());
    }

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
    public async Task Other_methods_are_refused()
    {
        await using TestService service = await TestService.StartAsync();

        using HttpResponseMessage response = await service.Client.PostAsync($"{TestService.WriteCode}/add/x/1", null);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Empty(await service.ListAsync());
    }
}
