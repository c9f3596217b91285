/*
 * Writes a small level as JSON into a temporary folder, loads it through a content library and
 * checks that the fields and events set there reach the live components. Component types are
 * registered before the library validates the scene, and the world runs a few steps before objects
 * are looked up by name. The door and the exit are then driven directly with a small in-memory
 * inventory, while a logging component in the scene records which door events fired.
 */
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.LevelPieces;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>The level pieces as a designer writes them in a scene file: every field and event checks and comes through.</summary>
public sealed class LevelSceneFileTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps runs from sharing a folder. Nothing is created here;
    /// the test does that itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-kit-level-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Event target for the door. The scene file refers to this class and its methods by name as
    /// text, so renaming one means changing the JSON too.
    /// </summary>
    public sealed class DoorLog : Component
    {
        public readonly List<string> calls = new();

        public void Opened() => calls.Add("opened");

        public void Locked() => calls.Add("locked");
    }

    public void Dispose()
    {
        // The check covers a test that failed before creating the folder, since deleting a missing
        // directory throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Doors_keys_checkpoints_transitions_and_the_pause_menu_load_from_a_scene_file()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "build.json"), """
        { "scenes": [ { "name": "Level", "file": "scenes/Level.json" }, { "name": "Next", "file": "scenes/Next.json" } ] }
        """);
        File.WriteAllText(Path.Combine(_dir, "scenes", "Next.json"), """{ "objects": [] }""");
        // The door asks for two keys and the exit for one, so a partial inventory can be told from
        // a full one. References such as "Door/Panel" name a child by its path, and event entries
        // name a target object, a component and an operation.
        File.WriteAllText(Path.Combine(_dir, "scenes", "Level.json"), """
        {
          "objects": [
            { "name": "Log", "components": [ { "type": "DoorLog" } ] },
            { "name": "Door", "components": [
                { "type": "BoxCollider2D", "isTrigger": true, "size": [ 2, 2 ] },
                { "type": "Door", "consumeItems": true, "blockingObject": { "ref": "Door/Panel" },
                  "requirement": { "inventoryItems": [ "Gold", "Silver" ],
                                   "OnDoesNotHaveItem": [ { "target": "Log", "component": "DoorLog", "operation": "Locked" } ] },
                  "OnOpened": [ { "target": "Log", "component": "DoorLog", "operation": "Opened" } ] } ],
              "children": [ { "name": "Panel" } ] },
            { "name": "Key", "components": [ { "type": "KeyItem", "inventoryKey": "Gold" } ] },
            { "name": "Save point", "components": [ { "type": "Checkpoint", "respawnFacingLeft": true } ] },
            { "name": "Exit", "components": [
                { "type": "TransitionPoint", "newSceneName": "Next", "transitionWhen": "ExternalCall", "requiresInventoryCheck": true,
                  "inventoryCheck": { "inventoryItems": [ "Gold" ] } } ] },
            { "name": "Lift", "components": [
                { "type": "RigidBody2D", "bodyType": "Kinematic" },
                { "type": "BoxCollider2D", "size": [ 3, 0.5 ] },
                { "type": "MovingPlatform", "localNodes": [ [ 0, 0 ], [ 4, 0 ] ], "speed": 2, "platformType": "Loop" } ] },
            { "name": "Spikes", "components": [ { "type": "BoxCollider2D", "isTrigger": true }, { "type": "HazardZone", "damage": 2 } ] },
            { "name": "Menu", "components": [ { "type": "PauseMenu", "menuSceneName": "Title", "controlsPanel": { "ref": "Menu/Controls" } } ],
              "children": [ { "name": "Controls" } ] }
          ]
        }
        """);
        // Both assemblies are needed: DoorLog lives in the test assembly, Door and the other level
        // pieces in the kit. This comes before the scene check, which has to resolve the type
        // names.
        ComponentTypes.Register(typeof(DoorLog).Assembly);
        ComponentTypes.Register(typeof(Door).Assembly);
        var library = new ContentLibrary(_dir);
        Assert.Empty(library.SceneErrors("scenes/Level.json"));

        using var world = new World();
        library.RegisterWith(world);
        // Index 0 is "Level", the first entry in build.json.
        Scenes.Load(0);
        for (int i = 0; i < 3; i++) world.Step(0.02f);

        var door = Find.ByName("Door")!.GetComponent<Door>()!;
        Assert.Equal(new[] { "Gold", "Silver" }, door.requirement.inventoryItems);
        // Gold alone leaves Silver missing, so the attempt fails and raises OnDoesNotHaveItem,
        // which logs "locked". The next attempt has both keys, logs "opened" and switches the
        // panel off. The order of these two calls is what the log assertion checks.
        Assert.False(door.TryOpen(new Keys("Gold")));
        Assert.True(door.TryOpen(new Keys("Gold", "Silver")));
        Assert.False(door.blockingObject!.ActiveSelf);
        Assert.Equal(new[] { "locked", "opened" }, Find.ByName("Log")!.GetComponent<DoorLog>()!.calls);
        Assert.True(Find.ByName("Save point")!.GetComponent<Checkpoint>()!.respawnFacingLeft);
        Assert.Equal(2, Find.ByName("Spikes")!.GetComponent<HazardZone>()!.Dealer.damage);
        Assert.Equal(MovingPlatformType.Loop, Find.ByName("Lift")!.GetComponent<MovingPlatform>()!.platformType);

        var exit = Find.ByName("Exit")!.GetComponent<TransitionPoint>()!;
        // The exit uses ExternalCall, so the test triggers it by hand: an empty inventory is
        // refused, one holding Gold passes.
        Assert.False(exit.TryTransition(new Keys()));
        Assert.True(exit.TryTransition(new Keys("Gold")));
    }

    /// <summary>
    /// Each attempt gets its own instance, so keys consumed by one attempt cannot affect another.
    /// </summary>
    private sealed class Keys(params string[] keys) : IInventory
    {
        private readonly HashSet<string> _keys = new(keys, StringComparer.Ordinal);

        public event Action? KeysChanged;

        public bool HasItem(string key) => _keys.Contains(key);

        public void AddItem(string key)
        {
            // The event is raised only when the set really changes; adding a key already held is
            // silent, and so is removing an absent one.
            if (_keys.Add(key)) KeysChanged?.Invoke();
        }

        public void RemoveItem(string key)
        {
            if (_keys.Remove(key)) KeysChanged?.Invoke();
        }
    }
}
