using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.Items;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>An area the hero can act in (a lever, a sign, a locked chest): while something tagged
/// <see cref="targetTag"/> is inside its trigger volume, the player input's interact button going down raises
/// <see cref="OnInteract"/> — after the optional inventory check, whose own events tell a locked interaction apart.
/// Entering and leaving raise their events so a prompt can show and hide.</summary>
public class InteractionTrigger : Component
{
    /// <summary>Who may interact ("Player" by default; empty: anything).</summary>
    public string targetTag = "Player";

    /// <summary>Whether the one interacting must hold the keys of <see cref="inventoryCheck"/>.</summary>
    public bool requiresInventoryCheck;

    /// <summary>The keys needed.</summary>
    public InventoryRequirement inventoryCheck = new();

    /// <summary>Raised when the interact button goes down inside the area (and the check passed).</summary>
    public BoundEvent OnInteract = new();

    /// <summary>Raised when the first allowed collider enters.</summary>
    public BoundEvent OnEnter = new();

    /// <summary>Raised when the last allowed collider leaves.</summary>
    public BoundEvent OnExit = new();

    private readonly List<Collider2D> _inside = new();
    private IInventory? _inventory;

    /// <summary>True while something allowed is inside.</summary>
    public bool IsOccupied => _inside.Count > 0;

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (_inside.Count == 0) return;
        // Colliders switched off or destroyed inside the area end no contact; forget them here.
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            if (_inside[i].IsAlive && _inside[i].IsActiveAndEnabled) continue;
            _inside.RemoveAt(i);
            if (_inside.Count == 0) { OnExit.Invoke(); return; }
        }
        var input = PlayerInput.Instance;
        if (input is null || !input.Interact.Down) return;
        if (requiresInventoryCheck && !inventoryCheck.Check(_inventory)) return;
        OnInteract.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (!Allowed(other) || _inside.Contains(other)) return;
        _inside.Add(other);
        _inventory = InventoryLookup.Of(other) ?? _inventory;
        if (_inside.Count == 1) OnEnter.Invoke();
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnd2D(Collider2D other)
    {
        if (!_inside.Remove(other)) return;
        if (_inside.Count == 0)
        {
            _inventory = null;
            OnExit.Invoke();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        _inside.Clear();
        _inventory = null;
    }

    private bool Allowed(Collider2D other)
    {
        if (targetTag.Length == 0) return true;
        var obj = other.AttachedBody?.SceneObject ?? other.SceneObject;
        return obj.CompareTag(targetTag) || other.SceneObject.CompareTag(targetTag);
    }
}
