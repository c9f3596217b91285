using Microsoft.Extensions.Hosting;

namespace Arcade.Leaderboard;

/// <summary>Host lifetime for the embedded service: the game decides when it stops, so Ctrl+C and
/// SIGTERM stay with the game instead of being taken by the web host.</summary>
internal sealed class NoopHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
