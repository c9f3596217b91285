using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Arcade.Leaderboard;

/// <summary>The leaderboard service running inside another program (the game), on 127.0.0.1 with a
/// port the system picks. It does not react to Ctrl+C; the owner stops it with <see cref="StopAsync"/>
/// or by disposing it.</summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private LeaderboardHost(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the client sends its requests, for example <c>http://127.0.0.1:40123/lb/</c>.</summary>
    public Uri BaseAddress { get; }

    /// <summary>True when the database file could only be opened for reading: the list is shown, uploads are refused.</summary>
    public bool IsReadOnly => _app.Services.GetRequiredService<ScoreStore>().IsReadOnly;

    /// <summary>The host's services, for tests.</summary>
    internal IServiceProvider Services => _app.Services;

    /// <summary>Starts a service with <paramref name="options"/> (codes and a database are required); it logs nothing.</summary>
    public static Task<LeaderboardHost> StartAsync(LeaderboardOptions options, CancellationToken ct = default) =>
        StartCoreAsync(options, null, null, ct);

    /// <summary>Starts a service that writes its warnings, errors and refusals to <paramref name="logs"/>.</summary>
    public static Task<LeaderboardHost> StartAsync(LeaderboardOptions options, ILoggerProvider logs, CancellationToken ct = default) =>
        StartCoreAsync(options, logs, null, ct);

    /// <summary>Starts the same host; <paramref name="handler"/>, when given, answers every request in place of the
    /// leaderboard (benchmarks compare against a fixed answer on the identical server).</summary>
    internal static async Task<LeaderboardHost> StartCoreAsync(LeaderboardOptions options, ILoggerProvider? logs, RequestDelegate? handler, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(options);
        LeaderboardOptions settings = options.Clone();
        IReadOnlyList<string> problems = settings.Validate();
        if (problems.Count > 0) throw new ArgumentException("Leaderboard settings: " + string.Join(" ", problems), nameof(options));

        // An empty builder: the game's environment variables, command line and files must not reconfigure the service.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LeaderboardHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, 0);
            kestrel.AddServerHeader = false;
        });
        builder.Services.AddSingleton<IHostLifetime, NoopHostLifetime>();
        builder.Logging.ClearProviders();
        if (logs is not null) builder.Logging.AddProvider(logs);
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        LeaderboardApp.ApplyLogFilters(builder.Logging);
        LeaderboardApp.AddServices(builder.Services, settings);

        WebApplication app = builder.Build();
        try
        {
            await LeaderboardApp.PrepareAsync(app, handler, ct);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        string address = app.Urls.First().TrimEnd('/');
        return new LeaderboardHost(app, new Uri(address + settings.BasePath));
    }

    /// <summary>Stops answering requests and closes the database.</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try
        {
            await _app.StopAsync(ct);
        }
        finally
        {
            await _app.DisposeAsync();
        }
    }

    /// <summary>Same as <see cref="StopAsync"/>.</summary>
    public async ValueTask DisposeAsync() => await StopAsync();
}
