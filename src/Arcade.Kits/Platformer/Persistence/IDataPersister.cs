namespace Arcade.Kits.Platformer.Persistence;

/// <summary>An object whose data the persistent data registry keeps across scene changes (and on disk). It registers
/// itself with <see cref="PersistentDataRegistry.Register"/> when enabled and unregisters when disabled.</summary>
public interface IDataPersister
{
    /// <summary>The settings the registry stores this object's data under.</summary>
    DataSettings GetDataSettings();

    /// <summary>Writes both values into the object's settings.</summary>
    void SetDataSettings(string dataTag, PersistenceType persistenceType);

    /// <summary>The object's data now.</summary>
    DataRecord SaveData();

    /// <summary>Takes stored data back. A record of the wrong kind is an error (it throws; the registry reports it).</summary>
    void LoadData(DataRecord data);
}
