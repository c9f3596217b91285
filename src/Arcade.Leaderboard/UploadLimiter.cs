using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Arcade.Leaderboard;

/// <summary>Uploads per minute per remote address. Counts live in this instance only: behind a load
/// balancer each instance allows the full limit.</summary>
/// <remarks>Each address keeps the times of its last uploads, so no minute ever sees more than the limit and a
/// refusal can say exactly when the oldest of them leaves the minute. IPv6 addresses count per /64 network: one
/// subscriber is usually handed a whole /64 and could otherwise take a fresh address for every upload.</remarks>
internal sealed class UploadLimiter
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly int _limit;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<IPAddress, Recent> _recent = new();
    private long _nextSweepTicks;

    public UploadLimiter(int uploadsPerMinute, TimeProvider clock)
    {
        _limit = uploadsPerMinute;
        _clock = clock;
    }

    /// <summary>Takes one upload from <paramref name="address"/>'s allowance; false when it is used up.
    /// <paramref name="retryAfter"/> then tells how long until the next upload would be taken.</summary>
    public bool TryTake(IPAddress? address, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        if (_limit <= 0) return true;
        long now = _clock.GetUtcNow().UtcTicks;
        SweepIfDue(now);
        IPAddress key = KeyOf(address);
        while (true)
        {
            Recent recent = _recent.GetOrAdd(key, _ => new Recent(_limit));
            lock (recent)
            {
                // A record the sweep has just taken out counts no more; start again with a fresh one.
                if (recent.Removed) continue;
                return recent.TryTake(now, out retryAfter);
            }
        }
    }

    // Drops the records of addresses that sent nothing for a minute, at most once a minute, so the table holds
    // only the addresses of the last two minutes however many have come and gone.
    private void SweepIfDue(long now)
    {
        long due = Interlocked.Read(ref _nextSweepTicks);
        if (now < due || Interlocked.CompareExchange(ref _nextSweepTicks, now + Window.Ticks, due) != due) return;
        foreach (KeyValuePair<IPAddress, Recent> pair in _recent)
        {
            lock (pair.Value)
            {
                if (!pair.Value.IsIdle(now)) continue;
                pair.Value.Removed = true;
            }
            _recent.TryRemove(pair);
        }
    }

    private static IPAddress KeyOf(IPAddress? address)
    {
        if (address is null) return IPAddress.None;
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address;
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }

    /// <summary>The times of one address's uploads within the last minute, oldest first, in a ring.</summary>
    private sealed class Recent(int limit)
    {
        private readonly long[] _times = new long[limit];
        private int _oldest;
        private int _count;

        public bool Removed { get; set; }

        public bool TryTake(long now, out TimeSpan retryAfter)
        {
            while (_count > 0 && now - _times[_oldest] >= Window.Ticks)
            {
                _oldest = (_oldest + 1) % _times.Length;
                _count--;
            }
            if (_count < _times.Length)
            {
                _times[(_oldest + _count) % _times.Length] = now;
                _count++;
                retryAfter = TimeSpan.Zero;
                return true;
            }
            retryAfter = TimeSpan.FromTicks(_times[_oldest] + Window.Ticks - now);
            return false;
        }

        public bool IsIdle(long now) => _count == 0 || now - _times[(_oldest + _count - 1) % _times.Length] >= Window.Ticks;
    }
}
