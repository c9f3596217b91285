using System.Globalization;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>A LAN match in two windows, each program on its own X server so each window has the focus: one hosts,
/// the other joins by address on loopback, both under their settings' names and flown by the autopilot (ready, the
/// host starts, they play to the end). Screenshots taken while the final board shows are compared.</summary>
public sealed class LanWindowTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private static readonly (int R, int G, int B) Cyan = (0x38, 0xd8, 0xff), Red = (0xff, 0x5a, 0x4e);

    private string Profile(string name, string playerName)
    {
        string dir = Path.Combine(_home.Path, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{ \"network\": {{ \"playerName\": \"{playerName}\" }} }}");
        return dir;
    }

    // Boxes in screen pixels from the top left, read from a picture that counts rows from the bottom.
    private static double Share(Picture p, int x, int top, int width, int height, (int R, int G, int B) c) =>
        p.Share(x, p.Height - top - height, width, height, c.R, c.G, c.B, 50);

    // The board's title, MATCH OVER, in the host's colour of headings.
    private static bool BoardShows(Picture p) => Share(p, 500, 165, 280, 35, Cyan) > 0.08;

    private static bool Near((int R, int G, int B) c, (int R, int G, int B) to) =>
        Math.Abs(c.R - to.R) <= 50 && Math.Abs(c.G - to.G) <= 50 && Math.Abs(c.B - to.B) <= 50;

    // Text in a player's colour; the stars and rocks behind the HUD drift differently on each screen.
    private static bool PlayerInk((int R, int G, int B) c) => Near(c, Cyan) || Near(c, Red);

    // Light text on the board's dark panel.
    private static bool Lit((int R, int G, int B) c) => c.R + c.G + c.B > 450;

    // The share of pixels in the box that are ink on one picture and not on the other.
    private static double Difference(Picture a, Picture b, int x, int top, int width, int height, Func<(int R, int G, int B), bool> ink)
    {
        int differ = 0;
        for (int yy = a.Height - top - height; yy < a.Height - top; yy++)
            for (int xx = x; xx < x + width; xx++)
            {
                var ca = a.At(xx, yy);
                var cb = b.At(xx, yy);
                if (ink(ca) != ink(cb)) differ++;
            }
        return (double)differ / (width * height);
    }

    [WindowFact(needsXdotool: true)]
    public void Host_and_joiner_play_to_the_final_board_and_both_screens_show_the_same_names_colours_and_figures()
    {
        using var hostScreen = XvfbServer.Start();
        using var joinScreen = XvfbServer.Start();
        string port = FreeUdpPort().ToString(CultureInfo.InvariantCulture);
        using var host = ProgramRun.Start(_home.Path, hostScreen.Display, "--host", "--port", port, "--autopilot", "--seconds", "200", "--profile", Profile("ann", "Ann"));
        string hostWindow = Xdotool.WaitForWindow(hostScreen.Display, host);
        using var joiner = ProgramRun.Start(_home.Path, joinScreen.Display, "--join", "127.0.0.1:" + port, "--autopilot", "--seconds", "200", "--profile", Profile("bea", "Bea"));
        string joinWindow = Xdotool.WaitForWindow(joinScreen.Display, joiner);

        // Both screens are shot about once a second until each has shown the final board (it stays for six seconds).
        Picture? hostBoard = null, joinBoard = null;
        var deadline = DateTime.UtcNow.AddSeconds(240);
        while ((hostBoard is null || joinBoard is null) && DateTime.UtcNow < deadline && !(host.HasExited && joiner.HasExited))
        {
            if (hostBoard is null && !host.HasExited) hostBoard = Shoot(hostScreen.Display, hostWindow, "ann");
            if (joinBoard is null && !joiner.HasExited) joinBoard = Shoot(joinScreen.Display, joinWindow, "bea");
            Thread.Sleep(700);
        }
        Assert.True(hostBoard is not null, $"the host's screen never showed the final board\n{host.Stderr}");
        Assert.True(joinBoard is not null, $"the joiner's screen never showed the final board\n{joiner.Stderr}");

        foreach (var (board, who) in new[] { (hostBoard, "host"), (joinBoard, "joiner") })
        {
            // The HUD's rows: Ann (the host) in cyan first, Bea (the joiner) in red below.
            Assert.True(Share(board, 18, 22, 44, 20, Cyan) > 0.08, $"{who}: Ann's row is not cyan");
            Assert.True(Share(board, 18, 54, 44, 20, Red) > 0.08, $"{who}: Bea's row is not red");
        }
        // The winner line and the two rows of figures on the board read the same on both screens, and so do the
        // HUD's rows above it (names and scores).
        Assert.True(Difference(hostBoard, joinBoard, 470, 215, 340, 95, Lit) < 0.01, "the boards differ between the screens");
        Assert.True(Difference(hostBoard, joinBoard, 0, 18, 340, 60, PlayerInk) < 0.01, "the HUD rows differ between the screens");

        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, joiner.WaitForExit(TimeSpan.FromSeconds(60)));
        string winner = host.Stdout.Trim();
        Assert.Matches("^summary: players=2 winner=(Ann|Bea) bullets=[0-9]+$", winner);
        Assert.Equal(winner, joiner.Stdout.Trim());
    }

    // A screenshot of the window through the game's own key; the picture when it shows the board, else null.
    private Picture? Shoot(string display, string window, string profile)
    {
        string folder = Path.Combine(_home.Path, profile);
        var before = Directory.GetFiles(folder, "arcade-*.png", SearchOption.AllDirectories).ToHashSet();
        Xdotool.Screenshot(display, window);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < deadline)
        {
            var fresh = Directory.GetFiles(folder, "arcade-*.png", SearchOption.AllDirectories).Where(f => !before.Contains(f)).ToList();
            if (fresh.Count > 0)
            {
                Thread.Sleep(200);   // written whole
                try
                {
                    var picture = new Picture(fresh[0]);
                    return BoardShows(picture) ? picture : null;
                }
                catch (Exception ex) when (ex is IOException or InvalidDataException) { }
            }
            Thread.Sleep(50);
        }
        return null;
    }

    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
