using System.Runtime.InteropServices;

namespace Arcade.Desktop;

/// <summary>Turns the system's requests to stop (<c>kill PID</c>, a logout or shutdown, Ctrl+C, a closed terminal) into
/// the game's own quit: the frame loop ends after its frame and the run closes as if the player had quit, so the
/// summary is printed, the recording ends properly, the leaderboard closes its database and the temporary folders are
/// deleted. A second request while closing ends the process at once, for a close that hangs.</summary>
internal sealed class StopSignals : IDisposable
{
    private static volatile bool s_requested;
    private readonly List<PosixSignalRegistration> _registrations = new();

    private StopSignals()
    {
        s_requested = false;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal cannot send it either.
            }
        }
    }

    /// <summary>True once the system asked the program to stop.</summary>
    public static bool Requested => s_requested;

    /// <summary>Starts listening; dispose to give the signals back their usual effect.</summary>
    public static StopSignals Listen() => new();

    private static void OnSignal(PosixSignalContext context)
    {
        if (s_requested) return; // the second request: let it end the process
        s_requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
