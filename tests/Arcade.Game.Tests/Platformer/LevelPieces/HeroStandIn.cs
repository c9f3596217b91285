using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Kits.Platformer.Items;

namespace Arcade.Game.Tests.Platformer.LevelPieces;

/// <summary>A stand-in for the hero in level tests: a weightless body tagged "Player" with a plain key inventory,
/// placed where a test wants it.</summary>
internal sealed class HeroStandIn : Component, IInventory
{
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);

    public event Action? KeysChanged;

    public bool HasItem(string key) => _keys.Contains(key);

    public void AddItem(string key)
    {
        if (_keys.Add(key)) KeysChanged?.Invoke();
    }

    public void RemoveItem(string key)
    {
        if (_keys.Remove(key)) KeysChanged?.Invoke();
    }

    public static HeroStandIn Create(Vector2 at)
    {
        var obj = SceneObject.Create("Hero stand-in");
        obj.Tag = "Player";
        obj.Transform.Position = new Vector3(at, 0f);
        var body = obj.AddComponent<RigidBody2D>();
        body.gravityScale = 0f;
        body.freezeRotation = true;
        obj.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 1.2f);
        return obj.AddComponent<HeroStandIn>();
    }

    public void MoveTo(Vector2 at) => SceneObject.GetComponent<RigidBody2D>()!.Position = at;
}
