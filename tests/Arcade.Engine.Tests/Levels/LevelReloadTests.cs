using System.Numerics;
using Arcade.Engine.Content;
using Arcade.Engine.Levels;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Levels;

/// <summary>A playing level rebuilt from its saved map: what the save changed is new, what it left alone keeps its
/// state, what lies outside the level is untouched, and a save that fails changes nothing.</summary>
public sealed class LevelReloadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-reload-" + Guid.NewGuid().ToString("N"));

    public LevelReloadTests()
    {
        foreach (var d in Directory.GetDirectories(LevelFixtures.Levels, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(LevelFixtures.Levels, _dir));
        foreach (var f in Directory.GetFiles(LevelFixtures.Levels, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(LevelFixtures.Levels, _dir));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string MapFile => Path.Combine(_dir, "levels", "Test.tmj");

    private void EditMap(string from, string to)
    {
        string text = File.ReadAllText(MapFile);
        Assert.Contains(from, text);
        File.WriteAllText(MapFile, text.Replace(from, to));
    }

    [Fact]
    public void A_saved_map_rebuilds_the_level_in_place_and_keeps_what_it_left_alone()
    {
        using var world = new World();
        var library = new ContentLibrary(_dir, new AssetRegistry());
        Assert.True(library.LoadScene(world, "scenes/Play.json"));
        var hero = SceneObject.Create("Hero");
        hero.Transform.Position = new Vector3(3f, 4f, 0f);
        world.Step(0.02f);
        var level = world.FindByName("World")!.GetComponent<Level>()!;
        var zone = level.FindObject("Zone")!;
        zone.Transform.Position += new Vector3(0f, 5f, 0f); // moved in play
        var spawner = level.FindObject("Spawner")!;

        // A tile and a spawner's count saved: new cells and a new spawner; the zone as play left it; the hero untouched.
        EditMap("0,0,0,0,0,0,0,0,0,0,0,0,\n                0,0,0,0,0,0,0,0,0,0,0,0,", "1,0,0,0,0,0,0,0,0,0,0,0,\n                0,0,0,0,0,0,0,0,0,0,0,0,");
        EditMap("\"value\": 5 }", "\"value\": 7 }");
        Assert.True(LevelReload.Reload(library, level, out var errors), string.Join("\n", errors));
        world.Step(0.02f);
        Assert.NotNull(level.FindLayer("Ground")!.GetTile(0, 5));
        Assert.Equal(2, level.Tilemaps.Count);
        Assert.Same(zone, level.FindObject("Zone"));
        Assert.Equal(5f, zone.Transform.Position.Y - 20f - (6f - 48f / 16f), 3);
        var newSpawner = level.FindObject("Spawner")!;
        Assert.NotSame(spawner, newSpawner);
        Assert.Equal(7, newSpawner.GetComponent<LevelSpawner>()!.totalEnemiesToBeSpawned);
        Assert.Same(level.FindObject("Start"), newSpawner.GetComponent<LevelSpawner>()!.destination);
        Assert.Equal(new Vector3(3f, 4f, 0f), hero.Transform.Position);
        Assert.False(spawner.IsAlive);

        // Play removed the zone and only a tile changed: the zone stays removed, and the spawner with the markers it
        // points at stays as it was, pointing at the same marker.
        world.Destroy(zone);
        world.Step(0.02f);
        EditMap("1,0,0,0,0,0,0,0,0,0,0,0,", "1,1,0,0,0,0,0,0,0,0,0,0,");
        Assert.True(LevelReload.Reload(library, level, out _));
        world.Step(0.02f);
        Assert.Null(level.FindObject("Zone"));
        Assert.Same(newSpawner, level.FindObject("Spawner"));
        Assert.Same(level.FindObject("Start"), newSpawner.GetComponent<LevelSpawner>()!.destination);
        Assert.True(newSpawner.GetComponent<LevelSpawner>()!.destination!.IsAlive);

        // A save that does not read changes nothing; the next good one reads, and the zone it changed is placed anew.
        string good = File.ReadAllText(MapFile);
        File.WriteAllText(MapFile, good[..^20]);
        Assert.False(LevelReload.Reload(library, level, out errors));
        Assert.Contains(errors, e => e.File == "levels/Test.tmj" && e.Message.Contains("invalid JSON"));
        Assert.NotNull(level.FindLayer("Ground")!.GetTile(0, 5));
        Assert.Equal(7, level.FindObject("Spawner")!.GetComponent<LevelSpawner>()!.totalEnemiesToBeSpawned);
        File.WriteAllText(MapFile, good.Replace("\"width\": 48, \"height\": 32", "\"width\": 64, \"height\": 32"));
        Assert.True(LevelReload.Reload(library, level, out _));
        Assert.NotNull(level.FindObject("Zone"));
    }
}
