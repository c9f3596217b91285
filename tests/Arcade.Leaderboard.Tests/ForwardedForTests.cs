using System.Net;

namespace Arcade.Leaderboard.Tests;

public sealed class ForwardedForTests
{
    // The tests' connections come from 127.0.0.1, so that is the proxy when it is named in the setting.
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "10.0.0.1" }, false)] // a proxy that is not the one connecting
    [InlineData(new[] { "127.0.0.1" }, true)]
    [InlineData(new[] { "10.0.0.1", "127.0.0.1" }, true)]
    public async Task Only_a_configured_proxy_decides_whose_allowance_an_upload_takes(string[] proxies, bool honoured)
    {
        await using TestService service = await TestService.StartAsync(o =>
        {
            o.UploadsPerMinute = 2;
            o.KnownProxies = proxies;
        });

        Assert.Equal(HttpStatusCode.OK, await UploadAsync(service, "a1", "203.0.113.1"));
        Assert.Equal(HttpStatusCode.OK, await UploadAsync(service, "a2", "203.0.113.1"));
        // Another player behind the same proxy has an allowance of their own only when the proxy is trusted.
        Assert.Equal(honoured ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await UploadAsync(service, "b1", "203.0.113.2"));
        // A client cannot pick its own address: the proxy appends the real one, and that is what counts.
        Assert.Equal(HttpStatusCode.TooManyRequests, await UploadAsync(service, "a3", "198.51.100.9, 203.0.113.1"));
    }

    [Fact]
    public void A_proxy_that_is_not_an_address_is_refused()
    {
        var options = new LeaderboardOptions
        {
            WriteCode = TestService.WriteCode,
            ReadCode = TestService.ReadCode,
            DatabasePath = "x.db",
            KnownProxies = ["proxy.example"],
        };
        Assert.Contains(options.Validate(), p => p.Contains("KnownProxies", StringComparison.Ordinal) && p.Contains("proxy.example", StringComparison.Ordinal));
    }

    private static async Task<HttpStatusCode> UploadAsync(TestService service, string name, string forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{TestService.WriteCode}/add/{name}/1");
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using HttpResponseMessage response = await service.Client.SendAsync(request);
        return response.StatusCode;
    }
}
