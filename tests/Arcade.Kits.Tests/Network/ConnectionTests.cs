using Arcade.Engine;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

public class ConnectionTests
{
    [Fact]
    public void A_client_joins_a_host_on_loopback()
    {
        using var lan = new Loopback();
        var host = lan.Add(1);
        var client = lan.Add(2);
        Assert.True(Loopback.Net(host).Host(0, out string error), error);
        int port = Loopback.Net(host).ListenPort;
        Assert.True(Loopback.Net(client).Join("127.0.0.1", port, out error), error);
        bool ok = lan.RunUntil(() => Loopback.Net(client).IsConnected);
        Assert.True(ok, Loopback.Net(client).LastMessage + " port " + port + $" sent {Loopback.Net(client).BytesSent} recv {Loopback.Net(host).BytesReceived} " + Loopback.Net(client).Role + " " + string.Join("\n", host.LogBook.Memory.Lines.Select(l => l.Text)) + string.Join("\n", client.LogBook.Memory.Lines.Select(l => l.Text)));
        Assert.Equal(2, Loopback.Net(client).LocalPlayerId);
        Assert.Equal(2, Loopback.Net(host).PlayerCount);
    }
}
