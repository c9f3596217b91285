using Arcade.Engine;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Game.Platformer.Hero;

/// <summary>The hero's inventory: a set of item keys (compared exactly), with per-key reactions, kept across scene
/// changes by the kit's persistent data registry while the component is enabled. Kit items add keys to it; doors,
/// the key display and transition points ask it.</summary>
public class InventoryController : Component, IInventory, IDataPersister
{
    /// <summary>Per-key reactions; only the first entry for a key ever reacts.</summary>
    public InventoryEvent[] inventoryEvents = Array.Empty<InventoryEvent>();

    /// <summary>Where and whether the inventory is persisted.</summary>
    public DataSettings dataSettings = new();

    private HashSet<string> m_InventoryItems = new(StringComparer.Ordinal);

    /// <summary>Raised after saved items have been loaded.</summary>
    public event Action? OnInventoryLoaded;

    /// <inheritdoc/>
    public event Action? KeysChanged;

    /// <summary>The keys held now.</summary>
    public IReadOnlyCollection<string> Items => m_InventoryItems;

    /// <inheritdoc/>
    protected override void OnEnabled() => PersistentDataRegistry.Instance.Register(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => PersistentDataRegistry.Instance.Unregister(this);

    /// <summary>Adds the key if it is not held, then raises its <see cref="InventoryEvent.OnAdd"/>.</summary>
    public void AddItem(string key)
    {
        if (!m_InventoryItems.Add(key)) return;
        GetInventoryEvent(key)?.OnAdd.Invoke();
        KeysChanged?.Invoke();
    }

    /// <summary>If the key is held, raises its <see cref="InventoryEvent.OnRemove"/> (the key still held), then removes it.</summary>
    public void RemoveItem(string key)
    {
        if (!m_InventoryItems.Contains(key)) return;
        GetInventoryEvent(key)?.OnRemove.Invoke();
        m_InventoryItems.Remove(key);
        KeysChanged?.Invoke();
    }

    /// <summary>Whether the key is held.</summary>
    public bool HasItem(string key) => m_InventoryItems.Contains(key);

    /// <summary>Removes every key without raising any event.</summary>
    public void Clear()
    {
        m_InventoryItems.Clear();
        KeysChanged?.Invoke();
    }

    /// <inheritdoc/>
    public DataSettings GetDataSettings() => dataSettings;

    /// <inheritdoc/>
    public void SetDataSettings(string dataTag, PersistenceType persistenceType)
    {
        dataSettings.dataTag = dataTag;
        dataSettings.persistenceType = persistenceType;
    }

    /// <summary>A record holding the live set of keys (later changes show through it).</summary>
    public DataRecord SaveData() => new DataRecord<HashSet<string>>(m_InventoryItems);

    /// <summary>Adds every key of the record (merging: nothing is removed), then raises <see cref="OnInventoryLoaded"/>.
    /// A record of another kind is an error.</summary>
    public void LoadData(DataRecord data)
    {
        if (data is not DataRecord<HashSet<string>> record)
            throw new ArgumentException($"The inventory cannot load a {data?.GetType().Name ?? "missing"} record; it keeps a set of texts.", nameof(data));
        // Loading our own live set would change it while it is read: walk a copy. The keys go in in one pass with one
        // change at the end, so a save of many keys does not redo every listener's work once per key.
        string[] keys = record.value is null ? [] : [.. record.value];
        bool added = false;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!m_InventoryItems.Add(keys[i])) continue;
            added = true;
            GetInventoryEvent(keys[i])?.OnAdd.Invoke();
        }
        if (added) KeysChanged?.Invoke();
        OnInventoryLoaded?.Invoke();
    }

    // Writes every held key to the log, one line per key (a debugging aid bound from the editor).
    private void Dump()
    {
        foreach (var key in m_InventoryItems) Log.Info(key);
    }

    private InventoryEvent? GetInventoryEvent(string key)
    {
        for (int i = 0; i < inventoryEvents.Length; i++)
        {
            var e = inventoryEvents[i];
            if (e is not null && string.Equals(e.key, key, StringComparison.Ordinal)) return e;
        }
        return null;
    }
}
