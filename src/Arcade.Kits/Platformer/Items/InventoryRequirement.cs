using Arcade.Engine;

namespace Arcade.Kits.Platformer.Items;

/// <summary>A check, embedded in doors and transition points, of whether an inventory holds every key of a list.
/// Exactly one of its two events is raised per check of an existing inventory.</summary>
public class InventoryRequirement
{
    /// <summary>The keys that must all be held (none: any inventory passes).</summary>
    public string[] inventoryItems = Array.Empty<string>();

    /// <summary>Raised when all are held.</summary>
    public BoundEvent OnHasItem = new();

    /// <summary>Raised when one is missing.</summary>
    public BoundEvent OnDoesNotHaveItem = new();

    /// <summary>True when <paramref name="inventory"/> holds every key. A missing inventory (none, or a destroyed
    /// component) fails without raising anything; otherwise the keys are tested in order and the first one missing
    /// raises <see cref="OnDoesNotHaveItem"/>.</summary>
    public bool Check(IInventory? inventory)
    {
        if (inventory is null || inventory is EngineObject { IsAlive: false }) return false;
        var items = inventoryItems ?? Array.Empty<string>();
        for (int i = 0; i < items.Length; i++)
        {
            if (!inventory.HasItem(items[i]))
            {
                OnDoesNotHaveItem.Invoke();
                return false;
            }
        }
        OnHasItem.Invoke();
        return true;
    }
}
