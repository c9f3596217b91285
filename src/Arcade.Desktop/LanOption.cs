using Arcade.Engine;
using Arcade.Game.Network;
using Arcade.Kits.Network;

namespace Arcade.Desktop;

/// <summary>The --host, --join and --port options: the LAN lobby opens hosting or joining, flown by the LAN autopilot
/// with --autopilot, whose summary line is printed at exit.</summary>
internal static class LanOption
{
    /// <summary>Gives the world's networking layer the settings (a bad value is reported and replaced).</summary>
    public static void Configure(World world, ProgramOptions options, GameSettings settings, TextWriter stderr)
    {
        var network = settings.Network.Checked(out string? problem);
        if (problem is not null) stderr.WriteLine("warning: settings: " + problem);
        if (options.Port is int port) network.Port = port;
        NetworkSystem.Of(world).Settings = network;
    }

    /// <summary>Starts hosting or joining when asked; returns the autopilot when it flies.</summary>
    public static LanAutopilot? Attach(World world, ProgramOptions options)
    {
        if (!options.Lan) return null;
        var net = NetworkSystem.Of(world);
        int port = options.JoinPort ?? net.Settings.Port;
        if (options.Autopilot)
        {
            var pilot = options.Host
                ? LanAutopilot.Hosting(world, options.Seed)
                : LanAutopilot.Joining(world, options.JoinAddress!, port, options.Seed);
            // Played under the settings' name when there is one, so the summary's winner names it.
            if (net.Settings.PlayerName.Trim().Length > 0) pilot.PlayerName = net.Settings.PlayerName.Trim();
            return pilot;
        }
        world.AddSystem(new LanStart(options.Host, options.JoinAddress, port));
        return null;
    }

    /// <summary>Prints the summary line (and, on stderr, why the game could not be played); returns the exit code.</summary>
    public static int Report(LanAutopilot pilot, TextWriter stdout, TextWriter stderr)
    {
        if (pilot.Problem is { } problem) stderr.WriteLine("Arcade: " + problem);
        stdout.WriteLine((pilot.Summary ?? new NetworkMatchSummary(0, "", 0)).ToString());
        return pilot.Summary is null && pilot.Problem is not null ? 1 : 0;
    }

    // Hosts or joins once, as soon as the lobby is there, for a player at the window.
    private sealed class LanStart(bool host, string? address, int port) : WorldSystem
    {
        private bool _done;

        public override void ReadInput(float unscaledDelta)
        {
            if (_done || LobbyManager.In(World) is not { } lobby) return;
            _done = true;
            var screen = World.FindComponent<LobbyScreen>();
            var net = lobby.Net;
            if (host) screen?.HostGame();
            else if (screen is not null) screen.JoinAt(address!, port);
            else if (!lobby.Join(address!, port, net.Settings.PlayerName, -1, out string error)) lobby.Message = error;
        }
    }
}
