/*
 * Checks that trouble inside the network library ends up as short lines in the game log or as one
 * clear refusal, and not on the console. Both tests run the risky step inside Console, which swaps
 * the process-wide output for a string and hands back what was written. LibraryLines then picks
 * out the log lines that came from the library.
 */
using System.Net;
using System.Net.Sockets;
using Arcade.Engine;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

public class LibraryLogTests
{
    private static string[] LibraryLines(World w) =>
        w.LogBook.Memory.Lines.Select(l => l.Text).Where(t => t.StartsWith("Network library", StringComparison.Ordinal)).ToArray();

    // What the library would print goes nowhere near the console while the test runs.
    private static string Console(Action run)
    {
        var before = System.Console.Out;
        var captured = new StringWriter();
        System.Console.SetOut(captured);
        try { run(); }
        finally { System.Console.SetOut(before); }
        return captured.ToString();
    }

    [Fact]
    public void A_flood_of_bad_datagrams_writes_a_few_single_lines_to_the_game_log_and_nothing_to_the_console()
    {
        using var s = new Session(clients: 0);
        var target = new IPEndPoint(IPAddress.Loopback, s.Port);
        // A fixed seed sends the same bytes on each run.
        var random = new Random(7);
        string console = Console(() =>
        {
            using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            for (int i = 0; i < 600; i++)
            {
                // Lengths run from 1 to 40 bytes, since Next leaves out its upper limit.
                var bytes = new byte[1 + random.Next(40)];
                random.NextBytes(bytes);
                udp.Send(bytes, target);
                // Steps on 12 of the 600 sends, so the host reads during the flood as well as
                // after it.
                if (i % 50 == 0) s.Lan.Run(1);
            }
            s.Lan.Run(10);
        });
        Assert.DoesNotContain("[NM]", console);
        var lines = LibraryLines(s.Host);
        Assert.NotEmpty(lines);
        Assert.InRange(lines.Length, 1, NetworkLibraryLog.LinesPerWindow);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        Assert.All(s.Host.LogBook.Memory.Lines.Where(l => l.Text.StartsWith("Network library", StringComparison.Ordinal)),
            l => Assert.Equal(LogLevel.Debug, l.Level));
        // The junk must not have knocked the host out of its role.
        Assert.Equal(NetworkRole.Host, Session.Net(s.Host).Role);
    }

    [Fact]
    public void A_port_in_use_is_one_clear_refusal_and_the_librarys_bind_error_stays_off_the_console()
    {
        using var lan = new Loopback();
        var first = lan.Add(1);
        Assert.True(Loopback.Net(first).Host(0, out string error), error);
        int port = Loopback.Net(first).ListenPort;
        var second = lan.Add(2);
        // Starts as true, so the check below passes only if Host really returned false.
        bool hosted = true;
        string console = Console(() => hosted = Loopback.Net(second).Host(port, out error));
        Assert.False(hosted);
        Assert.Equal($"Could not open port {port} for the game (is another game hosting on it?).", error);
        Assert.Equal("", console);
        Assert.All(LibraryLines(second), l => Assert.DoesNotContain('\n', l));
    }
}
