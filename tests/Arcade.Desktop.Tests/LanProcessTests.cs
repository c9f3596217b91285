/*
 * Runs the game headless as separate processes and judges each by its exit code, standard output
 * and standard error. The match tests take a port from FreeUdpPort, start the host, give it a
 * second to open that port, then start the joiners and wait for all to exit. The results are read
 * through the Summary pattern, which yields the player count, winner and bullet count. The other
 * two tests cover a host whose port is taken and a joiner that finds no game. The processes of a
 * test share one temporary home, which is removed when the test is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>A headless host and two headless clients, each its own program, play a LAN match on loopback with the
/// autopilot and print their summary lines.</summary>
public sealed partial class LanProcessTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void A_headless_host_and_two_clients_play_a_match_and_agree_on_its_summary()
    {
        string port = FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The host runs for 14 seconds and the clients for up to 30, so the host ends first; the
        // last assertion relies on this to see a client report that the host left.
        using var host = ProgramRun.Start(_home.Path, null, "--headless", "--host", "--port", port, "--autopilot", "--seconds", "14");
        Thread.Sleep(1000);
        using var a = ProgramRun.Start(_home.Path, null, "--headless", "--join", "127.0.0.1:" + port, "--autopilot", "--seed", "2", "--seconds", "30");
        using var b = ProgramRun.Start(_home.Path, null, "--headless", "--join", "127.0.0.1:" + port, "--autopilot", "--seed", "3", "--seconds", "30");
        var runs = new[] { host, a, b };
        foreach (var run in runs) Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(60)));

        var summaries = runs.Select(r => Summary().Match(r.Stdout)).ToList();
        Assert.All(summaries, m => Assert.True(m.Success));
        Assert.All(summaries, m => Assert.Equal("3", m.Groups["players"].Value));
        // One distinct winner means the three programs agree. They would also agree if all printed
        // "none", so the next assertion rules that out.
        Assert.Single(summaries.Select(m => m.Groups["winner"].Value).Distinct());
        Assert.NotEqual("none", summaries[0].Groups["winner"].Value);
        Assert.True(int.Parse(summaries[0].Groups["bullets"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, host.Stdout);
        Assert.Contains("The host left the game.", a.Stdout + a.Stderr);
    }

    /// <summary>
    /// Writes a settings file into a folder of its own and returns that folder for --profile. The
    /// player name goes into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private string Profile(string name, string playerName)
    {
        string dir = Path.Combine(_home.Path, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{ \"network\": {{ \"playerName\": \"{playerName}\" }} }}");
        return dir;
    }

    [Fact]
    public void Autopilots_play_under_their_settings_names_and_an_IPv6_join_prints_only_the_summary()
    {
        string port = FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var host = ProgramRun.Start(_home.Path, null, "--headless", "--host", "--port", port, "--autopilot", "--seconds", "14", "--profile", Profile("ann", "Ann Host"));
        Thread.Sleep(1000);
        // The brackets keep the colons of the IPv6 address apart from the one before the port.
        using var bea = ProgramRun.Start(_home.Path, null, "--headless", "--join", $"[::1]:{port}", "--autopilot", "--seed", "2", "--seconds", "30", "--profile", Profile("bea", "Bea"));
        var runs = new[] { host, bea };
        foreach (var run in runs) Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)) == 0, run.Stderr);
        foreach (var run in runs)
        {
            var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Exactly one non-empty line may be printed, so any extra output on standard output
            // fails here.
            var summary = Assert.Single(lines);
            var m = Summary().Match(summary);
            Assert.True(m.Success, summary);
            // "Ann Host" from the settings is expected as "Ann_Host": the summary separates its
            // fields by spaces, and the pattern reads the winner only up to the next one.
            Assert.Contains(m.Groups["winner"].Value, new[] { "Ann_Host", "Bea" });
        }
        Assert.Equal(Summary().Match(host.Stdout).Groups["winner"].Value, Summary().Match(bea.Stdout).Groups["winner"].Value);
    }

    [Fact]
    public void Hosting_on_a_port_in_use_prints_the_summary_alone_and_the_reason_on_standard_error()
    {
        // Stays bound until the test ends, so the port is still taken when the program tries to
        // open it.
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        int port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--host", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autopilot", "--seconds", "10");
        using var _ = run;
        Assert.Equal(1, code);
        Assert.Equal("summary: players=0 winner=none bullets=0", run.Stdout.Trim());
        Assert.Contains($"Could not open port {port} for the game", run.Stderr);
        // Lines of a .NET stack trace begin with this text, so the user must get the reason
        // without a trace.
        Assert.DoesNotContain("   at ", run.Stderr);
    }

    [Fact]
    public void Joining_where_no_game_answers_says_so_and_exits_with_1()
    {
        string port = FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--join", "127.0.0.1:" + port, "--autopilot", "--seconds", "30");
        using var _ = run;
        Assert.Equal(1, code);
        Assert.Contains($"No game answered at 127.0.0.1:{port}.", run.Stderr);
        Assert.Contains("summary: players=0 winner=none bullets=0", run.Stdout);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The probe is closed on return,
    /// leaving the port open to the game but not reserved for it.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [GeneratedRegex(@"summary: players=(?<players>\d+) winner=(?<winner>\S+) bullets=(?<bullets>\d+)")]
    private static partial Regex Summary();
}
