using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Arcade.Leaderboard;

/// <summary>Wiring shared by the standalone service and the embedded host, so both answer alike.</summary>
internal static class LeaderboardApp
{
    /// <summary>ASP.NET's request logging prints the request path, which holds a code, at Information level;
    /// its categories stay at Warning unless an operator names one of them explicitly.</summary>
    public static void ApplyLogFilters(ILoggingBuilder logging)
    {
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
    }

    public static void AddServices(IServiceCollection services, LeaderboardOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton(_ => ScoreStore.Create(options));
        services.AddSingleton(_ => new UploadLimiter(options.UploadsPerMinute, options.Clock));
        services.AddSingleton<LeaderboardEndpoint>();
    }

    /// <summary>Creates the schema, then makes <paramref name="handler"/> (normally the leaderboard) answer every request.</summary>
    public static async Task PrepareAsync(WebApplication app, RequestDelegate? handler, CancellationToken ct)
    {
        await app.Services.GetRequiredService<ScoreStore>().InitializeAsync(ct);
        LeaderboardOptions options = app.Services.GetRequiredService<LeaderboardOptions>();
        if (options.KnownProxies.Length > 0)
        {
            // Only a proxy named in the settings may say who its client is; anyone else could claim any address
            // and so escape the upload limit. The defaults (loopback) are dropped so the list is exactly the setting.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (string proxy in options.KnownProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            app.UseForwardedHeaders(forwarded);
        }
        // One terminal handler instead of routes: routing would decode the path before the names are read.
        app.Run(handler ?? app.Services.GetRequiredService<LeaderboardEndpoint>().HandleAsync);
    }
}
