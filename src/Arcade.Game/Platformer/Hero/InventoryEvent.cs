using Arcade.Engine;

namespace Arcade.Game.Platformer.Hero;

/// <summary>What the inventory does when one particular key is added or removed.</summary>
public sealed class InventoryEvent
{
    /// <summary>The item key this entry reacts to.</summary>
    public string key = "";

    /// <summary>Raised when <see cref="key"/> is added.</summary>
    public BoundEvent OnAdd = new();

    /// <summary>Raised when <see cref="key"/> is removed.</summary>
    public BoundEvent OnRemove = new();
}
