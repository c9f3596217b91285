/*
 * Checks LAN play from outside, through exit codes and printed output, once for a full match and
 * once for a join that nobody answers. Each test gets a loopback port from FreeUdpPort and hands
 * it to the processes on their command lines; the match test then reads each process's output
 * through the Summary pattern. The match depends on order: the host must start first and stop
 * first.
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
        // The host runs 14 s against the clients' 30, so they are still playing when it goes; the
        // "host left" check below relies on that gap.
        using var host = ProgramRun.Start(_home.Path, null, "--headless", "--host", "--port", port, "--autopilot", "--seconds", "14");
        // Gives the host a second to start before the clients try to join.
        Thread.Sleep(1000);
        using var a = ProgramRun.Start(_home.Path, null, "--headless", "--join", "127.0.0.1:" + port, "--autopilot", "--seed", "2", "--seconds", "30");
        using var b = ProgramRun.Start(_home.Path, null, "--headless", "--join", "127.0.0.1:" + port, "--autopilot", "--seed", "3", "--seconds", "30");
        var runs = new[] { host, a, b };
        foreach (var run in runs) Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(60)));

        var summaries = runs.Select(r => Summary().Match(r.Stdout)).ToList();
        Assert.All(summaries, m => Assert.True(m.Success));
        Assert.All(summaries, m => Assert.Equal("3", m.Groups["players"].Value));
        // Distinct leaves one entry only if all three name the same winner, so testing the first
        // against "none" covers the others.
        Assert.Single(summaries.Select(m => m.Groups["winner"].Value).Distinct());
        Assert.NotEqual("none", summaries[0].Groups["winner"].Value);
        Assert.True(int.Parse(summaries[0].Groups["bullets"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, host.Stdout);
        Assert.Contains("The host left the game.", a.Stdout + a.Stderr);
    }

    [Fact]
    public void Joining_where_no_game_answers_says_so_and_exits_with_1()
    {
        string port = FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        int code = ProgramRun.Run(_home.Path, null, out var run, "--headless", "--join", "127.0.0.1:" + port, "--autopilot", "--seconds", "30");
        // An out variable cannot itself be declared with using, so this second one disposes the
        // run after the asserts have read its output.
        using var _ = run;
        Assert.Equal(1, code);
        Assert.Contains($"No game answered at 127.0.0.1:{port}.", run.Stderr);
        Assert.Contains("summary: players=0 winner=none bullets=0", run.Stdout);
    }

    private static int FreeUdpPort()
    {
        // Port 0 lets the system pick an unused port; disposing the probe on return releases it
        // for the host to bind.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// The winner is \S+ so that "none" matches too, leaving the test to reject it separately.
    /// </summary>
    [GeneratedRegex(@"summary: players=(?<players>\d+) winner=(?<winner>\S+) bullets=(?<bullets>\d+)")]
    private static partial Regex Summary();
}
