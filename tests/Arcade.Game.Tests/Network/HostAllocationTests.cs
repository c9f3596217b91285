using Arcade.Engine;
using Arcade.Game.Network;
using Arcade.Kits.Network;

namespace Arcade.Game.Tests.Network;

public class HostAllocationTests
{
    [Fact]
    public void A_host_in_steady_play_with_ships_firing_and_rocks_breaking_allocates_nothing_on_its_thread()
    {
        using var lan = new LanFixture();
        var host = lan.AddLobbyWorld();
        // The recorder standing in for a sound device keeps a bounded log that grows until it is full; a small one is
        // full before the measured frames.
        Arcade.Engine.Audio.AudioSystem.Of(host).Backend = new Arcade.Engine.Audio.HeadlessAudioBackend { Capacity = 128 };
        // Any free port: another test run or a game on this machine may hold the default one.
        LanFixture.Net(host).Settings.Port = 0;
        var hostPilot = LanAutopilot.Hosting(host, 1);
        hostPilot.QuitWhenDone = false;
        // The host waits for both joiners however long a busy machine takes to connect them, then starts at once.
        hostPilot.JoinWindow = float.MaxValue;
        lan.Run(2);
        int port = LanFixture.Net(host).ListenPort;
        for (int c = 0; c < 2; c++) LanAutopilot.Joining(lan.AddLobbyWorld(), "127.0.0.1", port, 2 + c).QuitWhenDone = false;
        Assert.True(RunUntil(lan, () => LobbyManager.In(host)?.Players.Count == 3 && LobbyManager.In(host)!.CanStart), "the joiners never got into the lobby");
        hostPilot.JoinWindow = 0f;
        Assert.True(RunUntil(lan, () => (LobbyManager.In(host)?.InMatch ?? false) && LanFixture.Ships(host).Count == 3), "the match never started with three ships");
        // Lives enough for the whole run: the match goes on however often the pilots are hit.
        foreach (var ship in LanFixture.Ships(host)) ship.SetLifeCount(1000);
        var net = LanFixture.Net(host);
        var largeRock = lan.Library.Template("Network/AsteroidLarge");
        int placed = 0;
        // Now and then, while the field is not crowded, a rock in front of the host's own ship, which its pilot shoots
        // to pieces (the placing itself is not measured).
        void PlaceRock(int frame)
        {
            if (frame % 60 != 0 || LanFixture.Ships(host).FirstOrDefault(s => s.OwnerId == 1) is not { InPlay: true } own) return;
            var rocks = new List<NetworkAsteroid>();
            host.FindComponents(rocks);
            if (rocks.Count >= 8) return;
            net.Spawn(largeRock, own.Transform.Position + own.Transform.Forward * 4f, System.Numerics.Quaternion.Identity);
            placed++;
        }
        // Warm-up, the same play: pools, lists and the physics' contact stores reach the sizes this play needs.
        for (int f = 0; f < 60 * 30; f++)
        {
            PlaceRock(f);
            lan.Run(1);
        }

        var match = host.FindComponent<NetworkMatch>()!;
        // Steady play allocates nothing: a window of 15 s of play in which the host's frames allocate no byte. A path
        // taken for the first time (a pool reaching a size that a busy machine's bursts of packets need) may cost a
        // few bytes once, so up to three windows are played; an allocation every frame or every few seconds shows in
        // all of them.
        var windows = new List<string>();
        for (int window = 0; window < 3; window++)
        {
            long spawnedBefore = net.SpawnedCount;
            int bulletsBefore = match.Summary.Bullets;
            var clientCopies = lan.Clients.Select(c => LanFixture.Net(c).CopiedCount).ToList();
            placed = 0;
            long allocated = 0;
            var allocating = new List<string>();
            for (int f = 0; f < 900; f++)
            {
                PlaceRock(f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(LanFixture.Step);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0) allocating.Add($"frame {f}: {bytes} B");
                allocated += bytes;
                for (int i = 1; i < lan.Worlds.Count; i++) lan.Worlds[i].Step(LanFixture.Step);
            }
            // The frames measured did play: ships fired and rocks broke into pieces.
            Assert.True(match.IsAlive, "the match ended during the measured frames");
            int bullets = match.Summary.Bullets - bulletsBefore;
            long rocks = net.SpawnedCount - spawnedBefore - bullets - placed;
            Assert.True(bullets >= 10 && rocks >= 4, $"{bullets} bullets and {rocks} rocks spawned");
            // The clients mirrored those spawns onto their own sleeping copies.
            Assert.Equal(clientCopies, lan.Clients.Select(c => LanFixture.Net(c).CopiedCount).ToList());
            if (allocated == 0) break;
            windows.Add(string.Join(", ", allocating.Take(5)));
        }
        Assert.True(windows.Count < 3, "every window of steady play allocated on the host's thread: " + string.Join(" / ", windows));
        lan.AssertNoErrors();
    }

    // Steps the worlds until the condition holds, for at most a minute of real time: the network is real, and on a busy
    // machine its packets take longer than any count of fast frames allows for.
    private static bool RunUntil(LanFixture lan, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) return false;
            lan.Run(1);
            Thread.Sleep(1);
        }
        return true;
    }
}
