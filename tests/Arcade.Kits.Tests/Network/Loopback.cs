using Arcade.Engine;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

/// <summary>Worlds that talk over loopback in one test: each step runs one frame of every world in turn.</summary>
internal sealed class Loopback : IDisposable
{
    public const float Step = 1f / 60f;

    public readonly List<World> Worlds = new();

    public World Add(int seed, NetworkSettings? settings = null)
    {
        var world = new World(new WorldOptions { Seed = seed });
        NetworkSystem.Of(world).Settings = settings ?? new NetworkSettings();
        Worlds.Add(world);
        return world;
    }

    public static NetworkSystem Net(World w) => NetworkSystem.Of(w);

    public void Run(int frames)
    {
        for (int f = 0; f < frames; f++)
            foreach (var w in Worlds) w.Step(Step);
    }

    /// <summary>Steps until <paramref name="done"/> holds (at most <paramref name="frames"/> rounds); false if it never did.</summary>
    public bool RunUntil(Func<bool> done, int frames = 600)
    {
        for (int f = 0; f < frames; f++)
        {
            if (done()) return true;
            foreach (var w in Worlds) w.Step(Step);
        }
        return done();
    }

    public void Dispose()
    {
        foreach (var w in Worlds)
        {
            NetworkSystem.Of(w).Stop();
            w.Dispose();
        }
    }
}
