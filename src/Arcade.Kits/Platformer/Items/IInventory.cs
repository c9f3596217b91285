namespace Arcade.Kits.Platformer.Items;

/// <summary>What the kit's key items, doors, key display and transition points need of the hero's inventory: a set of
/// item keys compared exactly. The game's inventory component implements it and raises <see cref="KeysChanged"/>
/// after every add, remove, clear or load.</summary>
public interface IInventory
{
    /// <summary>Whether the key is held.</summary>
    bool HasItem(string key);

    /// <summary>Adds the key if it is not held yet.</summary>
    void AddItem(string key);

    /// <summary>Removes the key if it is held.</summary>
    void RemoveItem(string key);

    /// <summary>Raised after the set of held keys changed.</summary>
    event Action? KeysChanged;
}
