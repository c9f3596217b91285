using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Physics2D;

namespace Arcade.Kits.Platformer;

/// <summary>A door opened by an inventory check: when something with an inventory enters the door's trigger volume (or
/// <see cref="TryOpen"/> is called), <see cref="requirement"/> checks its keys; when all are held the door opens: its
/// blocking object is hidden, its animation gets the trigger "Open", the keys are used up when
/// <see cref="consumeItems"/>, and <see cref="OnOpened"/> is raised. The requirement's own events tell the player why a
/// closed door stays shut.</summary>
public class Door : Component
{
    private static readonly int OpenHash = AnimationHash.Of("Open");

    /// <summary>The keys the door needs.</summary>
    public InventoryRequirement requirement = new();

    /// <summary>The solid part hidden when the door opens (nothing hidden when not set).</summary>
    public SceneObject? blockingObject;

    /// <summary>An animation controller given the trigger "Open".</summary>
    public AnimationController? animationController;

    /// <summary>Whether opening removes the needed keys from the inventory.</summary>
    public bool consumeItems;

    /// <summary>Raised once, when the door opens.</summary>
    public BoundEvent OnOpened = new();

    /// <summary>True once the door is open.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Checks <paramref name="inventory"/> and opens the door when it passes. Returns whether the door is open.</summary>
    public bool TryOpen(IInventory? inventory)
    {
        if (IsOpen) return true;
        if (!requirement.Check(inventory)) return false;
        if (consumeItems)
        {
            var items = requirement.inventoryItems;
            for (int i = 0; i < items.Length; i++) inventory!.RemoveItem(items[i]);
        }
        Open();
        return true;
    }

    /// <summary>Opens the door without a check (a switch, a cut-scene).</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        blockingObject?.SetActive(false);
        if (animationController.Exists()) animationController.SetTrigger(OpenHash);
        OnOpened.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (IsOpen) return;
        var inventory = InventoryLookup.Of(other);
        if (inventory is not null) TryOpen(inventory);
    }
}
