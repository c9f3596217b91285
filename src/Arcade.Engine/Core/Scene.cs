namespace Arcade.Engine;

/// <summary>An open scene: a named set of root objects.</summary>
public sealed class Scene
{
    private readonly World _world;

    internal Scene(World world, string name, int buildIndex)
    {
        _world = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Position in the build list, or -1 for scenes outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>True once every object of the scene has been created and set up.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene is being unloaded.</summary>
    public bool IsUnloading { get; internal set; }

    /// <summary>Adds the root objects of this scene, in creation order, to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var o in _world.AllObjects)
        {
            if (o._scene == this && o.Transform.Parent is null && !o._destroyed) results.Add(o);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} (#{BuildIndex})";
}
