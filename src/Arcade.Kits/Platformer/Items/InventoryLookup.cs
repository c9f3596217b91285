using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Kits.Platformer.Items;

/// <summary>Finds the inventory of whatever touched a kit piece: on the collider's object, on the object of the body it
/// moves with, or on a parent. Only solid colliders count: a trigger area that belongs to a character (its shots, which
/// live under it in their pool) is not the character, so a shot does not take keys, open doors or use an exit.</summary>
internal static class InventoryLookup
{
    public static IInventory? Of(Collider2D other) => Find<IInventory>(other);

    /// <summary>The first component of type <typeparamref name="T"/> (often an interface the game implements) on the
    /// collider's object, its body's object or a parent.</summary>
    public static T? Find<T>(Collider2D other) where T : class
    {
        if (other is null || other.SceneObject is null || other.isTrigger) return null;
        var found = other.SceneObject.GetComponentInParent<T>();
        if (found is not null) return found;
        var body = other.AttachedBody;
        return body is null ? null : body.SceneObject.GetComponentInParent<T>();
    }
}
