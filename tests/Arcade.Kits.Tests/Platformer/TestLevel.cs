using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>Small 2D test levels for the kit's level pieces; one world unit is one tile, y up.</summary>
internal static class TestLevel
{
    public const float Dt = 0.02f;

    public static void Steps(World world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(Dt);
    }

    /// <summary>A tiled floor whose top is y = 0 from x = <paramref name="fromX"/>, drawn with <paramref name="tile"/>.</summary>
    public static Tilemap Floor(int fromX, int cells, Tile tile)
    {
        var o = SceneObject.Create("floor");
        var map = o.AddComponent<Tilemap>();
        map.width = cells;
        map.height = 1;
        map.origin = new Vector2(fromX, -1f);
        map.tiles = new Tile?[cells];
        map.FillRect(0, 0, cells, 1, tile);
        var collider = o.AddComponent<TilemapCollider2D>();
        collider.SetCells(cells, 1, (x, y) => map.IsSolid(x, y), map.origin);
        return map;
    }

    public static SceneObject Block(string name, Vector2 center, Vector2 size, bool trigger = false)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = new Vector3(center, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return o;
    }

    public static OneWayPlatform2D OneWay(Vector2 center, float width)
        => Block("platform", center, new Vector2(width, 0.25f)).AddComponent<OneWayPlatform2D>();

    /// <summary>A hero stand-in at <paramref name="feet"/>: a kinematic capsule walked by a character motor under gravity.</summary>
    public static Walker Hero(Vector2 feet)
    {
        var o = SceneObject.Create("hero");
        o.Tag = "Player";
        o.Transform.Position = new Vector3(feet, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.bodyType = BodyType2D.Kinematic;
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(0.5f, 1f);
        capsule.offset = new Vector2(0f, 0.5f);
        return o.AddComponent<Walker>();
    }
}

/// <summary>A hero stand-in: walks at <see cref="speed"/> under gravity through a character motor, holds an
/// inventory, takes checkpoints and can be unpaused.</summary>
internal sealed class Walker : Component, IInventory, ICheckpointUser, IUnpausable
{
    public float speed;
    public float gravity = 30f;
    public float fallSpeed;
    public CharacterMotor2D Motor = null!;
    public readonly HashSet<string> Items = new(StringComparer.Ordinal);
    public Checkpoint? LastCheckpoint;
    public int Unpauses;

    public event Action? KeysChanged;

    protected override void OnCreated() => Motor = new CharacterMotor2D(GetComponent<RigidBody2D>()!, GetComponent<CapsuleCollider2D>()!);

    protected override void OnPhysicsStep()
    {
        float dt = Clock.StepLength;
        fallSpeed = Motor.IsGrounded ? -1f : fallSpeed - gravity * dt;
        Motor.Move(new Vector2(speed * dt, fallSpeed * dt));
    }

    public bool HasItem(string key) => Items.Contains(key);

    public void AddItem(string key)
    {
        if (Items.Add(key)) KeysChanged?.Invoke();
    }

    public void RemoveItem(string key)
    {
        if (Items.Remove(key)) KeysChanged?.Invoke();
    }

    public void SetChekpoint(Checkpoint checkpoint) => LastCheckpoint = checkpoint;

    public void Unpause()
    {
        Unpauses++;
        Clock.Scale = 1f;
    }
}
