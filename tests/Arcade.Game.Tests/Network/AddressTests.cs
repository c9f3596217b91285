/*
 * Feeds typed address strings to LobbyScreen.TryParseAddress and checks whether each is accepted
 * and, if it is, which host and port come out.
 */
using Arcade.Game.Network;

namespace Arcade.Game.Tests.Network;

public class AddressTests
{
    public static TheoryData<string, string?, int> Addresses => new()
    {
        // typed, host read (null: refused), port read (7000 when none is typed)
        { "192.168.1.20", "192.168.1.20", 7000 },
        { " 192.168.1.20:9050 ", "192.168.1.20", 9050 },
        { "game-box.local:81", "game-box.local", 81 },
        { "[::1]:9050", "::1", 9050 },
        { "[::1]", "::1", 7000 },
        { "fd00::2", "fd00::2", 7000 },
        { "192.168.1.20:0", null, 0 },
        { "[::1]:0", null, 0 },
        { "host:65536", null, 0 },
        { "[::1]9050", null, 0 },
        { "[10.0.0.1]:80", null, 0 },
        { "host:+80", null, 0 },
        { "a b:80", null, 0 },
        { "", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Addresses_are_read_with_brackets_for_IPv6_and_port_0_is_refused(string typed, string? host, int port)
    {
        bool ok = LobbyScreen.TryParseAddress(typed, 7000, out string readHost, out int readPort);
        Assert.Equal(host is not null, ok);
        // Host and port are compared just for accepted addresses, so the port 0 in the refused
        // rows is a filler, and what the out values hold after a refusal is left open.
        if (ok) Assert.Equal((host, port), (readHost, readPort));
    }
}
