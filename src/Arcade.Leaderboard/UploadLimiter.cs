using System.Net;
using System.Threading.RateLimiting;

namespace Arcade.Leaderboard;

/// <summary>Uploads per minute per remote address. Counts live in this instance only: behind a load
/// balancer each instance allows the full limit.</summary>
internal sealed class UploadLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress>? _limiter;

    public UploadLimiter(int uploadsPerMinute)
    {
        if (uploadsPerMinute <= 0) return;
        // A sliding window (six 10-second segments) so no minute ever sees more than the limit,
        // unlike a fixed window that allows twice the limit around its boundary.
        _limiter = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
            RateLimitPartition.GetSlidingWindowLimiter(address, _ => new SlidingWindowRateLimiterOptions
            {
                PermitLimit = uploadsPerMinute,
                Window = TimeSpan.FromMinutes(1),
                SegmentsPerWindow = (int)(TimeSpan.FromMinutes(1) / Segment),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    private static readonly TimeSpan Segment = TimeSpan.FromSeconds(10);

    /// <summary>Takes one upload from <paramref name="address"/>'s allowance; false when it is used up.
    /// <paramref name="retryAfter"/> then tells when to try again.</summary>
    public bool TryTake(IPAddress? address, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        if (_limiter is null) return true;
        address ??= IPAddress.None;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        using RateLimitLease lease = _limiter.AttemptAcquire(address);
        if (lease.IsAcquired) return true;
        // The sliding window gives no retry time of its own; permits come back segment by segment.
        retryAfter = lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait) ? wait : Segment;
        return false;
    }

    public void Dispose() => _limiter?.Dispose();
}
