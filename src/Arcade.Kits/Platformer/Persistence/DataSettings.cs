namespace Arcade.Kits.Platformer.Persistence;

/// <summary>Where and whether an object's data is persisted: the key the registry stores it under and the way it is
/// stored. Each new record gets a fresh unique tag; give objects that must find their data again after a scene load a
/// fixed tag in the scene data.</summary>
public sealed class DataSettings
{
    /// <summary>The key under which the registry stores the object's data.</summary>
    public string dataTag = Guid.NewGuid().ToString();

    /// <summary>Whether the data is saved, loaded, both or neither.</summary>
    public PersistenceType persistenceType = PersistenceType.ReadWrite;

    /// <summary>True when the registry saves data under these settings.</summary>
    public bool Saves => persistenceType is PersistenceType.WriteOnly or PersistenceType.ReadWrite;

    /// <summary>True when the registry hands stored data back under these settings.</summary>
    public bool Loads => persistenceType is PersistenceType.ReadOnly or PersistenceType.ReadWrite;

    /// <inheritdoc/>
    public override string ToString() => $"{dataTag} ({persistenceType})";
}
