/*
 * Starts two leaderboard hosts in this process, one answering from its database and one returning
 * a fixed copy of the same list, and loads both through one HTTP client. RunAsync seeds the
 * scores, takes the list as the fixed answer, warms both up and then times reads before uploads.
 * LoadAsync does each timed run with parallel workers and returns a Load with rate, latency and
 * failures. The uploads have to come last, because they add names and would make the real list
 * differ from the fixed one.
 */
using System.Diagnostics;
using System.Net;
using Arcade.Leaderboard;

namespace Arcade.Bench;

/// <summary>The leaderboard service on loopback under load: list and upload throughput, list latency, and the
/// list's throughput against the same host answering a fixed text of the same size.</summary>
public sealed class LeaderboardBench : IBenchSuite
{
    /// <summary>
    /// Also the client's connection limit, so each worker can have a connection of its own and none
    /// waits for another's.
    /// </summary>
    private const int Clients = 32;
    private const int Entries = 100;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(3);

    public string Name => "leaderboard";

    /// <summary>
    /// The suite interface is synchronous, so this blocks until the run ends; GetResult rethrows
    /// the first exception itself, not wrapped in an AggregateException.
    /// </summary>
    public void Run(BenchOutput output) => RunAsync(output).GetAwaiter().GetResult();

    private static async Task RunAsync(BenchOutput output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lb-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new LeaderboardOptions
            {
                WriteCode = LeaderboardCodes.Create(),
                ReadCode = LeaderboardCodes.Create(),
                DatabasePath = Path.Combine(folder, "scores.db"),
                UploadsPerMinute = 0,
            };
            await using LeaderboardHost service = await LeaderboardHost.StartAsync(options);
            using HttpClient client = NewClient();

            // The multiplier scatters the scores, so they do not arrive in rank order: player1
            // gets 7919 and player13 gets 102947 % 100000 = 2947.
            for (int i = 0; i < Entries; i++)
            {
                using HttpResponseMessage added = await client.GetAsync(new Uri(service.BaseAddress, $"{options.WriteCode}/add/player{i}/{(i * 7919) % 100000}"));
                // A failed upload stops the bench here, since a shorter list would change what is
                // measured.
                added.EnsureSuccessStatusCode();
            }
            var pipe = new Uri(service.BaseAddress, $"{options.ReadCode}/pipe/");
            byte[] list = await client.GetByteArrayAsync(pipe);

            // The same host set-up answering the same bytes without touching the database.
            var staticOptions = new LeaderboardOptions
            {
                WriteCode = LeaderboardCodes.Create(),
                ReadCode = LeaderboardCodes.Create(),
                DatabasePath = Path.Combine(folder, "static.db"),
                UploadsPerMinute = 0,
            };
            await using LeaderboardHost fixedText = await LeaderboardHost.StartCoreAsync(staticOptions, null, context =>
            {
                context.Response.ContentType = "text/plain; charset=utf-8";
                context.Response.ContentLength = list.Length;
                return context.Response.Body.WriteAsync(list).AsTask();
            }, CancellationToken.None);
            var staticUri = new Uri(fixedText.BaseAddress, $"{staticOptions.ReadCode}/pipe/");
            // The comparison is only fair if both hosts send the same bytes, so this is checked
            // before any load.
            if (!(await client.GetByteArrayAsync(staticUri)).AsSpan().SequenceEqual(list)) throw new InvalidOperationException("fixed answer differs");

            await LoadAsync(client, _ => pipe, Warmup);
            await LoadAsync(client, _ => staticUri, Warmup);

            // Two rounds, alternating, keeping each one's best, so a slow moment of the machine hits both alike.
            Load pipeLoad = default, staticLoad = default;
            for (int round = 0; round < 2; round++)
            {
                Load p = await LoadAsync(client, _ => pipe, Duration);
                Load s = await LoadAsync(client, _ => staticUri, Duration);
                // The kept round brings its own latency and failures with it; those of the slower
                // round are dropped. The starting value has a rate of 0, so any round that
                // finished a request replaces it.
                if (p.RequestsPerSecond > pipeLoad.RequestsPerSecond) pipeLoad = p;
                if (s.RequestsPerSecond > staticLoad.RequestsPerSecond) staticLoad = s;
            }

            // Every upload improves its name's score, so each one is a real write.
            long counter = 0;
            // All workers share the counter, hence the interlocked increment. A name returns after
            // 1000 uploads with a score 1000 higher: n = 1 sends bench1 with 100001, n = 1001
            // sends bench1 with 101001.
            Load addLoad = await LoadAsync(client, _ =>
            {
                long n = Interlocked.Increment(ref counter);
                return new Uri(service.BaseAddress, $"{options.WriteCode}/add/bench{n % 1000}/{100000 + n}");
            }, Duration);

            output.Report("pipe_rps", pipeLoad.RequestsPerSecond);
            output.Report("pipe_p99_ms", pipeLoad.P99Milliseconds);
            output.Report("static_rps", staticLoad.RequestsPerSecond);
            // A value of 0.8 means the real list reaches 80 % of the fixed text's rate.
            output.Report("pipe_ratio_static", pipeLoad.RequestsPerSecond / staticLoad.RequestsPerSecond);
            output.Report("add_rps", addLoad.RequestsPerSecond);
            output.Report("add_p99_ms", addLoad.P99Milliseconds);
            // The figure appears only when something failed, so its absence means zero failures in
            // the kept rounds and the uploads.
            if (pipeLoad.Failures + staticLoad.Failures + addLoad.Failures > 0)
            {
                output.Report("failed_requests", pipeLoad.Failures + staticLoad.Failures + addLoad.Failures);
            }
        }
        finally
        {
            // Both hosts and the client are disposed on leaving the try block, so the databases'
            // folder is deleted only after the hosts have shut down.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static HttpClient NewClient() => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = Clients,
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    /// <summary><see cref="Clients"/> workers send requests back to back for <paramref name="duration"/>.</summary>
    private static async Task<Load> LoadAsync(HttpClient client, Func<int, Uri> next, TimeSpan duration)
    {
        // Each worker writes only to its own list and its own failure slot, so the loop needs no
        // locks; the results are joined after all have ended.
        var latencies = new List<double>[Clients];
        var failures = new int[Clients];
        var workers = new Task[Clients];
        long start = Stopwatch.GetTimestamp();
        long end = start + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        for (int w = 0; w < Clients; w++)
        {
            // A for loop has a single variable that all lambdas would share, so without this copy
            // a worker could read an index already moved on.
            int worker = w;
            // Room for 65536 values up front keeps list growth out of the timed loop.
            latencies[w] = new List<double>(65536);
            workers[w] = Task.Run(async () =>
            {
                List<double> mine = latencies[worker];
                // The deadline is checked before sending, so a request under way at the end still
                // completes and counts. The elapsed time is therefore read after all workers
                // finish instead of using the planned duration.
                while (Stopwatch.GetTimestamp() < end)
                {
                    long sent = Stopwatch.GetTimestamp();
                    using HttpResponseMessage response = await client.GetAsync(next(worker), HttpCompletionOption.ResponseContentRead);
                    // An answer other than 200 counts as a failure but still enters the rate and
                    // latencies. An exception such as a timeout ends the worker and comes out of
                    // WhenAll.
                    if (response.StatusCode != HttpStatusCode.OK) failures[worker]++;
                    mine.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                }
            });
        }
        await Task.WhenAll(workers);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;

        double[] all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        // Takes the sorted value at 99 % of the count: with 250 requests that is index 247. With
        // no requests it is 0.
        double p99 = all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))];
        return new Load(all.Length / seconds, p99, failures.Sum());
    }

    private readonly record struct Load(double RequestsPerSecond, double P99Milliseconds, int Failures);
}
