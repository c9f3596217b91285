namespace Arcade.Engine;

/// <summary>The build list and the open scenes. Loads and unloads are requested at any time and carried out at the end
/// of the frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneEntry> _buildList = new();
    private readonly List<Scene> _open = new();
    private readonly List<(SceneEntry Entry, int Index, bool Added, bool Unload, SceneOperation Op)> _requests = new();

    internal SceneManager(World world)
    {
        _world = world;
        Kept = new Scene(world, "KeptAcrossScenes", -1) { IsLoaded = true };
    }

    /// <summary>The scene that holds objects kept across scene changes.</summary>
    public Scene Kept { get; }

    /// <summary>The scene new objects go to, and whose build index the menus step from.</summary>
    public Scene? Active { get; private set; }

    /// <summary>The open scenes, the first loaded first.</summary>
    public IReadOnlyList<Scene> Open => _open;

    /// <summary>The ordered scene list; the position is the build index.</summary>
    public IReadOnlyList<SceneEntry> BuildList => _buildList;

    /// <summary>Raised at the end of the frame for each scene whose build failed: the scene's name and why. The scene
    /// stays open with whatever was made of it, so whoever listens decides where the player goes.</summary>
    public event Action<SceneEntry, string>? LoadFailed;

    /// <summary>Replaces the build list.</summary>
    public void SetBuildList(IEnumerable<SceneEntry> entries)
    {
        _buildList.Clear();
        _buildList.AddRange(entries);
    }

    /// <summary>The build index of a scene name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++) if (_buildList[i].Name == name) return i;
        return -1;
    }

    /// <summary>Requests loading the scene at <paramref name="buildIndex"/>, replacing every open scene.</summary>
    public SceneOperation Load(int buildIndex)
    {
        var op = new SceneOperation();
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _world.LogBook.Write(LogLevel.Error, $"Cannot load scene {buildIndex}: the build list has {_buildList.Count} scenes.");
            return op;
        }
        _requests.Add((_buildList[buildIndex], buildIndex, false, false, op));
        return op;
    }

    /// <summary>Requests loading the named scene, replacing every open scene.</summary>
    public SceneOperation Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0) { _world.LogBook.Write(LogLevel.Error, $"Cannot load scene '{name}': it is not in the build list."); return new SceneOperation(); }
        return Load(index);
    }

    /// <summary>Requests loading the named scene added to the open ones.</summary>
    public SceneOperation LoadAdded(string name)
    {
        var op = new SceneOperation();
        int index = IndexOf(name);
        if (index < 0) { _world.LogBook.Write(LogLevel.Error, $"Cannot load scene '{name}': it is not in the build list."); return op; }
        _requests.Add((_buildList[index], index, true, false, op));
        return op;
    }

    /// <summary>Requests unloading the open scene named <paramref name="name"/>.</summary>
    public SceneOperation Unload(string name)
    {
        var op = new SceneOperation();
        int index = IndexOf(name);
        var entry = index >= 0 ? _buildList[index] : new SceneEntry(name, static (_, _) => { });
        _requests.Add((entry, index, false, true, op));
        return op;
    }

    /// <summary>The open scene with this name, or null.</summary>
    public Scene? Find(string name)
    {
        foreach (var s in _open) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Opens an empty scene outside the build list and makes it active (tests, tools).</summary>
    public Scene CreateEmpty(string name = "Untitled")
    {
        var scene = new Scene(_world, name, -1) { IsLoaded = true };
        _open.Add(scene);
        Active ??= scene;
        return scene;
    }

    internal bool HasRequests => _requests.Count > 0;

    /// <summary>Step 10 of the frame: carries out the requests of this frame, in order.</summary>
    internal void ApplyRequests()
    {
        for (int k = 0; k < _requests.Count; k++)
        {
            var (entry, index, added, unload, op) = _requests[k];
            if (unload)
            {
                var scene = Find(entry.Name);
                if (scene is null) _world.LogBook.Write(LogLevel.Warning, $"Cannot unload scene '{entry.Name}': it is not open.");
                else Close(scene);
                op.Scene = scene;
                op.IsDone = true;
                continue;
            }
            if (!added)
            {
                _world.NotifySceneChange(null);
                for (int i = _open.Count - 1; i >= 0; i--) Close(_open[i]);
            }
            op.Scene = OpenScene(entry, index, makeActive: !added || Active is null, out string? error);
            op.Error = error;
            if (!added) _world.NotifySceneChange(op.Scene);
            op.IsDone = true;
            if (error is not null) LoadFailed?.Invoke(entry, error);
        }
        _requests.Clear();
    }

    private Scene OpenScene(SceneEntry entry, int index, bool makeActive, out string? error)
    {
        error = null;
        var scene = new Scene(_world, entry.Name, index);
        _open.Add(scene);
        var previous = Active;
        Active = scene;
        try
        {
            entry.Build(_world, scene);
        }
        catch (Content.ContentLoadException ex) when (ex.Errors.Count > 0)
        {
            // The loader has logged each error already; the first one says what went wrong.
            error = ex.Errors[0].ToString() + (ex.Errors.Count > 1 ? $" (and {ex.Errors.Count - 1} more)" : "");
        }
        catch (Exception ex)
        {
            error = ex.Message;
            _world.LogBook.Write(LogLevel.Error, $"Scene '{entry.Name}' failed to load: {ex.Message}");
        }
        if (!makeActive) Active = previous;
        _world.FinishSceneLoad(scene);
        return scene;
    }

    private void Close(Scene scene)
    {
        scene.IsUnloading = true;
        _world.DestroySceneObjects(scene);
        _open.Remove(scene);
        if (Active == scene) Active = _open.Count > 0 ? _open[0] : null;
    }
}
