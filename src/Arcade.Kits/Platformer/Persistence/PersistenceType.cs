namespace Arcade.Kits.Platformer.Persistence;

/// <summary>Whether the persistent data registry stores an object's data, hands it back, both or neither.</summary>
public enum PersistenceType
{
    /// <summary>Neither saved nor loaded.</summary>
    DoNotPersist = 0,

    /// <summary>Loaded from what is stored, never saved (a designer-set starting state).</summary>
    ReadOnly = 1,

    /// <summary>Saved, never loaded back.</summary>
    WriteOnly = 2,

    /// <summary>Saved and loaded.</summary>
    ReadWrite = 3,
}
