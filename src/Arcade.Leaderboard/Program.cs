using System.Data.Common;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Arcade.Leaderboard;

/// <summary>The service on its own: <c>dotnet run --project src/Arcade.Leaderboard -- --urls http://127.0.0.1:5080</c>,
/// settings in the configuration section <c>Leaderboard</c>.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);

        LeaderboardOptions options;
        try
        {
            options = builder.Configuration.GetSection(LeaderboardOptions.SectionName).Get<LeaderboardOptions>() ?? new LeaderboardOptions();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("The leaderboard service cannot start: " + e.Message);
            return 2;
        }
        // Not the working folder: a run from the source tree would leave the players' scores among the sources.
        if (options.ConnectionString.Length == 0 && options.DatabasePath.Length == 0) options.DatabasePath = LeaderboardOptions.DefaultDatabasePath();

        IReadOnlyList<string> problems = options.Validate();
        if (problems.Count > 0)
        {
            Console.Error.WriteLine("The leaderboard service cannot start:");
            foreach (string problem in problems) Console.Error.WriteLine("  " + problem);
            return 2;
        }

        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        LeaderboardApp.ApplyLogFilters(builder.Logging);
        LeaderboardApp.AddServices(builder.Services, options);

        await using WebApplication app = builder.Build();
        try
        {
            await LeaderboardApp.PrepareAsync(app, null, CancellationToken.None);
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            // The message names the problem; the connection string is left out, it may hold a password.
            Console.Error.WriteLine($"The leaderboard service cannot open its {options.ResolveProvider()} database: {e.Message}");
            return 3;
        }
        // Neither the codes nor the connection string (it may hold a password) are logged.
        string storage = options.ConnectionString.Length == 0 ? "SQLite file " + Path.GetFullPath(options.DatabasePath) : options.ResolveProvider() + " database";
        app.Logger.LogInformation("Leaderboard ready: {Storage}, base path {BasePath}, {Limit} uploads per minute per address and instance (0: no limit)",
            storage, options.BasePath, options.UploadsPerMinute);
        await app.RunAsync();
        return 0;
    }
}
