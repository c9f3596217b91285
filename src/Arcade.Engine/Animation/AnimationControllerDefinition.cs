namespace Arcade.Engine.Animation;

/// <summary>An animation controller as data: parameters, clips and layers of states and transitions. Loaded once
/// (<see cref="AnimationControllerLoader"/>, <see cref="AnimationControllerLibrary"/>) and shared by every
/// <see cref="AnimationController"/> that plays it, spawned copies included.</summary>
public sealed class AnimationControllerDefinition : ISharedAsset
{
    private readonly Dictionary<int, AnimationParameter> _parameters = new();

    internal AnimationControllerDefinition(string name, string file)
    {
        Name = name;
        File = file;
    }

    /// <summary>The controller's name (the file name without ".json" unless the file says otherwise).</summary>
    public string Name { get; }

    /// <summary>The file it was read from, as given to the loader.</summary>
    public string File { get; }

    /// <summary>The parameters, in file order.</summary>
    public AnimationParameter[] Parameters { get; internal set; } = Array.Empty<AnimationParameter>();

    /// <summary>The clips the states play.</summary>
    public AnimationClip[] Clips { get; internal set; } = Array.Empty<AnimationClip>();

    /// <summary>The layers, in update order.</summary>
    public AnimationLayerDefinition[] Layers { get; internal set; } = Array.Empty<AnimationLayerDefinition>();

    internal void IndexParameters()
    {
        _parameters.Clear();
        foreach (var p in Parameters) _parameters.TryAdd(p.Hash, p);
    }

    /// <summary>The parameter addressed by <paramref name="hash"/>, or null.</summary>
    public AnimationParameter? FindParameter(int hash) => _parameters.TryGetValue(hash, out var p) ? p : null;

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public AnimationClip? FindClip(string name)
    {
        foreach (var c in Clips) if (c.Name == name) return c;
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
