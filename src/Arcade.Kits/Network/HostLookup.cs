using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Arcade.Kits.Network;

/// <summary>Finds the address of a host typed by name without holding up the frame loop: the look-up runs in the
/// background and is given up after <see cref="TimeoutSeconds"/> (of the wall clock: the look-up is real time
/// whatever the game's clock does). An IP address needs no look-up.</summary>
internal sealed class HostLookup
{
    /// <summary>Seconds of real time a name look-up may take (5) before it is given up: a LAN name resolves in far less.</summary>
    public const double TimeoutSeconds = 5;

    private readonly Task<IPAddress[]>? _task;
    private readonly CancellationTokenSource? _cancel;
    private readonly long _started = Stopwatch.GetTimestamp();
    private double _timeout = TimeoutSeconds;

    private HostLookup(IPAddress? address, Task<IPAddress[]>? task, CancellationTokenSource? cancel)
    {
        Address = address;
        _task = task;
        _cancel = cancel;
    }

    /// <summary>The address found, once <see cref="IsDone"/>; null when there is none.</summary>
    public IPAddress? Address { get; private set; }

    /// <summary>True once the address is known or the look-up has failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the look-up was given up for taking too long.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>Starts finding <paramref name="host"/> (a name or an IP address); null when it cannot be a host at all.</summary>
    public static HostLookup? Start(string host)
    {
        if (string.IsNullOrWhiteSpace(host) || host.Length > 253) return null;
        if (IPAddress.TryParse(host, out var ip))
        {
            if (ip.AddressFamily is not (AddressFamily.InterNetwork or AddressFamily.InterNetworkV6)) return null;
            return new HostLookup(ip, null, null) { IsDone = true };
        }
        var cancel = new CancellationTokenSource();
        try
        {
            return new HostLookup(null, Dns.GetHostAddressesAsync(host, cancel.Token), cancel);
        }
        catch (ArgumentException)
        {
            cancel.Dispose();
            return null;
        }
    }

    /// <summary>A look-up that waits on <paramref name="task"/> for at most <paramref name="timeout"/> seconds (tests
    /// stand in for the name service with it).</summary>
    internal static HostLookup Waiting(Task<IPAddress[]> task, double timeout) => new(null, task, null) { _timeout = timeout };

    /// <summary>Checks on the look-up; true once it is over either way.</summary>
    public bool Poll()
    {
        if (IsDone || _task is null) return true;
        if (_task.IsCompleted)
        {
            IsDone = true;
            if (_task.IsCompletedSuccessfully) Address = Pick(_task.Result);
            _cancel?.Dispose();
            return true;
        }
        if (Stopwatch.GetElapsedTime(_started).TotalSeconds < _timeout) return false;
        IsDone = true;
        TimedOut = true;
        _cancel?.Cancel();
        _cancel?.Dispose();
        // The abandoned task's failure is observed here, so it is not reported as unobserved.
        _task.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
        return true;
    }

    /// <summary>Gives the look-up up (the game stopped joining).</summary>
    public void Cancel()
    {
        if (IsDone) return;
        IsDone = true;
        _cancel?.Cancel();
        _cancel?.Dispose();
        _task?.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
    }

    // An IPv4 address first: most local networks and games on them use it.
    private static IPAddress? Pick(IPAddress[] found)
    {
        foreach (var a in found) if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        foreach (var a in found) if (a.AddressFamily == AddressFamily.InterNetworkV6) return a;
        return null;
    }
}
