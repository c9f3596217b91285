using System.Text.RegularExpressions;

namespace Arcade.Engine.Tests.Architecture;

/// <summary>The engine's folders build on each other without cycles: each folder's README says, on its "May use:" line,
/// which other folders its code may use, and the built engine is read to hold every folder to its line.</summary>
public class EngineFolderTests
{
    // Uses that run against the folders' order, each explained in the README of the folder that makes it. A new one
    // fails the tests, and so does one of these once it is gone, so the READMEs stay true.
    private static readonly (string User, string Used, string[] Types)[] KnownBackUses =
    [
        ("Core", "Content", ["ContentError", "ContentLoadException"]),
        ("Core", "Physics2D", ["Collider2D", "Collision2D"]),
        ("Core", "Physics3D", ["Collider3D", "Collision3D"]),
        ("Content", "Levels", ["Level", "LevelCompiler"]),
    ];

    private const string RootNamespace = "Arcade.Engine";

    private static string EngineSource => Path.Combine(RepoRoot(), "src", "Arcade.Engine");

    [Fact]
    public void Every_engine_file_declares_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (string folder in Folders())
        {
            string expected = NamespaceOf(folder);
            foreach (string file in Directory.EnumerateFiles(Path.Combine(EngineSource, folder), "*.cs", SearchOption.AllDirectories))
            {
                var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
                if (line != $"namespace {expected};") wrong.Add($"{Path.GetRelativePath(EngineSource, file)}: '{line}', expected 'namespace {expected};'");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Every_engine_folder_has_a_readme_whose_may_use_line_names_engine_folders()
    {
        var folders = Folders();
        foreach (string folder in folders)
        {
            var allowed = MayUse(folder);
            var unknown = allowed.Where(f => !folders.Contains(f) || f == folder).ToList();
            Assert.True(unknown.Count == 0, $"{folder}/README.md: '{string.Join(", ", unknown)}' on its May use line is not another engine folder.");
        }
    }

    [Fact]
    public void Every_use_between_engine_folders_is_one_its_readme_allows_or_a_known_back_use()
    {
        var rules = Folders().ToDictionary(f => f, MayUse);
        var faults = new List<string>();
        foreach (var (user, used) in FolderUses())
        {
            string from = FolderOf(user), to = FolderOf(used);
            if (from == to || rules[from].Contains(to) || IsKnownBackUse(from, to, used)) continue;
            faults.Add($"{user} ({from}) uses {used} ({to}), which {from}/README.md does not allow.");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Order()));
    }

    [Fact]
    public void The_may_use_lines_form_no_cycle()
    {
        // Allowing a back-arrow on a README's line would hide it from the test above: a use against the order goes into
        // the known back-uses here, where a reviewer sees it, and into the README that explains it.
        var rules = Folders().ToDictionary(f => f, MayUse);
        var done = new HashSet<string>();
        var path = new List<string>();
        foreach (string folder in rules.Keys) Visit(folder);

        void Visit(string folder)
        {
            int at = path.IndexOf(folder);
            Assert.True(at < 0, "The May use lines run in a circle: " + string.Join(" -> ", path.Skip(at).Append(folder)));
            if (!done.Add(folder)) return;
            path.Add(folder);
            foreach (string next in rules[folder]) Visit(next);
            path.RemoveAt(path.Count - 1);
        }
    }

    [Fact]
    public void Each_known_back_use_is_still_made_and_its_readme_explains_it()
    {
        var uses = FolderUses();
        foreach (var (user, used, types) in KnownBackUses)
        {
            foreach (string type in types)
            {
                string full = $"{NamespaceOf(used)}.{type}";
                Assert.True(uses.Any(u => FolderOf(u.User) == user && u.Used == full),
                    $"{user} no longer uses {full}: remove it from the known back-uses and from {user}/README.md.");
            }
            string readme = File.ReadAllText(Path.Combine(EngineSource, user, "README.md"));
            Assert.True(readme.Contains($"`{used}`", StringComparison.Ordinal),
                $"{user}/README.md does not say why it uses `{used}` against the order.");
        }
    }

    private static bool IsKnownBackUse(string from, string to, string used)
    {
        foreach (var (user, target, types) in KnownBackUses)
        {
            if (user == from && target == to && types.Any(t => $"{NamespaceOf(to)}.{t}" == used)) return true;
        }
        return false;
    }

    // The engine's own types only: the compiler adds a few attribute types of its own outside the engine's namespace.
    private static List<(string User, string Used)> FolderUses()
        => TypeUses.Read(typeof(World).Assembly.Location)
            .Where(u => InEngine(u.User) && InEngine(u.Used))
            .ToList();

    private static bool InEngine(string type) => type.StartsWith(RootNamespace + ".", StringComparison.Ordinal);

    private static string FolderOf(string type)
    {
        string ns = type[..type.LastIndexOf('.')];
        return ns == RootNamespace ? "Core" : ns[(RootNamespace.Length + 1)..].Split('.')[0];
    }

    private static string NamespaceOf(string folder) => folder == "Core" ? RootNamespace : $"{RootNamespace}.{folder}";

    private static HashSet<string> Folders()
        => Directory.EnumerateDirectories(EngineSource)
            .Select(Path.GetFileName)
            .Where(n => n is not ("bin" or "obj"))
            .Select(n => n!)
            .ToHashSet();

    // "May use: Core, Rendering." or "May use: nothing." (anything after the first full stop or bracket is prose).
    private static HashSet<string> MayUse(string folder)
    {
        string file = Path.Combine(EngineSource, folder, "README.md");
        Assert.True(File.Exists(file), $"{folder}/ has no README.md saying what the folder is for and what it may use.");
        var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("May use:", StringComparison.Ordinal));
        Assert.True(line is not null, $"{folder}/README.md has no line starting 'May use:'.");
        string list = Regex.Match(line!["May use:".Length..], @"^[^.(]*").Value.Trim();
        if (list == "nothing") return [];
        return list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet();
    }

    private static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Arcade.slnx"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new DirectoryNotFoundException("No Arcade.slnx above " + AppContext.BaseDirectory);
    }
}
