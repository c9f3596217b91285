/*
 * Tests the pieces a platform level is built from: checkpoints, doors, pickups, crates, lifts,
 * teleporters, hazards, scene transitions and the lookup from colliders to tiles. Most tests lay a
 * floor, place trigger blocks along it and let a hero walk through at a fixed speed, so positions
 * follow from speed times steps of 0.02 s. Event counters then show whether a piece reacted, and
 * how often. The scene tests instead register builder functions and load them by name, because
 * they check what survives or happens across a load.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Kits.Platformer.Audio;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Items;
using Arcade.Kits.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Persistence;
using Arcade.Kits.Platformer.UI;
using static Arcade.Kits.Tests.Platformer.TestLevel;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>
/// A new instance is made for each test case, so no case sees objects left in another case's world.
/// </summary>
public sealed class LevelPieceTests : IDisposable
{
    private readonly World _world = new();
    private readonly Tile _stone = new("stone", null);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Walking_through_checkpoints_keeps_the_last_one_entered_and_each_announces_itself_once()
    {
        TiledFloor(-2, 30, _stone);
        // The areas cover x 2.5 to 3.5 and x 7.5 to 8.5. At 5 units/s the hero moves 0.1 per step,
        // so 30 steps end inside the first and 60 more carry it past the second.
        var first = Block("first", new Vector2(3f, 1f), new Vector2(1f, 2f), trigger: true).AddComponent<Checkpoint>();
        var second = Block("second", new Vector2(8f, 1f), new Vector2(1f, 2f), trigger: true).AddComponent<Checkpoint>();
        second.respawnFacingLeft = true;
        int firstReached = 0, secondReached = 0;
        first.OnReached.AddListener(() => firstReached++);
        second.OnReached.AddListener(() => secondReached++);
        var hero = Hero(new Vector2(0f, 0.02f));
        hero.speed = 5f;

        Steps(_world, 30); // x ≈ 3
        Assert.Same(first, hero.LastCheckpoint);
        Assert.Equal((1, 0), (firstReached, secondReached));
        Steps(_world, 60); // x ≈ 9
        Assert.Same(second, hero.LastCheckpoint);
        Assert.Equal(new Vector3(8f, 1f, 0f), hero.LastCheckpoint!.Position);

        // Back through the first: it is the checkpoint again, but its flag went up the first time only.
        hero.speed = -5f;
        Steps(_world, 90); // x ≈ 0
        // LastCheckpoint changes on every entry, while OnReached is raised only on a checkpoint's
        // first one. That is why the counts stay at one each after the walk back.
        Assert.Same(first, hero.LastCheckpoint);
        Assert.Equal((1, 1), (firstReached, secondReached));
        Assert.True(first.IsReached && second.IsReached);
    }

    [Fact]
    public void A_fall_through_resetter_lets_a_standing_hero_drop_and_then_the_platform_holds_again()
    {
        TiledFloor(-5, 10, _stone);
        var platform = OneWay(new Vector2(0f, 2f), 4f);
        var hero = Hero(new Vector2(0f, 2.2f));
        Steps(_world, 10);
        Assert.True(hero.Transform.Position.Y > 2f, "stands on the platform");

        var resetter = platform.SceneObject.AddComponent<FallThroughResetter>();
        // The fall is timed from this call. The platform stops holding the hero for 0.5 s, after
        // which the resetter removes itself from the platform.
        resetter.StartFall(platform);
        Steps(_world, 20); // 0.4 s
        Assert.True(hero.Transform.Position.Y < 0.1f, $"dropped to the floor, at {hero.Transform.Position.Y}");
        Assert.True(resetter.IsAlive);

        // 20 + 6 steps make 0.52 s, just past the end of the fall; at 0.4 s the resetter was still
        // there.
        Steps(_world, 6); // past 0.5 s
        Assert.False(resetter.IsAlive);
        Assert.Null(platform.GetComponent<FallThroughResetter>());
        // The first hero already lies on the floor, so a second one dropped from above is needed
        // to show that the platform is solid again.
        var late = Hero(new Vector2(1f, 3f));
        Steps(_world, 30);
        Assert.True(late.Transform.Position.Y > 2f, $"a later fall lands on the platform, at {late.Transform.Position.Y}");
    }

    /// <summary>
    /// The columns are: holds both keys, door consumes them, door opens, Gold is still held
    /// afterwards. In the first row the hero holds Gold alone, so one of two required items is not
    /// enough, and the refused attempt takes nothing.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, true, false)]
    public void A_door_opens_for_a_hero_holding_its_keys(bool holdsKeys, bool consume, bool opens, bool keysLeft)
    {
        TiledFloor(-2, 20, _stone);
        var doorObject = Block("door", new Vector2(4f, 1f), new Vector2(2f, 2f), trigger: true);
        var panel = SceneObject.Create("panel", doorObject.Transform);
        var door = doorObject.AddComponent<Door>();
        // Opening deactivates this object, so its active state is the opposite of the door's.
        door.blockingObject = panel;
        door.consumeItems = consume;
        door.requirement.inventoryItems = new[] { "Gold", "Silver" };
        int refused = 0, opened = 0;
        door.requirement.OnDoesNotHaveItem.AddListener(() => refused++);
        door.OnOpened.AddListener(() => opened++);
        var hero = Hero(new Vector2(0f, 0.02f));
        if (holdsKeys) hero.Items.UnionWith(new[] { "Gold", "Silver" });
        else hero.Items.Add("Gold");
        hero.speed = 5f;

        // 40 steps at 5 units/s cover 4 units, and the door's area starts at x 3, so the hero ends
        // inside it.
        Steps(_world, 40);

        Assert.Equal(opens, door.IsOpen);
        Assert.Equal(!opens, panel.ActiveSelf);
        Assert.Equal(opens ? 1 : 0, opened);
        // The hero spends several steps in the area, but a refusal is counted once, on entry and
        // not per step.
        Assert.Equal(opens ? 0 : 1, refused);
        Assert.Equal(keysLeft, hero.Items.Contains("Gold"));
    }

    [Fact]
    public void A_shot_flying_from_the_hero_takes_no_key_or_heart_and_opens_no_door_or_checkpoint()
    {
        TiledFloor(-2, 30, _stone);
        var key = Block("key", new Vector2(3f, 1f), new Vector2(0.5f, 0.5f), trigger: true).AddComponent<KeyItem>();
        key.inventoryKey = "Gold";
        var heart = Block("heart", new Vector2(5f, 1f), new Vector2(0.5f, 0.5f), trigger: true).AddComponent<HealthPickup>();
        var checkpoint = Block("flag", new Vector2(7f, 1f), new Vector2(1f, 2f), trigger: true).AddComponent<Checkpoint>();
        var doorObject = Block("door", new Vector2(9f, 1f), new Vector2(2f, 2f), trigger: true);
        var door = doorObject.AddComponent<Door>();
        door.blockingObject = SceneObject.Create("panel", doorObject.Transform);
        door.requirement.inventoryItems = new[] { "Silver" };
        var hero = Hero(new Vector2(0f, 0.02f));
        // Each piece is set up so that it would react to the hero itself: the door's key is held,
        // and health will be below its maximum. A reaction could therefore only come from
        // mistaking the shot for its owner.
        hero.Items.Add("Silver");
        var health = hero.SceneObject.AddComponent<HealthComponent>();
        health.startingHealth = 5;
        // The hero's shots live in a pool under it, so a lookup through parents reaches the hero's inventory.
        var shot = SceneObject.Create("shot", hero.Transform);
        shot.Transform.Position = new Vector3(0.5f, 1f, 0f);
        var body = shot.AddComponent<RigidBody2D>();
        // A kinematic body is not pulled down by gravity, so the shot keeps to y 1 and crosses
        // each area on its way.
        body.bodyType = BodyType2D.Kinematic;
        shot.AddComponent<CircleCollider2D>().isTrigger = true;
        Steps(_world, 2);
        // This comes after the first steps because starting up fills health from startingHealth,
        // which would hide the lowered value.
        health.SetHealth(2);
        body.velocity = new Vector2(16f, 0f);

        // 45 steps last 0.9 s, and 16 units/s carries the shot 14.4 units from x 0.5 to about
        // 14.9.
        Steps(_world, 45); // past the door at x 9

        Assert.True(shot.Transform.Position.X > 10f);
        Assert.True(key.SceneObject.ActiveSelf);
        Assert.DoesNotContain("Gold", hero.Items);
        Assert.True(heart.SceneObject.ActiveSelf);
        Assert.Equal(2, health.CurrentHealth);
        Assert.Null(hero.LastCheckpoint);
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void A_key_item_goes_into_the_inventory_it_touches_and_the_key_display_lights_its_icon()
    {
        TiledFloor(-2, 20, _stone);
        var hero = Hero(new Vector2(0f, 0.02f));
        var hud = SceneObject.Create("hud");
        hud.AddComponent<Arcade.Engine.UI.Canvas>();
        var display = hud.AddComponent<KeyDisplay>();
        display.keyNames = new[] { "Gold", "Silver" };
        display.inventory = hero;
        display.Enabled = false;
        display.Enabled = true; // follows the inventory from its next enabling
        var key = Block("key", new Vector2(3f, 0.5f), new Vector2(0.5f, 0.5f), trigger: true).AddComponent<KeyItem>();
        key.inventoryKey = "Gold";
        int taken = 0;
        key.OnTaken.AddListener(() => taken++);
        Steps(_world, 2);
        Assert.Same(display, KeyDisplay.Instance);
        // Checked before the hero moves, so the later change to held can be put down to the
        // pickup.
        Assert.False(display.IsShownHeld("Gold"));

        hero.speed = 5f;
        Steps(_world, 40);

        Assert.Contains("Gold", hero.Items);
        Assert.Equal(1, taken);
        // A taken key is deactivated and not destroyed, so its object can still be asked for its
        // state here.
        Assert.False(key.SceneObject.ActiveSelf);
        Assert.True(display.IsShownHeld("Gold"));
        Assert.False(display.IsShownHeld("Silver"));
        // Icons follow the order of keyNames: index 0 is Gold and index 1 is Silver.
        Assert.Equal(display.heldColor, display.Icons[0].color);
        Assert.Equal(display.missingColor, display.Icons[1].color);
    }

    [Fact]
    public void A_grounded_crate_moves_when_pushed_with_its_loop_sound_and_an_airborne_one_reports_it()
    {
        TiledFloor(-5, 20, _stone);
        var crate = Block("crate", new Vector2(2f, 0.5f), Vector2.One);
        var body = crate.AddComponent<RigidBody2D>();
        // Without this, pushing could tip the crate over and change which side rests on the floor.
        body.freezeRotation = true;
        var loop = crate.AddComponent<Arcade.Engine.Audio.AudioSource>();
        // The source must be silent before the push, or the playing checks below would pass
        // without the crate moving.
        loop.playOnCreation = false;
        loop.clip = Arcade.Engine.Audio.AudioClip.Silent("scrape", 0.3f);
        var pushable = crate.AddComponent<PushableObject>();
        pushable.loopPushingAudioSource = loop;
        var falling = Block("falling", new Vector2(-3f, 4f), Vector2.One);
        falling.AddComponent<RigidBody2D>();
        var fallingPushable = falling.AddComponent<PushableObject>();
        Steps(_world, 10);
        Assert.True(pushable.Grounded);
        Assert.False(fallingPushable.Grounded);

        // Each step gets its own push of 2 * 0.02 = 0.04 units, so 25 steps ask for 1 unit, from x
        // 2 to x 3. The sound is allowed to start one step late.
        for (int i = 0; i < 25; i++)
        {
            pushable.Move(new Vector2(2f * Dt, -0.01f));
            Steps(_world, 1);
            Assert.True(loop.IsPlaying || i == 0, $"loop plays while pushed (step {i})");
        }
        Assert.InRange(crate.Transform.Position.X, 2.7f, 3.05f); // friction holds a dynamic crate back a little
        Assert.True(pushable.Grounded);
        // A push counts only for its own moment: a few steps without Move are enough to stop the
        // loop.
        Steps(_world, 3);
        Assert.False(loop.IsPlaying);
        Steps(_world, 60);
        Assert.True(fallingPushable.Grounded);
    }

    [Fact]
    public void A_moving_platform_carries_the_hero_standing_on_it_and_turns_at_its_last_node()
    {
        var platform = Block("lift", new Vector2(0f, 1f), new Vector2(3f, 0.5f));
        var body = platform.AddComponent<RigidBody2D>();
        body.bodyType = BodyType2D.Kinematic;
        var lift = platform.AddComponent<MovingPlatform>();
        // Nodes are offsets from the platform's own position, so it travels between x 0 and x 4.
        lift.localNodes = new[] { Vector2.Zero, new Vector2(4f, 0f) };
        lift.speed = 2f;
        lift.isMovingAtStart = false;
        var hero = Hero(new Vector2(0f, 1.3f));
        // The hero settles on the lift before it moves, and startX is read after that, so the
        // later difference measures only the ride.
        Steps(_world, 10);
        float startX = hero.Transform.Position.X;

        lift.StartMoving();
        Steps(_world, 50); // 1 s at 2 units/s

        Assert.InRange(platform.Transform.Position.X, 1.9f, 2.1f);
        Assert.InRange(hero.Transform.Position.X - startX, 1.8f, 2.2f);
        Assert.True(hero.Motor.IsGrounded);
        // 125 steps make 2.5 s, or 5 units of travel: 4 out to the last node and 1 back, which
        // gives x 3. The node last reached is still index 1.
        Steps(_world, 75); // reaches x = 4 after 2 s, then heads back
        Assert.Equal(1, lift.CurrentNode);
        Assert.InRange(platform.Transform.Position.X, 2.8f, 3.2f);
    }

    [Fact]
    public void The_collider_lookup_answers_tiles_one_way_effectors_and_surface_markers()
    {
        var grass = new Tile("grass", null);
        var map = TiledFloor(0, 4, _stone);
        // Cell 2 of the floor covers x 2 to 3, so a probe at x 2.5 meets grass and one at x 1.5
        // meets stone.
        map.SetTile(2, 0, grass);
        var platform = OneWay(new Vector2(10f, 2f), 2f);
        var crate = Block("crate", new Vector2(20f, 0.5f), Vector2.One);
        var metal = new Tile("metal", null);
        crate.AddComponent<SurfaceMarker>().tile = metal;
        var plain = Block("plain", new Vector2(30f, 0.5f), Vector2.One);
        Steps(_world, 1);
        var lookup = ColliderLookup.Instance;
        var floorCollider = map.GetComponent<TilemapCollider2D>()!;

        Assert.Same(grass, lookup.FindTileForOverride(floorCollider, new Vector2(2.5f, 0.2f), -Vector2.UnitY));
        Assert.Same(_stone, lookup.FindTileForOverride(floorCollider, new Vector2(1.5f, 0.2f), -Vector2.UnitY));
        Assert.Null(lookup.FindTileForOverride(floorCollider, new Vector2(2.5f, 0.5f), -Vector2.UnitY)); // 0.4 down is still air
        // This collider's own object has no Tilemap, so the lookup has to go through the
        // collider's tilemap field to find the tile.
        var levelCollider = SceneObject.Create("Solid", map.Transform).AddComponent<TilemapCollider2D>(); // as levels build them
        levelCollider.tilemap = map;
        Assert.Same(grass, lookup.FindTileForOverride(levelCollider, new Vector2(2.5f, 0.2f), -Vector2.UnitY));
        Assert.Same(metal, lookup.FindTileForOverride(crate.GetComponent<BoxCollider2D>()!, new Vector2(20f, 1f), -Vector2.UnitY));
        // A collider with neither a tilemap nor a marker has no tile to report, and the answer is
        // null.
        Assert.Null(lookup.FindTileForOverride(plain.GetComponent<BoxCollider2D>()!, new Vector2(30f, 1f), -Vector2.UnitY));
        Assert.Same(platform, lookup.GetPlatformEffector(platform.GetComponent<BoxCollider2D>()!));
        Assert.True(lookup.HasPlatformEffector(platform.GetComponent<BoxCollider2D>()!));
        Assert.False(lookup.HasPlatformEffector(floorCollider));
        Assert.Same(lookup, ColliderLookup.Instance);
    }

    [Fact]
    public void The_teleporter_moves_a_body_at_once_and_a_trigger_teleporter_sends_only_its_tag()
    {
        TiledFloor(-2, 40, _stone);
        var hero = Hero(new Vector2(0f, 0.02f));
        ObjectTeleporter.Teleport(hero.SceneObject, new Vector3(10f, 0.02f, 0f));
        // Read before any step: the body itself has moved already, and not just the transform that
        // physics would later overwrite or follow.
        Assert.Equal(10f, hero.GetComponent<RigidBody2D>()!.Position.X);
        Steps(_world, 2);
        Assert.InRange(hero.Transform.Position.X, 9.99f, 10.01f);

        var destination = SceneObject.Create("exit");
        destination.Transform.Position = new Vector3(30f, 0.02f, 0f);
        // The pad covers x 11.5 to 12.5, and both characters walk 3 units, from x 10 and x 11, so
        // each one enters it.
        var pad = Block("pad", new Vector2(12f, 1f), new Vector2(1f, 2f), trigger: true).AddComponent<ObjectTeleporter>();
        pad.destination = destination.Transform;
        var stranger = Hero(new Vector2(11f, 0.02f));
        // The hero keeps the tag the pad accepts; the stranger loses it, walks through and ends
        // near x 14.
        stranger.SceneObject.Tag = "Untagged";
        hero.speed = stranger.speed = 5f;
        Steps(_world, 30);

        Assert.True(hero.Transform.Position.X > 29f, $"hero sent on, at {hero.Transform.Position.X}");
        Assert.InRange(stranger.Transform.Position.X, 12f, 15f);

        var walker = Character(new Vector2(20f, 0.02f));
        Steps(_world, 2);
        // This queues a move of 1 unit that the next step would carry out. Had the teleport kept
        // it, the walker would end at x 26 and not 25.
        walker.Move(new Vector2(1f, 0f));
        ObjectTeleporter.Teleport(walker.SceneObject, new Vector3(25f, 0.02f, 0f));
        Steps(_world, 1);
        Assert.InRange(walker.Position.X, 24.99f, 25.01f); // the pending move was dropped
    }

    /// <summary>
    /// The values are angle, x scale, x position, the world box as min then max, and the expected
    /// local box in the same order. In the last row world x -1 becomes 0.5 and x 1 becomes -0.5
    /// when divided by -2, so the ends must be swapped back into order.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 1f, -1f, 3f, 1f, -1f, -1f, 1f, 1f)]       // plain offset: the box moves by −position
    [InlineData(90f, 1f, 0f, -1f, -2f, 1f, 2f, -2f, -1f, 2f, 1f)]     // turned a quarter: x and y swap
    [InlineData(0f, -2f, 0f, -1f, -1f, 1f, 1f, -0.5f, -1f, 0.5f, 1f)] // mirrored and scaled: still min ≤ max
    public void The_bounds_converter_gives_the_local_box_enclosing_a_world_box(float angle, float scaleX, float posX,
        float worldMinX, float worldMinY, float worldMaxX, float worldMaxY, float minX, float minY, float maxX, float maxY)
    {
        var o = SceneObject.Create("enemy");
        o.Transform.Position = new Vector3(posX, 0f, 0f);
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        o.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        var converter = new TransformBoundsConverter(o.Transform);

        var local = converter.ConvertBounds(new Bounds2D(new Vector2(worldMinX, worldMinY), new Vector2(worldMaxX, worldMaxY)));

        // The last argument is the number of decimal places compared, which absorbs the rounding
        // error of the rotation.
        Assert.Equal(minX, local.Min.X, 3);
        Assert.Equal(minY, local.Min.Y, 3);
        Assert.Equal(maxX, local.Max.X, 3);
        Assert.Equal(maxY, local.Max.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_transition_point_needing_a_key_fades_out_saves_loads_its_scene_and_fades_in(bool holdsKey)
    {
        string save = Path.Combine(Path.GetTempPath(), "arcade-transition-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            PersistentDataRegistry.Instance.SaveFilePath = save;
            int refused = 0;
            // The scene's builder fills this in when the scene is loaded, so it may be used only
            // after the load and the steps that follow it.
            Walker? hero = null;
            _world.Scenes.SetBuildList(new[]
            {
                new SceneEntry("One", (_, _) =>
                {
                    TiledFloor(-2, 20, _stone);
                    hero = Hero(new Vector2(0f, 0.02f));
                    var point = Block("exit", new Vector2(4f, 1f), new Vector2(1f, 2f), trigger: true).AddComponent<TransitionPoint>();
                    point.newSceneName = "Two";
                    point.requiresInventoryCheck = true;
                    point.inventoryCheck.inventoryItems = new[] { "Gold" };
                    point.inventoryCheck.OnDoesNotHaveItem.AddListener(() => refused++);
                    // Gives the save something to write: the tag of this component is searched for
                    // in the file further down.
                    var keeper = SceneObject.Create("keeper").AddComponent<KeptCount>();
                    keeper.value = 6;
                    PersistentDataRegistry.Instance.Register(keeper);
                }),
                new SceneEntry("Two", (_, _) => SceneObject.Create("second level")),
            });
            _world.Scenes.Load("One");
            Steps(_world, 2);
            if (holdsKey) hero!.Items.Add("Gold");
            hero!.speed = 5f;

            Steps(_world, 40); // reaches the point at about 0.7 s
            // Without the key the hero walks on through the point. The scene stays, no fade
            // starts, and the refusal is counted once in the whole run.
            if (!holdsKey)
            {
                Steps(_world, 100);
                Assert.Equal("One", _world.Scenes.Active!.Name);
                Assert.Equal(1, refused);
                Assert.False(ScreenFader.IsFading);
                return;
            }
            Assert.True(ScreenFader.IsFading);
            Assert.Equal("Loading", ScreenFader.Instance.ShownScreen!.Name);
            // At 0.8 s the fade-out has only just begun, and the old scene must stay active until
            // the screen is covered.
            Assert.Equal("One", _world.Scenes.Active!.Name);

            // This is 1.8 s into the walk. The fade that began at about 0.7 s has ended, the save
            // and the load are done, and the fade-in is under way.
            Steps(_world, 50); // the fade-out's second ends
            Assert.Equal("Two", _world.Scenes.Active!.Name);
            Assert.True(File.Exists(save));
            Assert.Contains("\"keeper\"", File.ReadAllText(save), StringComparison.Ordinal);
            Assert.True(ScreenFader.IsFading, "fading in over the new scene");

            Steps(_world, 60);
            Assert.False(ScreenFader.IsFading);
            Assert.Equal(0f, ScreenFader.Instance.Alpha);
        }
        finally
        {
            // Runs also when an assertion fails. File.Delete accepts a file that does not exist,
            // as in the refused case, where nothing was saved.
            File.Delete(save);
        }
    }

    /// <summary>
    /// A minimal persisted component: one number stored under the tag "keeper".
    /// </summary>
    private sealed class KeptCount : Component, IDataPersister
    {
        private readonly DataSettings _settings = new() { dataTag = "keeper" };
        public int value;

        /// <summary>
        /// Returns the one settings object that SetDataSettings changes in place, so a caller
        /// holding it sees later changes.
        /// </summary>
        public DataSettings GetDataSettings() => _settings;

        public void SetDataSettings(string dataTag, PersistenceType persistenceType) => (_settings.dataTag, _settings.persistenceType) = (dataTag, persistenceType);

        public DataRecord SaveData() => new DataRecord<int>(value);

        /// <summary>
        /// The cast needs the same record type that SaveData creates; another type would throw an
        /// InvalidCastException, so the two must change together.
        /// </summary>
        public void LoadData(DataRecord data) => value = ((DataRecord<int>)data).value;
    }

    [Fact]
    public void Spikes_hurt_whoever_walks_into_them_with_a_force_respawn_hit()
    {
        TiledFloor(-2, 20, _stone);
        var spikes = Block("spikes", new Vector2(4f, 0.25f), new Vector2(1f, 0.5f), trigger: true).AddComponent<HazardZone>();
        spikes.damage = 2;
        var hero = Hero(new Vector2(0f, 0.02f));
        var health = hero.SceneObject.AddComponent<HealthComponent>();
        health.startingHealth = 5;
        var hits = new List<(DamageDealer Dealer, HealthComponent Health)>();
        health.OnTakeDamage.AddListener((d, h) =>
        {
            hits.Add((d, h));
            // The hero stays in the spikes for several steps. Invulnerability from the first hit
            // on keeps the later ones out, which leaves one entry and 5 - 2 = 3 health.
            h.EnableInvulnerability(); // as the hero does when hurt
        });
        Steps(_world, 2);
        hero.speed = 5f;

        Steps(_world, 40);

        var (dealer, hurt) = Assert.Single(hits);
        // The dealer passed to the listener is the zone's own, so handlers can read its settings,
        // such as forceRespawn, from the hit.
        Assert.Same(spikes.Dealer, dealer);
        Assert.True(dealer.forceRespawn);
        Assert.Same(health, hurt);
        Assert.Equal(3, health.CurrentHealth);
    }

    /// <summary>
    /// The columns are health before, health after, and whether the heart is left in the level. The
    /// maximum is the starting health of 5, so in the second row there is nothing to heal.
    /// </summary>
    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(5, 5, true)]   // full health: the heart stays for later
    public void A_health_pickup_heals_a_hurt_hero_and_stays_for_a_healthy_one(int before, int after, bool stays)
    {
        TiledFloor(-2, 20, _stone);
        var heart = Block("heart", new Vector2(3f, 0.5f), new Vector2(0.5f, 0.5f), trigger: true).AddComponent<HealthPickup>();
        int given = 0;
        heart.OnGivingHealth.AddListener(() => given++);
        var hero = Hero(new Vector2(0f, 0.02f));
        var health = hero.SceneObject.AddComponent<HealthComponent>();
        health.startingHealth = 5;
        Steps(_world, 2);
        // Set once the component has started, since starting gives it the full 5.
        health.SetHealth(before);
        hero.speed = 5f;

        Steps(_world, 40);

        Assert.Equal(after, health.CurrentHealth);
        Assert.Equal(stays, heart.SceneObject.ActiveSelf);
        // OnGivingHealth belongs to an actual heal: touching the heart at full health raises
        // nothing.
        Assert.Equal(stays ? 0 : 1, given);
    }

    [Fact]
    public void A_door_opened_with_used_up_keys_is_still_open_when_the_player_comes_back()
    {
        int openedEvents = 0;
        _world.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Hall", (_, _) =>
            {
                var o = SceneObject.Create("door");
                var panel = SceneObject.Create("panel", o.Transform);
                var door = o.AddComponent<Door>();
                door.blockingObject = panel;
                door.consumeItems = true;
                door.requirement.inventoryItems = new[] { "Gold" };
                // The tag ties the new door to the state its predecessor stored, and ReadWrite
                // lets it both store and restore.
                door.SetDataSettings("hall door", PersistenceType.ReadWrite);
                door.OnOpened.AddListener(() => openedEvents++);
            }),
            new SceneEntry("Cellar", (_, _) => SceneObject.Create("cellar")),
        });
        _world.Scenes.Load("Hall");
        Steps(_world, 1);
        // Placed far from the door, so the explicit TryOpen below is the only attempt to open it.
        var keys = Hero(new Vector2(50f, 50f));
        keys.Items.Add("Gold");
        Assert.True(Find.Component<Door>()!.TryOpen(keys));
        Assert.Empty(keys.Items);

        _world.Scenes.Load("Cellar");
        Steps(_world, 1);
        _world.Scenes.Load("Hall");
        Steps(_world, 2);

        var again = Find.Component<Door>()!;
        Assert.True(again.IsOpen);
        Assert.False(again.blockingObject!.ActiveSelf);
        // The new door has the listener too, so a count of 1 shows that restoring the open state
        // does not announce it as a fresh opening.
        Assert.Equal(1, openedEvents);
    }

    [Fact]
    public void The_collider_lookup_reads_the_tilemap_a_level_collider_is_built_from_and_answers_mirrored_tiles_as_their_original()
    {
        // As levels from map files are laid out: the drawn tilemap on the layer's object, its solid and one-way
        // cells as colliders on children that name it.
        var sand = new Tile("sand", null);
        var plank = new Tile("plank", null, solid: false) { OneWay = true };
        var layer = SceneObject.Create("Ground");
        var map = layer.AddComponent<Tilemap>();
        // The array holds width times height cells, 4 * 3 = 12. With the layer at the origin, cell
        // (x, y) covers x to x + 1 and y to y + 1.
        map.width = 4;
        map.height = 3;
        map.tiles = new Tile?[12];
        map.SetTile(0, 0, sand);
        map.SetTile(1, 0, sand.Flipped(true, false, false));
        map.SetTile(2, 2, plank);
        var solid = SceneObject.Create("Solid", layer.Transform).AddComponent<TilemapCollider2D>();
        solid.tilemap = map;
        // Each child collider takes just its own kind of cell from the shared map, so the solid
        // sand and the one-way plank belong to different colliders.
        solid.cells = TilemapColliderCells.Solid;
        var oneWay = SceneObject.Create("OneWay", layer.Transform);
        var oneWayCollider = oneWay.AddComponent<TilemapCollider2D>();
        oneWayCollider.tilemap = map;
        oneWayCollider.cells = TilemapColliderCells.OneWay;
        var effector = oneWay.AddComponent<OneWayPlatform2D>();
        Steps(_world, 1);
        var lookup = ColliderLookup.Instance;

        Assert.Same(sand, lookup.FindTileForOverride(solid, new Vector2(0.5f, 1.2f), -Vector2.UnitY));
        // Cell 1 holds a mirrored copy, but the lookup returns the very tile it was made from, so
        // lists of tiles need no mirrored entries.
        Assert.Same(sand, lookup.FindTileForOverride(solid, new Vector2(1.5f, 1.2f), -Vector2.UnitY));
        // The plank fills y 2 to 3, so the probe starts at 3.1, just above its top.
        Assert.Same(plank, lookup.FindTileForOverride(oneWayCollider, new Vector2(2.5f, 3.1f), -Vector2.UnitY));
        Assert.Same(effector, lookup.GetPlatformEffector(oneWayCollider));

        var feet = SceneObject.Create("feet").AddComponent<RandomAudioPlayer>();
        feet.clips = new[] { Arcade.Engine.Audio.AudioClip.Silent("plain", 0.05f) };
        feet.overrides = new[] { new TileClipOverride { tiles = new[] { sand }, clips = new[] { Arcade.Engine.Audio.AudioClip.Silent("crunch", 0.05f) } } };
        // The sound player treats a mirrored tile the same way: the override lists plain sand, yet
        // the mirrored one picks "crunch" and not the default clip.
        Assert.Equal("crunch", feet.PlayRandomSound(sand.Flipped(true, false, false))!.Name);

        // Scene files name surfaces: a marker's surface and an override's surface list meet by name.
        var crate = Block("crate", new Vector2(20f, 0.5f), Vector2.One);
        crate.AddComponent<SurfaceMarker>().surface = "wood";
        feet.overrides = new[] { new TileClipOverride { surfaces = new[] { "wood" }, clips = new[] { Arcade.Engine.Audio.AudioClip.Silent("knock", 0.05f) } } };
        // The marker has only a surface name and no tile, yet the lookup returns a tile carrying
        // that name, so callers handle both kinds of marker alike.
        var woodTile = lookup.FindTileForOverride(crate.GetComponent<BoxCollider2D>()!, new Vector2(20f, 1f), -Vector2.UnitY);
        Assert.Equal("wood", woodTile!.Surface);
        Assert.Equal("knock", feet.PlayRandomSound(woodTile)!.Name);
    }
}
