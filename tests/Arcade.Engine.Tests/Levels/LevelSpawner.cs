namespace Arcade.Engine.Tests.Levels;

/// <summary>A component the fixture level's objects set fields of: a count, and references to other placed objects.</summary>
public sealed class LevelSpawner : Component
{
    public int totalEnemiesToBeSpawned = 1;
    public SceneObject? destination;
    public Transform? key;
}
