using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Kits.Platformer.Items;

/// <summary>A collectible key: when something with an inventory enters its trigger volume, the key is added to that
/// inventory, <see cref="OnTaken"/> is raised and the item disappears. An item whose key the level's inventory already
/// holds (carried over from another level or a saved game) is hidden from the start.</summary>
public class KeyItem : Component
{
    /// <summary>The key added to the inventory.</summary>
    public string inventoryKey = "";

    /// <summary>Raised when the key was taken (sounds, effects).</summary>
    public BoundEvent OnTaken = new();

    /// <summary>Whether the item hides itself when taken.</summary>
    public bool disableOnTaken = true;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (inventoryKey.Length > 0 && disableOnTaken && Find.Component<IInventory>() is { } held && held.HasItem(inventoryKey))
            SceneObject.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (inventoryKey.Length == 0) return;
        var inventory = InventoryLookup.Of(other);
        if (inventory is null) return;
        inventory.AddItem(inventoryKey);
        OnTaken.Invoke();
        if (disableOnTaken) SceneObject.SetActive(false);
    }
}
