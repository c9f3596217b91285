using Arcade.Kits.Platformer.Items;

namespace Arcade.Game.Platformer.Hero;

/// <summary>A check, embedded in other components, of whether an inventory holds every key of
/// <see cref="InventoryRequirement.inventoryItems"/>: exactly one of its two events is raised per check of an existing
/// inventory, none for a missing one.</summary>
public sealed class InventoryChecker : InventoryRequirement
{
    /// <summary>True when <paramref name="inventory"/> exists and holds every key (also when the list is empty).</summary>
    public bool CheckInventory(InventoryController? inventory) => Check(inventory);
}
