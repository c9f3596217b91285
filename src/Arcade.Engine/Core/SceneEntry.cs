namespace Arcade.Engine;

/// <summary>One scene of the build list: its name and how to build its objects.</summary>
/// <param name="Name">The scene's name.</param>
/// <param name="Build">Creates the scene's objects (with <see cref="SceneObject.Create"/> or <see cref="World.AddObject"/>);
/// their set-up calls run after it returns, in creation order.</param>
public sealed record SceneEntry(string Name, Action<World, Scene> Build);
