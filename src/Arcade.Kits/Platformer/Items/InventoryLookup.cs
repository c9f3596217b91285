using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Kits.Platformer;

/// <summary>Finds the inventory of whatever touched a kit piece: on the collider's object, on the object of the body it
/// moves with, or on a parent.</summary>
internal static class InventoryLookup
{
    public static IInventory? Of(Collider2D other) => Find<IInventory>(other);

    /// <summary>The first component of type <typeparamref name="T"/> (often an interface the game implements) on the
    /// collider's object, its body's object or a parent.</summary>
    public static T? Find<T>(Collider2D other) where T : class
    {
        if (other is null || other.SceneObject is null) return null;
        var found = other.SceneObject.GetComponentInParent<T>();
        if (found is not null) return found;
        var body = other.AttachedBody;
        return body is null ? null : body.SceneObject.GetComponentInParent<T>();
    }
}
