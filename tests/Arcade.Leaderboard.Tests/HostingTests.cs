/*
 * Checks how the leaderboard service starts, where it listens, how it stops and which settings it
 * accepts. Tests of a running host go through TestService, which starts one with optional changes
 * to its options and offers a client for it. The others build LeaderboardOptions directly and look
 * at Validate, ResolveProvider or the exception from LeaderboardHost.StartAsync, with no server
 * running.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Arcade.Leaderboard.Tests;

public sealed class HostingTests
{
    [Fact]
    public async Task Embedded_host_listens_on_loopback_under_the_base_path_and_leaves_ctrl_c_alone()
    {
        await using TestService service = await TestService.StartAsync();

        Uri address = service.Host.BaseAddress;
        Assert.Equal("http", address.Scheme);
        Assert.Equal("127.0.0.1", address.Host);
        // The address must carry the port really in use, because clients are built from it.
        Assert.NotEqual(0, address.Port);
        Assert.Equal("/lb/", address.AbsolutePath);
        // The usual console lifetime takes over Ctrl+C. An embedded host must leave that key to
        // the program around it, so a lifetime that does nothing is registered.
        Assert.IsType<NoopHostLifetime>(service.Host.Services.GetRequiredService<IHostLifetime>());
    }

    [Fact]
    public async Task Base_path_is_a_setting()
    {
        await using TestService service = await TestService.StartAsync(o => o.BasePath = "/scores/v1/");
        Assert.Equal("/scores/v1/", service.Host.BaseAddress.AbsolutePath);

        await service.AddAsync("x", 1);

        // The upload and this read both went through the new base path. The request after it
        // starts with a slash, so it replaces the base path and asks for the old /lb/ address.
        Assert.Single(await service.ListAsync());
        using HttpResponseMessage old = await service.Client.GetAsync($"/lb/{TestService.ReadCode}/pipe/");
        Assert.Equal(HttpStatusCode.NotFound, old.StatusCode);
    }

    [Fact]
    public async Task Stopped_host_answers_no_more()
    {
        TestService service = await TestService.StartAsync();
        await using (service)
        {
            // The address is kept before the stop, so the request below aims at the port that was
            // in use.
            Uri address = service.Host.BaseAddress;
            await service.Host.StopAsync();
            await service.Host.StopAsync(); // twice is harmless

            // A new client has no pooled connection, so the request has to connect afresh, and a
            // closed port shows up as HttpRequestException.
            using var client = new HttpClient();
            await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(new Uri(address, $"{TestService.ReadCode}/pipe/")));
        }
    }

    /// <summary>
    /// Each row breaks one rule: a missing code, one too short, one with slashes, and the same code
    /// used twice. The row with slashes has 26 characters, so it passes the minimum of 16 and meets
    /// the character rule. Codes are one segment of the URL path, where a slash would split them.
    /// </summary>
    public static TheoryData<string, string, string> BadSettings => new()
    {
        { "", TestService.ReadCode, "WriteCode is not set" },
        { TestService.WriteCode, "", "ReadCode is not set" },
        { "short", TestService.ReadCode, "at least 16" },
        { "has/slash/in/it/0123456789", TestService.ReadCode, "may only hold" },
        { TestService.ReadCode, TestService.ReadCode, "must differ" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task Bad_codes_stop_the_start_with_a_clear_message(string writeCode, string readCode, string message)
    {
        // The random name makes sure that the file cannot exist beforehand, so the check at the
        // end shows what the start did.
        var options = new LeaderboardOptions
        {
            WriteCode = writeCode,
            ReadCode = readCode,
            DatabasePath = Path.Combine(Path.GetTempPath(), "lb-unused-" + Guid.NewGuid().ToString("N") + ".db"),
        };

        var error = await Assert.ThrowsAsync<ArgumentException>(() => LeaderboardHost.StartAsync(options));

        Assert.Contains(message, error.Message);
        // The message may end up in a log, so it must not repeat the code. An empty code is
        // skipped because every string contains the empty string.
        if (writeCode.Length > 0) Assert.DoesNotContain(writeCode, error.Message);
        // The settings are checked before the database is touched, so a refused start leaves no
        // file behind.
        Assert.False(File.Exists(options.DatabasePath));
    }

    [Fact]
    public void Settings_without_any_database_are_refused()
    {
        var options = new LeaderboardOptions { WriteCode = LeaderboardCodes.Create(), ReadCode = LeaderboardCodes.Create() };
        Assert.Contains(options.Validate(), p => p.Contains("DatabasePath", StringComparison.Ordinal));
    }

    /// <summary>
    /// With Auto, a Host or Server key means PostgreSQL, while a Data Source or an empty string
    /// means SQLite. An explicit setting wins, as the last row shows with a SQLite string.
    /// </summary>
    [Theory]
    [InlineData("Host=db.example;Username=lb;Password=x", LeaderboardProvider.Auto, LeaderboardProvider.PostgreSql)]
    [InlineData("Server=db.example;Username=lb", LeaderboardProvider.Auto, LeaderboardProvider.PostgreSql)]
    [InlineData("Data Source=scores.db", LeaderboardProvider.Auto, LeaderboardProvider.Sqlite)]
    [InlineData("", LeaderboardProvider.Auto, LeaderboardProvider.Sqlite)]
    [InlineData("Data Source=scores.db", LeaderboardProvider.PostgreSql, LeaderboardProvider.PostgreSql)]
    public void Provider_follows_the_setting_or_the_connection_string(string connectionString, LeaderboardProvider setting, LeaderboardProvider expected)
    {
        var options = new LeaderboardOptions { ConnectionString = connectionString, Provider = setting };
        Assert.Equal(expected, options.ResolveProvider());
    }

    [Fact]
    public void Fresh_codes_are_random_valid_and_url_safe()
    {
        string write = LeaderboardCodes.Create();
        string read = LeaderboardCodes.Create();

        // 32 lower-case hex digits are well over the minimum length of 16 and need no escaping in
        // a URL.
        Assert.Matches("^[0-9a-f]{32}$", write);
        Assert.NotEqual(write, read);
        // The database path is there only to satisfy the rule about a missing database, so an
        // empty result speaks for the codes.
        var options = new LeaderboardOptions { WriteCode = write, ReadCode = read, DatabasePath = "x.db" };
        Assert.Empty(options.Validate());
    }

    [Fact]
    public async Task Connection_string_selects_the_sqlite_file()
    {
        // The test only names this folder and does not make it, so starting the service has to
        // bring it into being along with the file.
        string folder = Path.Combine(Path.GetTempPath(), "lb-cs-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "via-connection-string.db");
        try
        {
            // The inner block disposes the service before the file is checked and the folder
            // deleted; a database file still open could block the deletion on Windows.
            await using (TestService service = await TestService.StartAsync(o => o.ConnectionString = "Data Source=" + file))
            {
                await service.AddAsync("x", 1);
            }
            Assert.True(File.Exists(file));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
