using System.Globalization;
using System.Text.RegularExpressions;

namespace Arcade.Bench;

/// <summary>How far the platformer's autopilot gets: the program itself run headless for seeds 1 to 5, all at once,
/// on each level (15 runs) and on the whole game from the platformer's menu (5 runs), with no time given, so a run
/// that cannot finish stops at the autopilot's own limit. Reports the level runs that reached the exit, the full games
/// completed and the median deaths per level run, with one line per run.</summary>
internal static class PlatformerPlaythroughs
{
    private const int Seeds = 5;
    private static readonly string[] Scenes = ["Level1", "Level2", "Level3", "PlatformerMenu"];

    private readonly record struct Run(string Scene, int Seed, string Summary, int ErrorLines);

    public static void Report(BenchOutput output)
    {
        var jobs = new List<(string Scene, int Seed)>();
        foreach (var scene in Scenes) for (int seed = 1; seed <= Seeds; seed++) jobs.Add((scene, seed));
        var runs = new Run[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs.Count }, i => runs[i] = Play(jobs[i].Scene, jobs[i].Seed));
        foreach (var r in runs) Console.WriteLine($"# {r.Scene} seed {r.Seed}: {r.Summary} error_lines={r.ErrorLines}");

        var levels = runs.Where(r => r.Scene != "PlatformerMenu").ToArray();
        var deaths = levels.Select(r => Figure(r.Summary, "deaths")).Order().ToArray();
        output.Report("platformer_levels_reached", levels.Count(r => r.Summary.Contains("reached_goal=true", StringComparison.Ordinal)));
        output.Report("platformer_game_complete", runs.Count(r => r.Summary.Contains("game=complete", StringComparison.Ordinal)));
        output.Report("platformer_median_deaths_per_level", (deaths[(deaths.Length - 1) / 2] + deaths[deaths.Length / 2]) / 2.0);
        output.Report("platformer_playthrough_error_lines", runs.Sum(r => r.ErrorLines));
    }

    private static Run Play(string scene, int seed)
    {
        var run = AutopilotBench.RunProgram("--headless", "--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--autopilot");
        return new Run(scene, seed, run.Summary, run.ErrorLines.Length + (run.ExitCode != 0 ? 1 : 0));
    }

    private static int Figure(string summary, string name)
    {
        var m = Regex.Match(summary, $@"\b{name}=(\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }
}
