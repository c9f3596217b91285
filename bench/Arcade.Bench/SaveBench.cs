using System.Diagnostics;
using System.Text;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Bench;

/// <summary>CONTINUE from the largest save the game reads: the hero carrying the most keys a list may hold and the
/// results' figures naming as many items met, against a save with nothing in it. Each figure is the median time of
/// reading the file and loading level 1 with it, up to its first frames.</summary>
public sealed class SaveBench : IBenchSuite
{
    private const float Step = 1f / 60f;

    public string Name => "saves";

    public void Run(BenchOutput output)
    {
        Arcade.Desktop.ContentGateway.Prepare();
        string dir = ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        string folder = Path.Combine(Path.GetTempPath(), "arcade-bench-save-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "save.json");
            Continue(dir, file, SaveText(0)); // the art is made once per program
            foreach (int keys in new[] { 0, PersistentDataRegistry.MaxListItems })
            {
                string text = SaveText(keys);
                var times = new double[5];
                for (int i = 0; i < times.Length; i++) times[i] = Continue(dir, file, text);
                Array.Sort(times);
                output.Report($"save_continue_ms_{keys}_keys", times[times.Length / 2]);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Continue(string dir, string file, string text)
    {
        File.WriteAllText(file, text);
        long start = Stopwatch.GetTimestamp();
        using var world = new World(new WorldOptions { Seed = 7 });
        new ContentLibrary(dir).RegisterWith(world);
        world.GetOrAddSystem<PersistentDataRegistry>().SaveFilePath = file;
        world.Scenes.Load("Level1");
        world.Step(Step);
        world.Step(Step);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (world.Scenes.Active?.Name != "Level1") throw new InvalidOperationException("Level1 did not load");
        return ms;
    }

    private static string SaveText(int keys)
    {
        var names = string.Join(",", Enumerable.Range(0, keys).Select(i => $"\"Spare key {i:D5}\""));
        var text = new StringBuilder();
        text.Append("{\"format\":1,\"records\":{");
        text.Append("\"Hero/Inventory\":[{\"type\":\"stringSet\",\"value\":[").Append(names).Append("]}],");
        text.Append("\"LevelReached\":[{\"type\":\"string\",\"value\":\"Level1\"}],");
        text.Append("\"Playthrough\":[{\"type\":\"double\",\"value\":12.5},{\"type\":\"int\",\"value\":3},{\"type\":\"stringList\",\"value\":[").Append(names).Append("]}]");
        text.Append("}}");
        return text.ToString();
    }
}
