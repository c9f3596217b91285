using System.Net;
using Microsoft.Extensions.Logging;

namespace Arcade.Leaderboard;

/// <summary>Log lines for refused requests, at most one per kind and minute. Anyone can send refused requests
/// as fast as the network allows; a line for each would let them fill the disk. The line after a quiet spell
/// says how many were left out; each refusal still goes to the debug level.</summary>
internal sealed class RefusalLog
{
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private readonly Kind _wrongCode = new();
    private readonly Kind _overLimit = new();

    public RefusalLog(ILogger log, TimeProvider clock)
    {
        _log = log;
        _clock = clock;
    }

    /// <summary>A request named a code that is not the right one for it.</summary>
    public void WrongCode(IPAddress? address)
    {
        if (Take(_wrongCode, out long leftOut))
        {
            _log.LogInformation("Refused a request with a wrong code from {Address} ({LeftOut} more such refusals since the last line)", address, leftOut);
        }
        else
        {
            _log.LogDebug("Refused a request with a wrong code from {Address}", address);
        }
    }

    /// <summary>An upload came from an address that has used up its allowance.</summary>
    public void OverLimit(IPAddress? address)
    {
        if (Take(_overLimit, out long leftOut))
        {
            _log.LogInformation("Refused an upload from {Address}: upload limit reached ({LeftOut} more such refusals since the last line)", address, leftOut);
        }
        else
        {
            _log.LogDebug("Refused an upload from {Address}: upload limit reached", address);
        }
    }

    // True when this refusal gets a line of its own; leftOut is how many were only counted since the last one.
    private bool Take(Kind kind, out long leftOut)
    {
        long now = _clock.GetUtcNow().UtcTicks;
        lock (kind)
        {
            if (now < kind.NextLineTicks)
            {
                kind.LeftOut++;
                leftOut = 0;
                return false;
            }
            leftOut = kind.LeftOut;
            kind.LeftOut = 0;
            kind.NextLineTicks = now + Interval.Ticks;
            return true;
        }
    }

    private sealed class Kind
    {
        public long NextLineTicks;
        public long LeftOut;
    }
}
