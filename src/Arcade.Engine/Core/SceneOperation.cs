namespace Arcade.Engine;

/// <summary>A scene load or unload that completes at the end of a frame; a routine may yield it to wait.</summary>
public sealed class SceneOperation : IRoutineWait
{
    /// <summary>True once the load or unload has happened.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The scene loaded or unloaded, once known.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why the scene failed to load, or null when it loaded.</summary>
    public string? Error { get; internal set; }
}
