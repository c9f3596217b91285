using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Arcade.Bench;

/// <summary>How well the autopilot plays: the program itself run headless on the shooter for ten minutes of game time
/// per seed (seeds 1 to 10, one process each, in parallel), read back from its summary line. Reports how many runs
/// reached the first boss (score 2000), how many killed at least one boss, the bosses killed in all, the median
/// score and the error lines written, with one line per seed.</summary>
public sealed partial class AutopilotBench : IBenchSuite
{
    private const int FirstSeed = 1;
    private const int Seeds = 10;
    private const int Seconds = 600;
    private const int FirstBossScore = 2000;

    public string Name => "autopilot";

    private readonly record struct Outcome(int Seed, int ExitCode, int Score, int BossesKilled, string Summary, int ErrorLines, string FirstError);

    public void Run(BenchOutput output)
    {
        var runs = new Outcome[Seeds];
        var watch = Stopwatch.StartNew();
        Parallel.For(0, Seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) },
            i => runs[i] = Play(FirstSeed + i));
        watch.Stop();

        foreach (var r in runs)
        {
            string line = r.ExitCode == 0 ? r.Summary : $"exit code {r.ExitCode}; {r.Summary}";
            Console.WriteLine($"# seed {r.Seed}: {line} error_lines={r.ErrorLines}{(r.FirstError.Length > 0 ? " first: " + r.FirstError : "")}");
        }

        var scores = runs.Select(r => r.Score).Order().ToArray();
        double median = (scores[(Seeds - 1) / 2] + scores[Seeds / 2]) / 2.0;
        output.Report("autopilot_boss1_reached", runs.Count(r => r.Score >= FirstBossScore));
        output.Report("autopilot_boss_killed_runs", runs.Count(r => r.BossesKilled > 0));
        output.Report("autopilot_bosses_killed_total", runs.Sum(r => r.BossesKilled));
        output.Report("autopilot_median_score", median);
        output.Report("autopilot_error_lines", runs.Sum(r => r.ErrorLines) + runs.Count(r => r.ExitCode != 0));
        output.Report("autopilot_wall_seconds", watch.Elapsed.TotalSeconds);
    }

    /// <summary>One headless run of the program, as a player would start it from the command line.</summary>
    private static Outcome Play(int seed)
    {
        var run = RunProgram("--headless", "--scene", "Shooter", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--autopilot");
        string[] errors = run.ErrorLines;
        string summary = run.Summary;
        return new Outcome(seed, run.ExitCode, Figure(summary, "score"), Figure(summary, "bosses_killed"), summary, errors.Length,
            errors.Length > 0 ? errors[0].Trim() : "");
    }

    /// <summary>What one run of the program printed: standard output, the error lines of standard error, the exit code.</summary>
    internal sealed record ProgramResult(string Stdout, string[] ErrorLines, int ExitCode)
    {
        /// <summary>The last summary line, or "no summary line".</summary>
        public string Summary => Stdout.Split('\n').LastOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal))?.Trim() ?? "no summary line";
    }

    /// <summary>Runs the program to its end with <paramref name="args"/> and collects what it printed.</summary>
    internal static ProgramResult RunProgram(params string[] args)
    {
        var start = ProgramStart();
        foreach (string a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string[] errors = stderr.Result.Split('\n').Where(l => l.StartsWith("error", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)).ToArray();
        return new ProgramResult(stdout, errors, process.ExitCode);
    }

    /// <summary>The program next to this one (the bench builds it), started through the same host.</summary>
    internal static ProcessStartInfo ProgramStart()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Arcade.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the game program is not built next to the bench", dll);
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        string? self = Environment.ProcessPath;
        if (string.IsNullOrEmpty(host) && self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") host = self;
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host);
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        return start;
    }

    private static int Figure(string summary, string name)
    {
        var m = FigurePattern().Match(summary);
        while (m.Success)
        {
            if (m.Groups[1].Value == name) return int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            m = m.NextMatch();
        }
        return 0;
    }

    [GeneratedRegex(@"(\w+)=(-?\d+)")]
    private static partial Regex FigurePattern();
}
