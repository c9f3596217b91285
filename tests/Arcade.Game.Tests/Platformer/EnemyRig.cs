using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Content;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Enemies;
using Arcade.Game.Platformer.Hero;
using Arcade.Kits.Platformer.Characters;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Input;

namespace Arcade.Game.Tests.Platformer;

/// <summary>Enemies, a hero stand-in and small levels built in code: ground on layer 8, enemies on layer 10, the hero
/// on layer 9. One world unit is one tile, y up.</summary>
internal static class EnemyRig
{
    public const int GroundLayer = 8, HeroLayer = 9, EnemyLayer = 10;
    public const float Dt = 0.02f;

    private static AnimationControllerDefinition? s_Walker;

    /// <summary>The shipped walker controller, read once from the content folder.</summary>
    public static AnimationControllerDefinition WalkerController
        => s_Walker ??= AnimationControllerLoader.Load(Path.Combine(ContentDirectory, "animations", "walker.json"));

    private static bool s_prepared;

    /// <summary>Makes the game's component types, art and animation controllers known to the content files (once), as
    /// the program does, and returns the shipped content folder.</summary>
    public static ContentLibrary ShippedContent()
    {
        if (!s_prepared)
        {
            s_prepared = true;
            ComponentTypes.Register(typeof(EnemyBehaviour).Assembly);
            Arcade.Game.Art.ArtLibrary.RegisterWith(AssetRegistry.Shared);
            AssetRegistry.Shared.Add(new AnimationControllerResolver());
            AnimationControllerLibrary.SpriteResolver ??= name =>
                Arcade.Game.Art.ArtLibrary.Shared.Knows("recipe", name, typeof(Sprite))
                    ? (Sprite)Arcade.Game.Art.ArtLibrary.Shared.Resolve("recipe", name, typeof(Sprite))
                    : null;
        }
        return new ContentLibrary(ContentDirectory);
    }

    public static string ContentDirectory => ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");

    /// <summary>Only the enemy's seven parameters and one state: nothing consumes a trigger, so tests can read them.</summary>
    public static readonly AnimationControllerDefinition ParametersOnly = AnimationControllerLoader.Parse("""
        {
          "parameters": [
            { "name": "Spotted", "type": "trigger" }, { "name": "Shooting", "type": "trigger" }, { "name": "TargetLost", "type": "trigger" },
            { "name": "MeleeAttack", "type": "trigger" }, { "name": "Hit", "type": "trigger" }, { "name": "Death", "type": "trigger" },
            { "name": "Grounded", "type": "bool" },
          ],
          "layers": [ { "name": "Base", "states": [ { "name": "Idle" }, { "name": "Attack" } ] } ],
        }
        """, "parameters.json");

    /// <summary>An enemy whose feet stand at <paramref name="feet"/>: a capsule <paramref name="size"/> (0.8 × 0.8 by
    /// default), a character mover on the ground layer, a sprite, an animation controller and a health component;
    /// <paramref name="setUp"/> sets fields before the enemy is created.</summary>
    public static EnemyBehaviour Enemy(Vector2 feet, Action<EnemyBehaviour>? setUp = null, AnimationControllerDefinition? controller = null,
        Vector2? size = null, Transform? parent = null, bool active = true)
    {
        var o = SceneObject.Create("enemy", parent);
        o.SetActive(false);
        Build(o, feet, setUp, controller, size);
        if (active) o.SetActive(true);
        return o.GetComponent<EnemyBehaviour>()!;
    }

    /// <summary>An inactive enemy template for a spawner, with contact damage.</summary>
    public static SceneObject EnemyTemplate(Action<EnemyBehaviour>? setUp = null, AnimationControllerDefinition? controller = null)
    {
        var o = SceneObject.Create("enemy template");
        o.SetActive(false);
        Build(o, Vector2.Zero, e =>
        {
            var contact = e.SceneObject.AddComponent<DamageDealer>();
            contact.offset = new Vector2(0f, 0.4f);
            contact.size = new Vector2(0.7f, 0.6f);
            contact.hittableLayers = 1 << HeroLayer;
            e.contactDamager = contact;
            setUp?.Invoke(e);
        }, controller, null);
        return o;
    }

    private static void Build(SceneObject o, Vector2 feet, Action<EnemyBehaviour>? setUp, AnimationControllerDefinition? controller, Vector2? size)
    {
        o.Layer = EnemyLayer;
        o.Tag = "Enemy";
        o.Transform.Position = new Vector3(feet, 0f);
        o.AddComponent<RigidBody2D>().bodyType = BodyType2D.Kinematic;
        var capsule = o.AddComponent<CapsuleCollider2D>();
        var s = size ?? new Vector2(0.8f, 0.8f);
        capsule.size = s;
        capsule.offset = new Vector2(0f, s.Y / 2f);
        o.AddComponent<CharacterMover>().groundedLayerMask = 1 << GroundLayer;
        o.AddComponent<SpriteRenderer>().color = new Color(0.9f, 0.8f, 0.7f, 1f);
        o.AddComponent<AnimationController>().definition = controller ?? ParametersOnly;
        var health = o.AddComponent<HealthComponent>();
        health.startingHealth = 3;
        health.invulnerabilityDuration = 0.5f;
        var enemy = o.AddComponent<EnemyBehaviour>();
        enemy.speed = 1.5f;
        enemy.viewFov = 120f;
        enemy.viewDistance = 6f;
        // Bound as scene files bind them, so spawned copies call their own enemy.
        health.OnTakeDamage.bindings.Add(new EventBinding { target = o, component = nameof(EnemyBehaviour), operation = nameof(EnemyBehaviour.Hit) });
        health.OnDie.bindings.Add(new EventBinding { target = o, component = nameof(EnemyBehaviour), operation = nameof(EnemyBehaviour.Die) });
        setUp?.Invoke(enemy);
    }

    /// <summary>Solid ground: a box on the ground layer whose top is <paramref name="top"/>, from x <paramref name="fromX"/> to <paramref name="toX"/>.</summary>
    public static SceneObject Ground(float fromX, float toX, float top = 0f)
    {
        var o = SceneObject.Create("ground");
        o.Layer = GroundLayer;
        o.Transform.Position = new Vector3((fromX + toX) / 2f, top - 0.5f, 0f);
        o.AddComponent<BoxCollider2D>().size = new Vector2(toX - fromX, 1f);
        return o;
    }

    /// <summary>A wall on the ground layer standing on y = 0 with its left face at <paramref name="x"/>.</summary>
    public static SceneObject Wall(float x, float height = 3f)
    {
        var o = SceneObject.Create("wall");
        o.Layer = GroundLayer;
        o.Transform.Position = new Vector3(x + 0.5f, height / 2f, 0f);
        o.AddComponent<BoxCollider2D>().size = new Vector2(1f, height);
        return o;
    }

    private static AnimationControllerDefinition? s_StillHero;

    /// <summary>The hero's parameters and one empty state: a hero on it stands where it is put.</summary>
    private static AnimationControllerDefinition StillHero
    {
        get
        {
            if (s_StillHero is not null) return s_StillHero;
            var hero = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDirectory, "animations", "hero.json")),
                documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            string parameters = hero["parameters"]!.ToJsonString();
            return s_StillHero = AnimationControllerLoader.Parse($$"""{ "parameters": {{parameters}}, "layers": [ { "name": "Base", "states": [ { "name": "Still" } ] } ] }""", "still-hero.json");
        }
    }

    /// <summary>The player's controls (with control) and the hero at <paramref name="position"/>: the game's own
    /// <see cref="PlayerCharacter"/> on a box body on the hero layer with a health component, standing still (its
    /// controller has no states that move it).</summary>
    public static HealthComponent Hero(Vector3 position, bool withInput = true)
    {
        if (withInput) SceneObject.Create("input").AddComponent<PlayerInput>();
        var o = SceneObject.Create("hero");
        o.SetActive(false);
        o.Tag = "Player";
        o.Layer = HeroLayer;
        o.Transform.Position = position;
        o.AddComponent<RigidBody2D>().bodyType = BodyType2D.Kinematic;
        var capsule = o.AddComponent<CapsuleCollider2D>();
        capsule.size = new Vector2(0.5f, 1f);
        capsule.offset = new Vector2(0f, 0.5f);
        o.AddComponent<CharacterMover>().groundedLayerMask = 1 << GroundLayer;
        var sprite = o.AddComponent<SpriteRenderer>();
        o.AddComponent<AnimationController>().definition = StillHero;
        var health = o.AddComponent<HealthComponent>();
        health.startingHealth = 5;
        health.invulnerabilityDuration = 0f;
        var hero = o.AddComponent<PlayerCharacter>();
        hero.damageable = health;
        hero.spriteRenderer = sprite;
        o.SetActive(true);
        return health;
    }

    /// <summary>A damage dealer at <paramref name="position"/> that deals <paramref name="damage"/> when it hits.</summary>
    public static DamageDealer Dealer(Vector3 position, int damage)
    {
        var o = SceneObject.Create("dealer");
        o.Transform.Position = position;
        var d = o.AddComponent<DamageDealer>();
        d.damage = damage;
        d.DisableDamage();
        return d;
    }

    public static void Steps(World world, int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) world.Step(dt);
    }

    /// <summary>True when <paramref name="trigger"/> was set on the enemy's controller; clears it for the next look.</summary>
    public static bool Triggered(EnemyBehaviour e, string trigger)
    {
        var a = e.GetComponent<AnimationController>()!;
        bool set = a.IsTriggerSet(AnimationHash.Of(trigger));
        a.ResetTrigger(trigger);
        return set;
    }
}
