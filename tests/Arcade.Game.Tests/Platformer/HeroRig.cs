using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Content;
using Arcade.Engine.Input;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Game.Art;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Platformer.Characters;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.UI;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The shipped hero template on a small level built in code (1 unit = 1 tile, y up), in a world stepped at
/// 0.02 s per frame with one physics step per frame; the pause menu scene is an empty stand-in.</summary>
internal sealed class HeroRig : IDisposable
{
    public const float Dt = 0.02f;

    private static readonly object Gate = new();
    private static ContentLibrary? s_library;

    public World World { get; }
    public PlayerCharacter Hero { get; private set; } = null!;
    public AnimationController Animator { get; private set; } = null!;
    public CharacterMover Mover { get; private set; } = null!;
    public HealthComponent Health { get; private set; } = null!;
    public PlayerInput Input { get; private set; } = null!;
    public InputFeed Feed => GameInput.System.Feed;

    public HeroRig()
    {
        var library = Library();
        World = new World(new WorldOptions { Seed = 17 });
        library.RegisterWith(World);
        var entries = new List<SceneEntry>(World.Scenes.BuildList) { new(PauseMenu.SceneName, (_, _) => { }) };
        World.Scenes.SetBuildList(entries);
    }

    private static ContentLibrary Library()
    {
        lock (Gate)
        {
            if (s_library is not null) return s_library;
            ComponentTypes.Register(typeof(PlayerCharacter).Assembly);
            ArtLibrary.RegisterWith(AssetRegistry.Shared);
            AssetRegistry.Shared.Add(new AnimationControllerResolver());
            AnimationControllerLibrary.SpriteResolver ??= name =>
                ArtLibrary.Shared.Knows("recipe", name, typeof(Sprite)) ? (Sprite)ArtLibrary.Shared.Resolve("recipe", name, typeof(Sprite)) : null;
            s_library = new ContentLibrary(ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder"));
            return s_library;
        }
    }

    /// <summary>Spawns the hero with its feet at <paramref name="feet"/>; <paramref name="tune"/> runs before its start.</summary>
    public PlayerCharacter Spawn(Vector2 feet, Action<PlayerCharacter>? tune = null)
    {
        var template = Templates.Find("Platformer/Hero") ?? throw new InvalidOperationException("no hero template");
        var o = SceneObject.Spawn(template, new Vector3(feet, 0f), Quaternion.Identity);
        Hero = o.GetComponent<PlayerCharacter>()!;
        Animator = o.GetComponent<AnimationController>()!;
        Mover = o.GetComponent<CharacterMover>()!;
        Health = o.GetComponent<HealthComponent>()!;
        Input = o.GetComponent<PlayerInput>()!;
        tune?.Invoke(Hero);
        return Hero;
    }

    /// <summary>A floor of <paramref name="tile"/> whose top is y = 0, from x = <paramref name="fromX"/>, <paramref name="cells"/> wide.</summary>
    public static Tilemap Floor(int fromX, int cells, Tile? tile = null, int height = 1)
    {
        tile ??= new Tile("grass", null) { Surface = "grass" };
        var o = SceneObject.Create("floor");
        var map = o.AddComponent<Tilemap>();
        map.width = cells;
        map.height = height;
        map.origin = new Vector2(fromX, -height);
        map.tiles = new Tile?[cells * height];
        map.FillRect(0, 0, cells, height, tile);
        var collider = o.AddComponent<TilemapCollider2D>();
        collider.SetCells(cells, height, (x, y) => map.IsSolid(x, y), map.origin);
        return map;
    }

    /// <summary>A solid box (a wall, a ceiling, a ledge).</summary>
    public static SceneObject Block(string name, Vector2 centre, Vector2 size)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = new Vector3(centre, 0f);
        o.AddComponent<BoxCollider2D>().size = size;
        return o;
    }

    /// <summary>A one-way platform whose top is at <paramref name="top"/>.</summary>
    public static OneWayPlatform2D OneWay(Vector2 top, float width)
        => Block("platform", top - new Vector2(0f, 0.125f), new Vector2(width, 0.25f)).AddComponent<OneWayPlatform2D>();

    /// <summary>A 1 × 1 crate standing on y = 0 at <paramref name="x"/>, with a trigger volume around it (centred,
    /// <paramref name="volumeWidth"/> wide) and the
    /// hero's pushing positions on both sides.</summary>
    public static PushableObject Crate(float x, float volumeWidth = 1.9f)
    {
        var o = SceneObject.Create("crate");
        o.Transform.Position = new Vector3(x, 0.5f, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.freezeRotation = true;
        o.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var volume = o.AddComponent<BoxCollider2D>();
        volume.size = new Vector2(volumeWidth, 0.9f);
        volume.isTrigger = true;
        var crate = o.AddComponent<PushableObject>();
        crate.playerPushingRightPosition = Point(o, "pushRight", -0.82f);
        crate.playerPushingLeftPosition = Point(o, "pushLeft", 0.82f);
        return crate;
    }

    private static Transform Point(SceneObject parent, string name, float x)
    {
        var p = SceneObject.Create(name, parent.Transform);
        p.Transform.LocalPosition = new Vector3(x, -0.5f, 0f);
        return p.Transform;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, then lets it go.</summary>
    public void Hold(KeyCode key, int frames)
    {
        Feed.KeyDown(key);
        Step(frames);
        Feed.KeyUp(key);
    }

    /// <summary>Presses and releases <paramref name="key"/> within one frame's step.</summary>
    public void Tap(KeyCode key) => Hold(key, 1);

    public string State => Animator.GetCurrentStateInfo(0) is var s && s.IsValid ? StateName(s) : "";

    private string StateName(StateInfo s)
    {
        foreach (var name in StateNames) if (s.IsName(name)) return name;
        return "?";
    }

    public static readonly string[] StateNames =
    [
        "Idle", "Run", "IdleWithGun", "RunWithGun", "Jump", "Fall", "JumpWithGun", "FallWithGun", "Crouch", "CrouchWithGun",
        "Pushing", "MeleeAttack", "AirborneMeleeAttack", "Hurt", "Dead", "DeadLanding", "Respawn",
    ];

    public Vector2 Feet => new(Hero.Transform.Position.X, Hero.Transform.Position.Y);

    public void Dispose()
    {
        if (Arcade.Engine.World.Current == World) Clock.Scale = 1f;
        World.Dispose();
    }
}
