/*
 * Measures two costs of JSON content: spawning one template, and loading one scene both from its
 * file and again from the same library. Run first writes a generated content folder under the temp
 * path, because the spawn test reads its template from there and the load test falls back on its
 * scene. Both tests use the same loop shape: negative rounds warm up, rounds from 0 on are
 * recorded, and a pause separates the two. The folder is deleted at the end, even when a
 * measurement throws.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Bench;

/// <summary>Scene files: spawning a 20-object template with 30 components and cross-references, and loading the
/// largest shipped scene (a generated one of template instances when none is shipped yet).</summary>
public sealed class ContentBench : IBenchSuite
{
    public string Name => "content";

    /// <summary>A component with plain fields and references to other parts of the same template.</summary>
    public sealed class BenchPart : Component
    {
        public float speed;
        public int count;
        public string label = "";
        public Vector3 offset;
        public SceneObject? target;
        /// <summary>
        /// Filled from a ref path like target, but as a component: each path written for it leads
        /// to an object that carries a BenchPart.
        /// </summary>
        public BenchPart? peer;
        public int[] steps = Array.Empty<int>();
    }

    /// <summary>A second kind, so a copy holds mixed types.</summary>
    public sealed class BenchLink : Component
    {
        public Transform? anchor;
        public SceneObject? shot;
    }

    public void Run(BenchOutput output)
    {
        // The process id keeps two benches running at once out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "arcade-content-bench-" + Environment.ProcessId);
        try
        {
            WriteFixture(dir);
            MeasureSpawn(dir, output);
            MeasureSceneLoad(dir, output);
        }
        finally
        {
            // A failed delete with an IOException is ignored, so a file still in use does not end
            // the run after its figures are reported.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void MeasureSpawn(string dir, BenchOutput output)
    {
        using var world = new World();
        world.Scenes.CreateEmpty("bench");
        var template = new ContentLibrary(dir, new AssetRegistry()).Template("Bench/Squad");
        // One timed sample spans 50 spawns and is divided by 50, which makes the timer's own cost
        // and resolution count for little.
        const int perSample = 50;
        var spawned = new SceneObject[perSample];
        var times = new double[41];
        // Rounds -40 to -1 are warm-up and store nothing; rounds 0 to 40 fill the 41 slots, so the
        // median is the sorted element 20.
        for (int s = -40; s < times.Length; s++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < perSample; i++) spawned[i] = world.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / perSample;
            if (s >= 0) times[s] = us;
            // Destroying the copies and stepping the world happen after the time is taken, so they
            // are not in the figure, and copies do not pile up from round to round.
            for (int i = 0; i < perSample; i++) world.Destroy(spawned[i]);
            world.Step(0.016f);
            if (s == -1) Thread.Sleep(300); // lets the runtime finish compiling the warmed-up code fully
        }
        Array.Sort(times);
        output.Report("template_spawn_us", times[times.Length / 2]);
    }

    private static void MeasureSceneLoad(string benchDir, BenchOutput output)
    {
        // The largest scene of the shipped build list, with the assets the program registers; the generated one
        // stands in when no shipped scene loads.
        Arcade.Desktop.ContentGateway.Prepare();
        string dir = benchDir, file = "scenes/Generated.json", source = "generated";
        if (ContentLibrary.FindContentDirectory() is { } shipped)
        {
            var library = new ContentLibrary(shipped);
            // Starts below any file size, so the first scene without errors is accepted. The
            // comparison is strict, so of two equally large scenes the earlier in the build list
            // stays.
            long largest = -1;
            foreach (var entry in library.BuildList)
            {
                // Reading the length throws if a listed file does not exist, so each entry of the
                // build list needs its file on disk.
                long size = new FileInfo(Path.Combine(shipped, entry.File)).Length;
                if (size > largest && library.SceneErrors(entry.File).Count == 0) (largest, dir, file, source) = (size, shipped, entry.File, entry.Name);
            }
        }

        var times = new double[15];
        // A sum, not a list of samples: the cached figure is the mean of the 15 recorded rounds,
        // while the first-load figure is their median.
        double warm = 0;
        for (int s = -15; s < times.Length; s++)
        {
            using var world = new World();
            world.Scenes.CreateEmpty(source);
            // A new library each round makes the first load start without a kept form of the
            // scene. Its construction lies before the timestamp and is not counted. The second
            // load below must use this same instance, or it would measure another first load.
            var library = new ContentLibrary(dir);
            long start = Stopwatch.GetTimestamp();
            library.LoadScene(world, file);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (s >= 0) times[s] = ms;

            // The same file again from the parsed and validated form the library keeps.
            using var again = new World();
            again.Scenes.CreateEmpty(source);
            start = Stopwatch.GetTimestamp();
            library.LoadScene(again, file);
            if (s >= 0) warm += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (s == -1) Thread.Sleep(300);
        }
        Array.Sort(times);
        output.Report("scene_load_scene", source);
        output.Report("scene_load_ms", times[times.Length / 2]);
        output.Report("scene_load_cached_ms", warm / times.Length);
    }

    /// <summary>A 20-object template (a root, 4 wings of 3 parts each, 3 loose parts) with 30 components whose
    /// references cross the tree, and a scene of 40 instances of it and 400 plain objects.</summary>
    private static void WriteFixture(string dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "templates", "Bench"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "build.json"), "{ \"scenes\": [ { \"name\": \"Generated\", \"file\": \"scenes/Generated.json\" } ] }");
        File.WriteAllText(Path.Combine(dir, "templates", "Bench", "Shot.json"), "{ \"name\": \"Shot\", \"components\": [ { \"type\": \"BenchPart\", \"speed\": 20 } ] }");

        var t = new StringBuilder();
        // Counted along with the text and checked at the end, so that an edit here cannot silently
        // change the workload. The root has 2, the wings 4 x 2 = 8, their parts 12 + 4 = 16 and
        // the loose parts 3 + 1 = 4, which makes 30.
        int components = 0;
        t.Append("{ \"name\": \"Squad\", \"components\": [");
        t.Append(Part("Squad/Wing0/P0", "Squad/Wing3/P2", 0)).Append(", ").Append(Link("Squad/Wing1", "Bench/Shot"));
        components += 2;
        t.Append("], \"children\": [");
        for (int w = 0; w < 4; w++)
        {
            if (w > 0) t.Append(", ");
            t.Append($"{{ \"name\": \"Wing{w}\", \"transform\": {{ \"position\": [{w * 2}, 0, 0], \"rotation\": [0, {w * 90}, 0] }}, \"components\": [");
            // The remainder wraps the reference round the tree: Wing3 targets Wing0. These paths
            // start with the template's root name, Squad.
            t.Append(Part($"Squad/Wing{(w + 1) % 4}", $"Squad/Wing{w}/P0", w)).Append(", ").Append(Link($"Squad/Wing{w}/P1", "Bench/Shot"));
            components += 2;
            t.Append("], \"children\": [");
            for (int p = 0; p < 3; p++)
            {
                if (p > 0) t.Append(", ");
                t.Append($"{{ \"name\": \"P{p}\", \"transform\": {{ \"position\": [0, {p}, 1] }}, \"components\": [");
                // For w = 3 and p = 2 the target is Squad/Wing1/P2 and the peer Squad/Wing3/P0, so
                // references point to objects both earlier and later in the file.
                t.Append(Part($"Squad/Wing{(w + 2) % 4}/P{p}", $"Squad/Wing{w}/P{(p + 1) % 3}", p));
                components++;
                if (p == 0) { t.Append(", ").Append(Link("Squad", "Bench/Shot")); components++; }
                t.Append("] }");
            }
            t.Append("] }");
        }
        for (int l = 0; l < 3; l++)
        {
            // The leading comma needs no test, since the four wings come before in the same list.
            t.Append($", {{ \"name\": \"Loose{l}\", \"components\": [").Append(Part("Squad", "Squad", l));
            components++;
            if (l == 0) { t.Append(", ").Append(Link("Squad/Wing2/P2", "Bench/Shot")); components++; }
            t.Append("] }");
        }
        t.Append("] }");
        if (components != 30) throw new InvalidOperationException($"the bench template has {components} components, not 30");
        File.WriteAllText(Path.Combine(dir, "templates", "Bench", "Squad.json"), t.ToString());

        var s = new StringBuilder("{ \"objects\": [");
        for (int i = 0; i < 40; i++)
        {
            if (i > 0) s.Append(", ");
            // The override path leaves out the root name and ends in the component type: instance
            // 7 gets count 7 on its Wing0.
            s.Append($"{{ \"template\": \"Bench/Squad\", \"name\": \"Squad{i}\", \"transform\": {{ \"position\": [{i}, 0, 10] }}, \"overrides\": {{ \"Wing0/BenchPart\": {{ \"count\": {i} }} }} }}");
        }
        for (int i = 0; i < 400; i++)
        {
            // Integer division lays the props on a 20 by 20 grid: prop 399 stands at 19, 0, 19.
            s.Append($", {{ \"name\": \"Prop{i}\", \"tag\": \"Prop\", \"transform\": {{ \"position\": [{i % 20}, 0, {i / 20}], \"scale\": 1.5 }}, \"components\": [");
            // Scene references start with the instance name, such as Squad7, not the template's
            // Squad. The peers form a ring, with Prop399 pointing back to Prop0.
            s.Append($"{{ \"type\": \"BenchPart\", \"speed\": {i}.5, \"label\": \"prop {i}\", \"target\": {{ \"ref\": \"Squad{i % 40}/Wing1/P2\" }}, \"peer\": {{ \"ref\": \"Prop{(i + 1) % 400}\" }} }}] }}");
        }
        s.Append("] }");
        File.WriteAllText(Path.Combine(dir, "scenes", "Generated.json"), s.ToString());
    }

    /// <summary>
    /// The arguments go into the JSON unescaped, so they must hold no quotes or backslashes. The
    /// fraction is literal text after an integer (n = 2 gives 3.5), so the decimal point does not
    /// depend on the culture.
    /// </summary>
    private static string Part(string target, string peer, int n)
        => $"{{ \"type\": \"BenchPart\", \"speed\": {n + 1}.5, \"count\": {n}, \"label\": \"part {n}\", \"offset\": [{n}, 1, 2], \"target\": {{ \"ref\": \"{target}\" }}, \"peer\": {{ \"ref\": \"{peer}\" }}, \"steps\": [1, 2, {n}] }}";

    private static string Link(string anchor, string shot)
        => $"{{ \"type\": \"BenchLink\", \"anchor\": {{ \"ref\": \"{anchor}\" }}, \"shot\": {{ \"template\": \"{shot}\" }} }}";
}
