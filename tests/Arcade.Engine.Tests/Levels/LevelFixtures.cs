using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Levels;

/// <summary>The fixture content folders with level maps, copied next to the test assembly.</summary>
public static class LevelFixtures
{
    /// <summary>A folder with one valid level ("levels/Test.tmj"), its tileset and image, two templates and a scene holding the level.</summary>
    public static string Levels => Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", "Levels");

    /// <summary>A folder whose level has one problem of each kind.</summary>
    public static string BrokenLevels => Path.Combine(AppContext.BaseDirectory, "Levels", "Fixtures", "BrokenLevels");

    public static ContentLibrary Library(string dir) => new(dir, new AssetRegistry());
}
