using System.Diagnostics;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Content;
using Arcade.Game.Network;
using Arcade.Kits.Network;

namespace Arcade.Bench;

/// <summary>A host and 8 clients, each its own world with the shipped lobby and match, on loopback in this process,
/// every one flown by the LAN autopilot, stepped in turn at 60 frames a second of real time for 30 s of match: the
/// round trip a client measures (99th percentile), the bytes a client receives per second, the host's frame time and
/// the bytes the host allocates per frame in steady play (a match going on, after the warm-up). Shorter runs with 2
/// and 16 clients show how a client's traffic grows with the number of players.</summary>
public sealed class NetworkBench : IBenchSuite
{
    private const float Step = 1f / 60f;
    private const double WarmupSeconds = 4;

    public string Name => "network";

    public void Run(BenchOutput output)
    {
        var perClient = new Dictionary<int, double>();
        foreach (var (clients, seconds) in new[] { (2, 15.0), (8, 30.0), (16, 15.0) })
            perClient[clients] = RunMatch(output, clients, seconds, clients == 8);
        output.Report("net_bytes_per_client_per_s_2c", perClient[2]);
        output.Report("net_bytes_per_client_per_s_16c", perClient[16]);
        // Below 1 a client's traffic grows slower than the number of players.
        output.Report("net_bytes_growth_2c_to_16c_per_player_growth", perClient[16] / perClient[2] / (17.0 / 3.0));
    }

    // One host and its clients play; returns the bytes a client receives per second. The full set of figures is
    // reported for the main run only.
    private static double RunMatch(BenchOutput output, int clients, double measuredSeconds, bool report)
    {
        Arcade.Desktop.ContentGateway.Prepare();
        string dir = ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        var library = new ContentLibrary(dir);
        var worlds = new List<World>();
        try
        {
            var host = Open(library, worlds, 1);
            // The recorder standing in for the host's sound device keeps a bounded log that grows until full; a small
            // one is full during the warm-up, so its growth is not counted as play.
            AudioSystem.Of(host).Backend = new HeadlessAudioBackend { Capacity = 128 };
            NetworkSystem.Of(host).Settings = new NetworkSettings { Port = 0, MaxPlayers = 1 + clients };
            var hostPilot = LanAutopilot.Hosting(host, 1);
            hostPilot.QuitWhenDone = false;
            hostPilot.JoinWindow = 2f;
            hostPilot.RestartAfterMatch = true;   // a match that ends early is followed by the next
            for (int i = 0; i < 5 && NetworkSystem.Of(host).Role != NetworkRole.Host; i++) host.Step(Step);
            int port = NetworkSystem.Of(host).ListenPort;
            for (int c = 0; c < clients; c++)
            {
                var client = Open(library, worlds, 2 + c);
                LanAutopilot.Joining(client, "127.0.0.1", port, 2 + c).QuitWhenDone = false;
            }

            var clock = Stopwatch.StartNew();
            long round = 0;
            // Like the program's loop, each world reads the network while it waits for its next frame.
            void WaitForNextFrame()
            {
                while (round * Step - clock.Elapsed.TotalSeconds > 0.001)
                {
                    foreach (var w in worlds) NetworkSystem.Of(w).PollBetweenFrames();
                    Thread.Sleep(1);
                }
            }
            void Round()
            {
                foreach (var w in worlds) w.Step(Step);
                round++;
                WaitForNextFrame();
            }
            while (!(LobbyManager.In(host)?.InMatch ?? false) && clock.Elapsed.TotalSeconds < 20) Round();
            if (!(LobbyManager.In(host)?.InMatch ?? false)) throw new InvalidOperationException("the match did not start");
            double warmEnd = clock.Elapsed.TotalSeconds + WarmupSeconds;
            while (clock.Elapsed.TotalSeconds < warmEnd) Round();

            var nets = worlds.Skip(1).Select(NetworkSystem.Of).ToList();
            var received = nets.Select(n => n.BytesReceived).ToArray();
            var rttBefore = nets.Select(n => n.RoundTrips.Length).ToArray();
            var hostTimes = new List<double>(4096);
            long hostBytes = 0, quietBytes = 0;
            int frames = 0, quietFrames = 0, lobbyFrames = 0, allocatingFrames = 0;
            long largest = 0;
            double start = clock.Elapsed.TotalSeconds;
            while (clock.Elapsed.TotalSeconds - start < measuredSeconds)
            {
                int objects = host.ObjectCount;
                long spawned = NetworkSystem.Of(host).SpawnedCount;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step(Step);
                double micros = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                // Read before this loop's own bookkeeping, whose list would otherwise count as the host's.
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                hostTimes.Add(micros);
                // Steady play is a match going on: the lobby and the scoreboard at the end are not counted.
                if (host.FindComponent<NetworkMatch>() is not { State.Ended: false }) { lobbyFrames++; bytes = 0; }
                hostBytes += bytes;
                frames++;
                if (bytes > 0) allocatingFrames++;
                largest = Math.Max(largest, bytes);
                // A frame in which nothing was spawned or removed: what playing costs apart from making objects.
                if (host.ObjectCount == objects && NetworkSystem.Of(host).SpawnedCount == spawned && host.FindComponent<NetworkMatch>() is not null)
                {
                    quietBytes += bytes;
                    quietFrames++;
                }
                for (int i = 1; i < worlds.Count; i++) worlds[i].Step(Step);
                round++;
                WaitForNextFrame();
            }
            double seconds = clock.Elapsed.TotalSeconds - start;

            var rtt = FreshRoundTrips(nets, rttBefore);
            hostTimes.Sort();
            double perClient = 0;
            for (int i = 0; i < nets.Count; i++) perClient += (nets[i].BytesReceived - received[i]) / seconds;
            perClient /= nets.Count;

            // Paced, the worlds read the network between frames too, so a ping is answered (and its answer timed)
            // within about a millisecond instead of at the next frame. Without the pause between frames the same loop
            // shows what the network and one pass of every world's frame cost.
            var paced = rtt;
            rttBefore = nets.Select(n => n.RoundTrips.Length).ToArray();
            double fastEnd = clock.Elapsed.TotalSeconds + 1;
            while (clock.Elapsed.TotalSeconds < fastEnd)
                foreach (var w in worlds) w.Step(Step);
            rtt = FreshRoundTrips(nets, rttBefore);

            Console.WriteLine($"# {clients} clients: {perClient:F0} B per client per second, round trip p99 {Percentile(paced, 0.99):F2} ms");
            if (!report) return perClient;
            output.Report("net_rtt_p99_ms", Percentile(paced, 0.99));
            output.Report("net_rtt_p99_ms_unpaced", Percentile(rtt, 0.99));
            output.Report("net_bytes_per_client_per_s", perClient);
            output.Report("net_host_step_us", hostTimes[hostTimes.Count / 2]);
            output.Report("net_host_step_us_p99", hostTimes[(int)(hostTimes.Count * 0.99)]);
            output.Report("net_alloc_bytes_per_frame", hostBytes / (double)Math.Max(1, frames - lobbyFrames));
            output.Report("net_alloc_bytes_per_quiet_frame", quietFrames == 0 ? double.NaN : quietBytes / (double)quietFrames);
            Console.WriteLine($"# {quietFrames} of {frames} host frames spawned or removed nothing; {lobbyFrames} were in the lobby or on the scoreboard (not counted)");
            Console.WriteLine($"# {allocatingFrames} host frames allocated anything, the most {largest} B");
            var match = host.FindComponent<NetworkMatch>();
            Console.WriteLine("# still in the match after the unpaced second: " + (match is not null));
            Console.WriteLine($"# {frames} host frames, {rtt.Count} round trips, {nets.Count(n => n.IsConnected)} clients connected; " + (match?.Summary.ToString() ?? "no match"));
            return perClient;
        }
        finally
        {
            foreach (var w in worlds)
            {
                NetworkSystem.Of(w).Stop();
                w.Dispose();
            }
        }
    }

    private static List<double> FreshRoundTrips(List<NetworkSystem> nets, int[] before)
    {
        var result = new List<double>();
        for (int i = 0; i < nets.Count; i++)
        {
            var samples = nets[i].RoundTrips;
            for (int k = Math.Min(before[i], samples.Length); k < samples.Length; k++) result.Add(samples[k]);
        }
        result.Sort();
        return result;
    }

    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[(int)(sorted.Count * p)];

    private static World Open(ContentLibrary library, List<World> worlds, int seed)
    {
        var world = new World(new WorldOptions { Seed = seed });
        worlds.Add(world);
        library.RegisterWith(world);
        world.Scenes.Load("Lobby");
        world.Step(Step);
        return world;
    }
}
