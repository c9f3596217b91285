using System.Diagnostics;
using System.Globalization;
using System.Net;
using Arcade.Leaderboard;

namespace Arcade.Bench;

/// <summary>The leaderboard service on loopback under load: list and upload throughput, list latency, and the
/// list's throughput against the same host answering a fixed text of the same size. The load comes from a second
/// process, so its workers do not share the servers' thread pool and the fixed text is an upper bound for the list.</summary>
public sealed class LeaderboardBench : IBenchSuite
{
    private const int Clients = 32;
    private const int Entries = 100;
    private const int Rounds = 5;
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

            for (int i = 0; i < Entries; i++)
            {
                using HttpResponseMessage added = await client.GetAsync(new Uri(service.BaseAddress, $"{options.WriteCode}/add/player{i}/{(i * 7919) % 100000}"));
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
            if (!(await client.GetByteArrayAsync(staticUri)).AsSpan().SequenceEqual(list)) throw new InvalidOperationException("fixed answer differs");

            // Rounds of one run each, back to back and in turns first, keeping each one's best run; the ratio is the
            // median of the rounds' own ratios, so a slow moment of the shared machine hits both sides of a round alike.
            Load pipeLoad = default, staticLoad = default;
            var ratios = new double[Rounds];
            for (int round = 0; round < Rounds; round++)
            {
                Load p, s;
                if (round % 2 == 0)
                {
                    p = await LoadFromOutsideAsync(pipe.ToString(), Duration);
                    s = await LoadFromOutsideAsync(staticUri.ToString(), Duration);
                }
                else
                {
                    s = await LoadFromOutsideAsync(staticUri.ToString(), Duration);
                    p = await LoadFromOutsideAsync(pipe.ToString(), Duration);
                }
                ratios[round] = p.RequestsPerSecond / s.RequestsPerSecond;
                if (p.RequestsPerSecond > pipeLoad.RequestsPerSecond) pipeLoad = p;
                if (s.RequestsPerSecond > staticLoad.RequestsPerSecond) staticLoad = s;
            }
            Array.Sort(ratios);

            // Every upload improves its name's score, so each one is a real write.
            Load addLoad = await LoadFromOutsideAsync(new Uri(service.BaseAddress, $"{options.WriteCode}/add/bench{{name}}/{{score}}").ToString(), Duration);

            output.Report("pipe_rps", pipeLoad.RequestsPerSecond);
            output.Report("pipe_p99_ms", pipeLoad.P99Milliseconds);
            output.Report("static_rps", staticLoad.RequestsPerSecond);
            output.Report("pipe_ratio_static", ratios[Rounds / 2]);
            output.Report("add_rps", addLoad.RequestsPerSecond);
            output.Report("add_p99_ms", addLoad.P99Milliseconds);
            if (pipeLoad.Failures + staticLoad.Failures + addLoad.Failures > 0)
            {
                output.Report("failed_requests", pipeLoad.Failures + staticLoad.Failures + addLoad.Failures);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The command line word that makes the bench program a load generator for one run (see
    /// <see cref="GenerateLoad"/>).</summary>
    public const string LoadCommand = "--leaderboard-load";

    // Starts this program again as the load generator against `target` and reads its one line of results.
    private static async Task<Load> LoadFromOutsideAsync(string target, TimeSpan duration)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no program path");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host (`dotnet Arcade.Bench.dll`): the assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(LeaderboardBench).Assembly.Location);
        foreach (string arg in new[] { LoadCommand, target, Warmup.TotalSeconds.ToString(CultureInfo.InvariantCulture), duration.TotalSeconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the load generator did not start");
        string output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        string[] parts = output.Trim().Split(' ');
        if (process.ExitCode != 0 || parts.Length != 3) throw new InvalidOperationException($"the load generator failed ({process.ExitCode}): {output}");
        return new Load(
            double.Parse(parts[0], CultureInfo.InvariantCulture),
            double.Parse(parts[1], CultureInfo.InvariantCulture),
            int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>The load generator's side: <c>TARGET WARMUP_SECONDS SECONDS</c>; <c>{name}</c> and <c>{score}</c> in
    /// the target become a rising upload (one of a thousand names, each score higher than the last). Prints requests
    /// per second, the 99th percentile in milliseconds and the failures on one line.</summary>
    public static int GenerateLoad(string[] args)
    {
        string target = args[0];
        var warmup = TimeSpan.FromSeconds(double.Parse(args[1], CultureInfo.InvariantCulture));
        var duration = TimeSpan.FromSeconds(double.Parse(args[2], CultureInfo.InvariantCulture));
        using HttpClient client = NewClient();
        long counter = 0;
        Func<int, Uri> next = target.Contains("{name}", StringComparison.Ordinal)
            ? _ =>
            {
                long n = Interlocked.Increment(ref counter);
                return new Uri(target.Replace("{name}", (n % 1000).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                    .Replace("{score}", (100000 + n).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
            }
            : _ => new Uri(target);
        LoadAsync(client, next, warmup).GetAwaiter().GetResult();
        Load load = LoadAsync(client, next, duration).GetAwaiter().GetResult();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{load.RequestsPerSecond} {load.P99Milliseconds} {load.Failures}"));
        return 0;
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
