using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Game.Art;
using Arcade.Game.Network;
using Arcade.Game.Shooter.Match;
using Arcade.Kits.Network;

namespace Arcade.Game.Tests.Network;

/// <summary>A host and its clients, each its own world with the shipped content, talking over loopback; one
/// <see cref="Run"/> round steps every world one frame.</summary>
internal sealed class LanFixture : IDisposable
{
    public const float Step = 1f / 60f;

    public readonly List<World> Worlds = new();
    public readonly ContentLibrary Library;

    public LanFixture()
    {
        ComponentTypes.Register(typeof(Done_GameController).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        Library = new ContentLibrary(ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder"));
    }

    public World Host => Worlds[0];

    public IEnumerable<World> Clients => Worlds.Skip(1);

    public static NetworkSystem Net(World w) => NetworkSystem.Of(w);

    public static LobbyManager Lobby(World w) => LobbyManager.In(w) ?? throw new InvalidOperationException("no lobby");

    /// <summary>A bare world (no scene) with the network running: the host first, then clients joining it.</summary>
    public World AddBare()
    {
        var world = new World(new WorldOptions { Seed = 100 + Worlds.Count });
        Worlds.Add(world);
        var net = Net(world);
        if (Worlds.Count == 1) Assert.True(net.Host(0, out string e), e);
        else
        {
            Assert.True(net.Join("127.0.0.1", Net(Host).ListenPort, out string e), e);
            Assert.True(RunUntil(() => net.IsConnected), net.LastMessage);
        }
        return world;
    }

    /// <summary>Opens the lobby in <paramref name="players"/> worlds: the first hosts, the others join; each picks
    /// a name and the colour of its index.</summary>
    public void OpenLobby(int players)
    {
        for (int i = 0; i < players; i++) AddLobbyWorld();
        // Any free port: a game or another test run on this machine may hold the default one.
        Net(Host).Settings.Port = 0;
        Assert.True(Lobby(Host).Host("Ann", 0, out string error), error);
        int port = Net(Host).ListenPort;
        foreach (var c in Clients) Assert.True(Lobby(c).Join("127.0.0.1", port, out error), error);
        Assert.True(RunUntil(() => Clients.All(c => Net(c).IsConnected) && Worlds.All(w => Lobby(w).Players.Count == players)));
        for (int i = 0; i < players; i++) Lobby(Worlds[i]).SetLocalChoice(Name(i), i * 2 % LobbyManager.Palette.Length, ready: true);
        Assert.True(RunUntil(() => Lobby(Host).CanStart && Worlds.All(w => Lobby(w).Players.All(p => p.Ready))));
    }

    /// <summary>A world with the shipped content showing the lobby, its network not yet started.</summary>
    public World AddLobbyWorld()
    {
        var world = new World(new WorldOptions { Seed = 100 + Worlds.Count });
        Worlds.Add(world);
        Library.RegisterWith(world);
        world.Scenes.Load("Lobby");
        world.Step(Step);
        return world;
    }

    public static string Name(int i) => i == 0 ? "Ann" : "Pilot " + (char)('A' + i);

    /// <summary>Opens the lobby and starts the match; returns once every world shows every ship.</summary>
    public void StartMatch(int players)
    {
        OpenLobby(players);
        Assert.True(Lobby(Host).StartMatch());
        Assert.True(RunUntil(() => Worlds.All(w => Ships(w).Count == players && w.FindComponent<NetworkMatchState>() is not null)));
    }

    /// <summary>True while a networked object takes part in the match: spawned, not removed, not asleep in a pool.</summary>
    public static bool InPlay(SceneObject o) =>
        o.IsAlive && !o.IsDestroyRequested && o.ActiveInHierarchy && o.GetComponent<NetworkIdentity>() is { IsSpawned: true };

    public static List<NetworkSpaceship> Ships(World w)
    {
        var list = new List<NetworkSpaceship>();
        w.FindComponents(list);
        list.RemoveAll(s => s.IsDestroyRequested);
        return list.OrderBy(s => s.OwnerId).ToList();
    }

    public void Run(int frames)
    {
        for (int f = 0; f < frames; f++)
            foreach (var w in Worlds) w.Step(Step);
    }

    public bool RunUntil(Func<bool> done, int frames = 900)
    {
        for (int f = 0; f < frames; f++)
        {
            if (done()) return true;
            Run(1);
        }
        return done();
    }

    public void AssertNoErrors()
    {
        foreach (var w in Worlds)
        {
            var errors = w.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).Distinct().Take(5).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
    }

    public void Dispose()
    {
        foreach (var w in Worlds)
        {
            Net(w).Stop();
            w.Dispose();
        }
    }
}
