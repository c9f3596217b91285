/*
 * Drives uploads and the list over HTTP against a real service and checks what comes back: line
 * format, best score per name, order, the cut at one hundred, exact names, concurrent uploads and
 * a restart. Each test starts its own TestService and so begins with an empty board. Uploads go
 * mostly through AddAsync, which itself asserts the 200 and "OK" answer, and ListAsync splits the
 * list into fields of name, score and time. Tests that check times hand the service a ManualClock
 * before it starts.
 */
using System.Net;

namespace Arcade.Leaderboard.Tests;

public sealed class UploadAndListTests
{
    [Fact]
    public async Task Uploaded_score_comes_back_as_a_pipe_line_with_its_time()
    {
        var clock = new ManualClock(1_700_000_000);
        await using TestService service = await TestService.StartAsync(o => o.Clock = clock);

        await service.AddAsync("Starf", 1234);

        using HttpResponseMessage response = await service.Client.GetAsync($"{TestService.ReadCode}/pipe/");
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        // Read raw instead of through ListAsync, so that the separators and the final newline are
        // checked as well.
        Assert.Equal("Starf|1234|1700000000\n", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Empty_board_answers_an_empty_list()
    {
        await using TestService service = await TestService.StartAsync();
        Assert.Empty(await service.ListAsync());
    }

    [Fact]
    public async Task Each_name_keeps_its_best_score_and_the_time_it_was_set()
    {
        var clock = new ManualClock(1000);
        await using TestService service = await TestService.StartAsync(o => o.Clock = clock);

        await service.AddAsync("a", 50);
        clock.UnixSeconds = 1001;
        await service.AddAsync("b", 50);
        clock.UnixSeconds = 1002;
        await service.AddAsync("c", 70);
        clock.UnixSeconds = 1003;
        await service.AddAsync("a", 40); // lower: ignored
        clock.UnixSeconds = 1004;
        await service.AddAsync("b", 50); // equal: b stays as old as its first 50
        clock.UnixSeconds = 1005;
        await service.AddAsync("d", 10);
        clock.UnixSeconds = 1006;
        await service.AddAsync("d", 60); // better: score and time move

        string[] lines = (await service.ListAsync()).Select(f => string.Join("|", f)).ToArray();
        // Higher scores come first and equal ones go by age: a and b both have 50, and a's 1000
        // beats b's 1001.
        Assert.Equal(["c|70|1002", "d|60|1006", "a|50|1000", "b|50|1001"], lines);
    }

    [Fact]
    public async Task List_holds_the_best_hundred_only()
    {
        await using TestService service = await TestService.StartAsync();
        for (int i = 0; i < 120; i++)
        {
            await service.AddAsync("p" + i, i);
        }

        string[][] list = await service.ListAsync();

        Assert.Equal(100, list.Length);
        // The slice drops the time, which this test does not control. Scores run from 0 to 119, so
        // the best hundred end at 20 and p0 to p19 fall off.
        Assert.Equal(["p119", "119"], list[0][..2]);
        Assert.Equal(["p20", "20"], list[^1][..2]);
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("50%")]
    [InlineData("%2F")]
    [InlineData("é")]
    [InlineData("名前")]
    [InlineData("🚀🚀")]
    [InlineData("a b+c")]
    [InlineData("x');DROP TABLE s")]
    [InlineData("' OR '1'='1")]
    [InlineData("\"; --")]
    [InlineData("0123456789abcdef")]
    [InlineData("🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("❤️")] // an emoji variation selector is visible, so it is kept
    [InlineData("e\u0301")] // a combining accent
    public async Task Names_round_trip_exactly(string name)
    {
        await using TestService service = await TestService.StartAsync();
        // With its score of 1 this row sorts below the 77, and its survival shows that the odd
        // name neither replaced nor damaged other data.
        await service.AddAsync("keep", 1);

        // AddAsync escapes the name once, so "%2F" travels as "%252F"; a service that decoded
        // twice would return "/".
        await service.AddAsync(name, 77);

        string[][] list = await service.ListAsync();
        Assert.Equal(2, list.Length);
        Assert.Equal(name, list[0][0]);
        Assert.Equal("77", list[0][1]);
        Assert.Equal("keep", list[1][0]);
    }

    [Fact]
    public async Task Unescaped_reserved_characters_are_taken_as_they_are()
    {
        await using TestService service = await TestService.StartAsync();

        // Lowercase escapes and characters a client need not escape in a path segment.
        using HttpResponseMessage response = await service.AddRawAsync("%c3%a9!$&'()*,;=:@", "5");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The bytes c3 a9 are é in UTF-8. AddRawAsync is needed because AddAsync would escape most
        // of the other characters too.
        Assert.Equal("é!$&'()*,;=:@", (await service.ListAsync())[0][0]);
    }

    [Fact]
    public async Task Concurrent_uploads_lose_nothing()
    {
        await using TestService service = await TestService.StartAsync();

        var uploads = new List<Task>();
        for (int i = 1; i <= 50; i++)
        {
            // The tasks are not awaited here, so the uploads overlap.
            uploads.Add(service.AddAsync("solo" + i, i * 3));
            // Scores 1 to 50 for one name may arrive in any order, yet the best must remain.
            uploads.Add(service.AddAsync("shared", i));
        }
        await Task.WhenAll(uploads);

        // ToDictionary throws on a repeated key, so a second row for "shared" fails here.
        Dictionary<string, string> scores = (await service.ListAsync()).ToDictionary(f => f[0], f => f[1]);
        // Fifty solo names plus "shared", well under the list's limit of one hundred.
        Assert.Equal(51, scores.Count);
        Assert.Equal("50", scores["shared"]);
        for (int i = 1; i <= 50; i++)
        {
            Assert.Equal((i * 3).ToString(System.Globalization.CultureInfo.InvariantCulture), scores["solo" + i]);
        }
    }

    [Fact]
    public async Task Scores_survive_a_restart_on_the_same_file()
    {
        var clock = new ManualClock(5000);
        await using TestService service = await TestService.StartAsync(o => o.Clock = clock);
        await service.AddAsync("before", 10);
        await service.AddAsync("é/%", 20);

        // The same options are used again, so the new host gets the same database and clock.
        await service.RestartAsync();
        await service.AddAsync("after", 15);

        string[] lines = (await service.ListAsync()).Select(f => string.Join("|", f)).ToArray();
        // The clock stands still, so the times are equal and the scores 20, 15 and 10 alone set
        // the order.
        Assert.Equal(["é/%|20|5000", "after|15|5000", "before|10|5000"], lines);
    }
}
