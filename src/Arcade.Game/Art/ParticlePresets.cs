using System.Collections.Concurrent;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>Ready-made particle effects. <see cref="Apply(ParticleSystem, string)"/> sets up one system;
/// <see cref="Build"/> also adds the extra layers an effect is made of (an explosion's flash and smoke are their own
/// systems on child objects named "Flash" and "Smoke"). Names: ExplosionSmall (hazards), ExplosionBoss, ExplosionShip,
/// PickupSparkle, EngineTrail, and the platformer's (<see cref="PlatformerParticles"/>). Explosions play once in world space; the trail and sparkle loop. The trail flies
/// towards -z, behind a ship whose nose is +z.</summary>
public static class ParticlePresets
{
    /// <summary>Every preset name.</summary>
    public static IReadOnlyList<string> Names => PresetNames;

    private static readonly string[] PresetNames = ["ExplosionSmall", "ExplosionBoss", "ExplosionShip", "PickupSparkle", "EngineTrail", .. PlatformerParticles.Names];

    /// <summary>True when <paramref name="name"/> is a preset.</summary>
    public static bool Has(string name) => Array.IndexOf(PresetNames, name) >= 0;

    /// <summary>Sets up <paramref name="system"/> as the main layer of preset <paramref name="name"/>, drawing with
    /// the shared library's sprites.</summary>
    /// <exception cref="ArgumentException">No preset has that name.</exception>
    public static void Apply(ParticleSystem system, string name) => Apply(system, name, ArtLibrary.Shared);

    /// <summary>Sets up <paramref name="system"/> as the main layer of preset <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">No preset has that name.</exception>
    public static void Apply(ParticleSystem system, string name, ArtLibrary library)
    {
        ArgumentNullException.ThrowIfNull(system);
        var glow = library.Get<Sprite>("ParticleGlow");
        switch (name)
        {
            case "ExplosionSmall": Sparks(system, glow, 54, 0.8f, new FloatRange(3f, 8f), new FloatRange(0.16f, 0.38f), Fire); break;
            case "ExplosionBoss":
                Sparks(system, glow, 70, 1.1f, new FloatRange(3f, 10f), new FloatRange(0.2f, 0.5f), Fire);
                system.duration = 1.2f;
                system.bursts = BossSparks;
                system.radius = 1.2f;
                system.maxParticles = 260;
                break;
            case "ExplosionShip": Sparks(system, glow, 90, 1.2f, new FloatRange(3.5f, 10f), new FloatRange(0.18f, 0.42f), Ice); break;
            case "PickupSparkle":
                Common(system, glow, loop: true);
                system.emissionRate = 14f;
                system.shape = ParticleShape.Sphere;
                system.radius = 0.45f;
                system.lifetime = new FloatRange(0.5f, 0.9f);
                system.startSpeed = new FloatRange(0.1f, 0.5f);
                system.startSize = new FloatRange(0.08f, 0.16f);
                system.sizeOverLife = new LifeCurve(0f, 1f, 0.3f, 0f);
                system.startColor = new Color(1f, 0.95f, 0.75f);
                system.colorOverLife = new LifeGradient(Color.White, new Color(1f, 1f, 1f, 0f));
                system.simulationSpace = ParticleSpace.Local;
                system.maxParticles = 40;
                break;
            case "EngineTrail":
                Common(system, glow, loop: true);
                system.emissionRate = 70f;
                system.shape = ParticleShape.Cone;
                system.coneAngle = 8f;
                system.radius = 0.05f;
                system.lifetime = new FloatRange(0.22f, 0.36f);
                // A negative speed sends the cone backwards, so the trail needs no turned child object.
                system.startSpeed = new FloatRange(-3.2f, -2.2f);
                system.startSize = new FloatRange(0.18f, 0.28f);
                system.sizeOverLife = new LifeCurve(1f, 0.1f);
                system.startColor = new Color(0.75f, 0.95f, 1f);
                system.colorOverLife = new LifeGradient(Color.White, new Color(0.3f, 0.55f, 1f, 0.6f), 0.35f, new Color(0.1f, 0.2f, 0.8f, 0f));
                system.simulationSpace = ParticleSpace.World;
                system.maxParticles = 60;
                break;
            default:
                if (!PlatformerParticles.Apply(system, name, library)) throw new ArgumentException($"no particle preset '{name}'", nameof(name));
                break;
        }
    }

    /// <summary>Sets up <paramref name="system"/> as preset <paramref name="name"/> and adds the effect's other layers
    /// as child objects of its object (once: children already there are set up again, not doubled).
    /// Needs a running world for the children.</summary>
    public static void Build(ParticleSystem system, string name, ArtLibrary? library = null)
    {
        library ??= ArtLibrary.Shared;
        Apply(system, name, library);
        float scale = name switch { "ExplosionSmall" => 1.35f, "ExplosionBoss" => 3.2f, "ExplosionShip" => 2f, _ => 0f };
        if (scale == 0f) return;
        var flash = Layer(system, "Flash");
        Flash(flash, library.Get<Sprite>("ParticleGlow"), scale, name == "ExplosionShip" ? new Color(0.8f, 0.92f, 1f) : new Color(1f, 0.92f, 0.7f), name == "ExplosionBoss");
        var smoke = Layer(system, "Smoke");
        Smoke(smoke, library.Get<Sprite>("ParticleSmoke"), scale);
    }

    private static readonly LifeGradient Fire = new(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.55f, 0.12f), 0.3f, new Color(0.7f, 0.12f, 0.05f, 0f));
    private static readonly LifeGradient Ice = new(Color.White, new Color(0.45f, 0.8f, 1f), 0.3f, new Color(0.15f, 0.3f, 1f, 0f));

    // Burst lists are only read by the systems, so every explosion of a kind shares one instead of making its own.
    private static readonly ParticleBurst[] BossSparks = [new ParticleBurst(0f, 70), new ParticleBurst(0.25f, 45), new ParticleBurst(0.55f, 45), new ParticleBurst(0.9f, 30)];
    private static readonly ParticleBurst[] RepeatedFlash = [new ParticleBurst(0f, 2), new ParticleBurst(0.25f, 1), new ParticleBurst(0.55f, 1), new ParticleBurst(0.9f, 1)];
    private static readonly ConcurrentDictionary<(float Time, int Count), ParticleBurst[]> Single = new();

    private static ParticleBurst[] Once(float time, int count) => Single.GetOrAdd((time, count), static k => [new ParticleBurst(k.Time, k.Count)]);

    private static void Common(ParticleSystem s, Sprite sprite, bool loop)
    {
        s.sprite = sprite;
        s.additive = true;
        s.loop = loop;
        s.playOnCreation = true;
        s.gravity = Vector3.Zero;
        s.drag = 0f;
        s.bursts = null;
        s.startRotation = new FloatRange(0f, 360f);
        s.rotationSpeed = FloatRange.Constant(0f);
        s.useUnscaledTime = false;
        s.duration = 1f;
    }

    private static void Sparks(ParticleSystem s, Sprite sprite, int count, float life, FloatRange speed, FloatRange size, LifeGradient colors)
    {
        Common(s, sprite, loop: false);
        s.duration = 0.5f;
        s.emissionRate = 0f;
        s.bursts = Once(0f, count);
        s.shape = ParticleShape.Sphere;
        s.radius = 0.25f;
        s.lifetime = new FloatRange(life * 0.45f, life);
        s.startSpeed = speed;
        s.startSize = size;
        s.sizeOverLife = new LifeCurve(1f, 0.2f);
        s.startColor = Color.White;
        s.colorOverLife = colors;
        s.drag = 2.2f;
        s.simulationSpace = ParticleSpace.World;
        s.maxParticles = count * 2;
    }

    private static void Flash(ParticleSystem s, Sprite sprite, float scale, Color color, bool repeated)
    {
        Common(s, sprite, loop: false);
        s.duration = repeated ? 1.2f : 0.2f;
        s.emissionRate = 0f;
        s.bursts = repeated ? RepeatedFlash : Once(0f, 2);
        s.shape = ParticleShape.Point;
        s.lifetime = new FloatRange(0.12f, 0.2f);
        s.startSpeed = FloatRange.Constant(0f);
        s.startSize = new FloatRange(2.2f * scale, 2.8f * scale);
        s.sizeOverLife = new LifeCurve(0.6f, 1.2f);
        s.startColor = color;
        s.colorOverLife = new LifeGradient(Color.White, color.WithAlpha(0f));
        s.simulationSpace = ParticleSpace.World;
        s.maxParticles = 8;
    }

    private static void Smoke(ParticleSystem s, Sprite sprite, float scale)
    {
        Common(s, sprite, loop: false);
        s.additive = false;
        s.duration = 0.3f;
        s.emissionRate = 0f;
        s.bursts = Once(0.05f, (int)(10 * scale));
        s.shape = ParticleShape.Sphere;
        s.radius = 0.3f * scale;
        s.lifetime = new FloatRange(0.8f, 1.4f);
        s.startSpeed = new FloatRange(0.4f, 1.3f * scale);
        s.startSize = new FloatRange(0.5f * scale, 0.9f * scale);
        s.sizeOverLife = new LifeCurve(0.6f, 1.6f);
        s.rotationSpeed = new FloatRange(-40f, 40f);
        s.startColor = new Color(0.35f, 0.32f, 0.34f, 0.55f);
        s.colorOverLife = new LifeGradient(new Color(1f, 0.8f, 0.6f, 0.9f), new Color(0.6f, 0.6f, 0.65f, 0f));
        s.drag = 1.2f;
        s.simulationSpace = ParticleSpace.World;
        s.maxParticles = (int)(10 * scale) + 4;
    }

    private static ParticleSystem Layer(ParticleSystem main, string childName)
    {
        var t = main.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Name == childName && child.GetComponent<ParticleSystem>() is { } existing) return existing;
        }
        var obj = SceneObject.Create(childName, t);
        obj.Transform.LocalPosition = Vector3.Zero;
        return obj.AddComponent<ParticleSystem>();
    }
}
