using Arcade.Bench;

// The benches build their worlds on the game's sorting layers, level layers and key map, as the program does.
Arcade.Game.GameProject.Apply();

// The leaderboard suite starts this program again as its load generator, outside the servers' process.
if (args.Length > 0 && args[0] == LeaderboardBench.LoadCommand) return LeaderboardBench.GenerateLoad(args[1..]);

// Every suite is found by reflection, so adding one is adding a file.
var suites = typeof(IBenchSuite).Assembly.GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Arcade.Bench SUITE [SUITE...]   (suites: " + string.Join(", ", suites.Select(s => s.Name)) + ", all)");
    return args.Length == 0 ? 2 : 0;
}

// A name that is no suite's own picks every suite it begins ("physics" runs physics3d and physics2d).
bool Picks(string arg, IBenchSuite s) => s.Name == arg || (suites.All(x => x.Name != arg) && s.Name.StartsWith(arg, StringComparison.Ordinal));
var chosen = args.Contains("all") ? suites : suites.Where(s => args.Any(a => Picks(a, s))).ToList();
var unknown = args.Where(a => a != "all" && !suites.Any(s => Picks(a, s))).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine("unknown suite: " + string.Join(", ", unknown));
    return 2;
}

var output = new BenchOutput();
foreach (var suite in chosen)
{
    suite.Run(output);
}
Console.WriteLine("summary: " + string.Join(" ", output.Figures.Select(f => $"{f.Name}={f.Value}")));
return 0;
