using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Kits.Platformer.Items;

/// <summary>A door opened by an inventory check: when something with an inventory enters the door's trigger volume (or
/// <see cref="TryOpen"/> is called), <see cref="requirement"/> checks its keys; when all are held the door opens: its
/// blocking object is hidden, its animation gets the trigger "Open", the keys are used up when
/// <see cref="consumeItems"/>, and <see cref="OnOpened"/> is raised. The requirement's own events tell the player why a
/// closed door stays shut. Given a fixed <see cref="dataSettings"/> tag and a persistence type, the door stays open
/// across scene changes and saved games (its keys may be used up, so it must not close behind the player).</summary>
public class Door : Component, IDataPersister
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

    /// <summary>Where the registry keeps whether the door is open. Off until a designer gives the door a tag of its
    /// own: a fresh tag per load would find nothing and only fill the save file.</summary>
    public DataSettings dataSettings = new() { persistenceType = PersistenceType.DoNotPersist };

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
    public DataSettings GetDataSettings() => dataSettings;

    /// <inheritdoc/>
    public void SetDataSettings(string dataTag, PersistenceType persistenceType)
    {
        dataSettings.dataTag = dataTag;
        dataSettings.persistenceType = persistenceType;
    }

    /// <inheritdoc/>
    public DataRecord SaveData() => new DataRecord<bool>(IsOpen);

    /// <inheritdoc/>
    public void LoadData(DataRecord data)
    {
        // An open door comes back open, quietly: its opening was already seen and heard.
        if (!((DataRecord<bool>)data).value || IsOpen) return;
        IsOpen = true;
        blockingObject?.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => PersistentDataRegistry.Instance.Register(this);

    /// <inheritdoc/>
    protected override void OnDisabled() => PersistentDataRegistry.Instance.Unregister(this);

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (IsOpen) return;
        var inventory = InventoryLookup.Of(other);
        if (inventory is not null) TryOpen(inventory);
    }
}
