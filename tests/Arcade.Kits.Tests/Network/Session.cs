/*
 * Builds a small network for a test: a host world, then clients that join it one at a time, all
 * stepped together by the shared Loopback. Join returns only once the client is connected, so
 * tests can spawn and look up copies straight away.
 */
using Arcade.Engine;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

/// <summary>A host and its connected clients on loopback, with the probe template known everywhere.</summary>
internal sealed class Session : IDisposable
{
    public readonly Loopback Lan = new();
    public readonly World Host;
    public readonly List<World> Clients = new();
    public readonly SceneObject ProbeTemplate = Probe.Template();

    public Session(int clients)
    {
        Host = Lan.Add(1);
        // Port 0 lets the system pick a free one, which Port reads back for the clients, so
        // sessions do not compete for a fixed number.
        Assert.True(Net(Host).Host(0, out string error), error);
        for (int i = 0; i < clients; i++) Join();
    }

    public int Port => Net(Host).ListenPort;

    public static NetworkSystem Net(World w) => NetworkSystem.Of(w);

    public World Join()
    {
        // The seed is taken before the client is added to the list: the host has 1, the first
        // client 2, the next 3.
        var client = Lan.Add(2 + Clients.Count);
        // Registered before joining, because objects that already exist on the host are sent to a
        // late joiner, which needs the template to copy them.
        Net(client).RegisterTemplate(ProbeTemplate);
        Assert.True(Net(client).Join("127.0.0.1", Port, out string error), error);
        Clients.Add(client);
        Assert.True(Lan.RunUntil(() => Net(client).IsConnected), Net(client).LastMessage);
        return client;
    }

    public Probe Spawn(int owner = 0) =>
        Net(Host).Spawn(ProbeTemplate, new System.Numerics.Vector3(1, 0, 2), System.Numerics.Quaternion.Identity, owner).GetComponent<Probe>()!;

    public static Probe? Copy(World w, uint netId) => Net(w).Find(netId)?.GetComponent<Probe>();

    public void Dispose() => Lan.Dispose();
}
