namespace Arcade.Engine;

/// <summary>Scene loading for the running world.</summary>
public static class Scenes
{
    private static SceneManager M => World.RequireCurrent().Scenes;

    /// <summary>The active scene.</summary>
    public static Scene? Active => M.Active;

    /// <summary>Build index of the active scene (-1 when none).</summary>
    public static int ActiveIndex => M.Active?.BuildIndex ?? -1;

    /// <summary>Number of scenes in the build list.</summary>
    public static int Count => M.BuildList.Count;

    /// <summary>Loads a scene by build index, replacing the open scenes (at the end of the frame).</summary>
    public static SceneOperation Load(int buildIndex) => M.Load(buildIndex);

    /// <summary>Loads a scene by name, replacing the open scenes.</summary>
    public static SceneOperation Load(string name) => M.Load(name);

    /// <summary>Loads a scene by name added to the open scenes.</summary>
    public static SceneOperation LoadAdded(string name) => M.LoadAdded(name);

    /// <summary>Unloads an open scene by name.</summary>
    public static SceneOperation Unload(string name) => M.Unload(name);
}
