using System.Net;

namespace Arcade.Kits.Network;

/// <summary>How often a host answers one sender's discovery requests: at most <see cref="AnswersPerSecond"/> a
/// second, so a flood of small requests cannot turn the host into a source of larger answers.</summary>
internal sealed class DiscoveryLimit
{
    /// <summary>Answers one sender gets in a second (4): a search asks about once a second.</summary>
    public const int AnswersPerSecond = 4;

    // Senders remembered at once (256); past this the oldest second is forgotten wholesale, so a flood of senders
    // cannot grow the table.
    private const int MaxSenders = 256;

    private readonly Dictionary<IPEndPoint, (double Since, int Count)> _senders = new();

    /// <summary>True when <paramref name="sender"/> may have an answer at game time <paramref name="now"/>; counts it.</summary>
    public bool Allow(IPEndPoint sender, double now)
    {
        if (_senders.TryGetValue(sender, out var seen) && now - seen.Since < 1.0)
        {
            if (seen.Count >= AnswersPerSecond) return false;
            _senders[sender] = (seen.Since, seen.Count + 1);
            return true;
        }
        if (_senders.Count >= MaxSenders) Forget(now);
        // The library reuses its end point objects: keep a copy.
        _senders[new IPEndPoint(sender.Address, sender.Port)] = (now, 1);
        return true;
    }

    private void Forget(double now)
    {
        List<IPEndPoint>? old = null;
        foreach (var (key, value) in _senders) if (now - value.Since >= 1.0) (old ??= new()).Add(key);
        if (old is null) _senders.Clear();
        else foreach (var key in old) _senders.Remove(key);
    }
}
