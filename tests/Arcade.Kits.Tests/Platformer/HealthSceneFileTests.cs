/*
 * Runs a hazard and a hero from a scene file on disk and checks which handlers their events reach,
 * in order. The test writes a build list and a scene to a temporary folder, registers the
 * component types, checks the scene for errors, then loads it into a world and steps it. HurtLog
 * collects the calls made through the bindings in the file.
 */
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Kits.Platformer.Combat;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>A hazard and a hero written as a scene file: the health component's events reach the handlers bound there.</summary>
public sealed class HealthSceneFileTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs that overlap in time out of each other's folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-kit-health-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The scene file refers to this class and its methods by name as text, so renaming any of them
    /// means changing the JSON as well.
    /// </summary>
    public sealed class HurtLog : Component
    {
        public readonly List<string> calls = new();
        public void OnHurt(DamageDealer damager, HealthComponent damageable) => calls.Add($"hurt by {damager.Name} at {damageable.CurrentHealth}");
        public void OnDie(DamageDealer damager, HealthComponent damageable) => calls.Add($"die by {damager.Name}");
        public void ChangeHitPointUI(HealthComponent damageable) => calls.Add($"hearts {damageable.CurrentHealth}");
    }

    public void Dispose()
    {
        // Directory.Delete throws for a missing folder, which is the case if the test fails before
        // creating it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_hazard_in_a_scene_file_hurts_then_kills_the_hero_through_the_bound_handlers()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "build.json"), """{ "scenes": [ { "name": "Level", "file": "scenes/Level.json" } ] }""");
        // Acid covers x 0 to 1 and the hero x -0.5 to 0.5, so they overlap at once. The mask 8 is
        // 1 << 3, matching the hero's layer 3.
        File.WriteAllText(Path.Combine(_dir, "scenes", "Level.json"), """
        {
          "objects": [
            { "name": "Hud", "components": [ { "type": "HurtLog" } ] },
            { "name": "Acid", "transform": { "position": [ 0.5, 0.5, 0 ] },
              "components": [ { "type": "DamageDealer", "damage": 2, "offset": [ 0, 0 ], "size": [ 1, 1 ], "hittableLayers": 8, "forceRespawn": true } ] },
            { "name": "Hero", "layer": 3, "components": [
                { "type": "BoxCollider2D", "size": [ 1, 2 ], "offset": [ 0, 1 ] },
                { "type": "HealthComponent", "startingHealth": 3, "invulnerabilityDuration": 0,
                  "OnTakeDamage": [ { "target": "Hud", "component": "HurtLog", "operation": "OnHurt" } ],
                  "OnDie": [ { "target": "Hud", "component": "HurtLog", "operation": "OnDie" } ],
                  "OnHealthSet": [ { "target": "Hud", "component": "HurtLog", "operation": "ChangeHitPointUI" } ] } ] }
          ]
        }
        """);
        // The scene uses component types from two assemblies, and both must be known before the
        // file is checked and loaded.
        ComponentTypes.Register(typeof(HurtLog).Assembly);
        ComponentTypes.Register(typeof(HealthComponent).Assembly);
        var library = new ContentLibrary(_dir);
        Assert.Empty(library.SceneErrors("scenes/Level.json"));

        using var world = new World();
        library.RegisterWith(world);
        Scenes.Load(0);
        for (int i = 0; i < 4; i++) world.Step(0.02f); // the load, then physics steps: two hits and nothing at 0 or less

        var log = Find.ByName("Hud")!.GetComponent<HurtLog>()!;
        // Health goes 3, 1, -1: it is not held at zero. Each hit reports the new health before the
        // hurt, and death comes last.
        Assert.Equal(new[] { "hearts 3", "hearts 1", "hurt by Acid at 1", "hearts -1", "hurt by Acid at -1", "die by Acid" }, log.calls);
        Assert.True(Find.ByName("Acid")!.GetComponent<DamageDealer>()!.forceRespawn);
    }
}
