/*
 * Checks the hero's key inventory, the checker that tests for keys, and the HUD rows that show
 * hearts, keys and bindings. The inventory tests use a bare InventoryController whose events write
 * to a text log, so one comparison covers which events ran, in what order and whether the key was
 * held at that moment. The HUD tests spawn the full hero and find its widgets among its children.
 * Those widgets are built and laid out over the first steps, so the rig is stepped before icons or
 * bounds are read.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Input;
using Arcade.Engine.UI;
using Arcade.Game.Platformer.Hero;
using Arcade.Game.Platformer.Hud;
using Arcade.Kits.Platformer.Combat;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.Persistence;
using Arcade.Kits.Platformer.UI;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The inventory's events, loading and checker, the heart icons and the key list.</summary>
public class InventoryAndHudTests : IDisposable
{
    /// <summary>
    /// Kept as a field so that a rig exists for the whole of a test, also where the test makes its
    /// own objects and never names it.
    /// </summary>
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Gives an event entry to the listed keys only; other keys can be held but leave nothing in
    /// the log. An entry such as "+A:True" means that OnAdd ran for A and HasItem was already true
    /// inside the listener.
    /// </summary>
    private static (InventoryController Inventory, List<string> Log) Inventory(params string[] keys)
    {
        var inventory = SceneObject.Create("inventory").AddComponent<InventoryController>();
        var log = new List<string>();
        inventory.inventoryEvents = keys.Select(k =>
        {
            var e = new InventoryEvent { key = k };
            e.OnAdd.AddListener(() => log.Add($"+{k}:{inventory.HasItem(k)}"));
            e.OnRemove.AddListener(() => log.Add($"-{k}:{inventory.HasItem(k)}"));
            return e;
        }).ToArray();
        inventory.OnInventoryLoaded += () => log.Add("loaded");
        return (inventory, log);
    }

    [Fact]
    public void Adding_and_removing_raise_each_key_s_events_once_with_the_key_held_while_they_run()
    {
        var (inv, log) = Inventory("A", "a");
        inv.AddItem("A");
        inv.AddItem("A");
        inv.RemoveItem("a");   // absent: keys differ in case
        inv.AddItem("a");
        inv.RemoveItem("A");
        inv.RemoveItem("A");
        inv.AddItem("other");  // no entry: held, nothing raised
        // A removal logs True as well, because OnRemove runs while the key is still held. The
        // second add of A, the second removal of A and the removal of the absent "a" leave no
        // entry.
        Assert.Equal(new[] { "+A:True", "+a:True", "-A:True" }, log);
        Assert.True(inv.HasItem("a") && inv.HasItem("other") && !inv.HasItem("A"));
        // Clear empties the inventory without raising OnRemove, so the log stays at three entries.
        inv.Clear();
        Assert.False(inv.HasItem("a"));
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Loading_merges_raising_add_only_for_new_keys_then_loaded_once_and_its_own_record_changes_nothing()
    {
        var (inv, log) = Inventory("A", "B");
        inv.AddItem("B");
        log.Clear();
        // B is already held, so only A raises OnAdd, and the loaded event follows after the keys
        // are in.
        inv.LoadData(new DataRecord<HashSet<string>>(new HashSet<string> { "A", "B" }));
        Assert.Equal(new[] { "+A:True", "loaded" }, log);
        log.Clear();
        var saved = inv.SaveData();
        // The saved record holds the inventory's own set, so this loads a set into itself. It must
        // not change the set while reading it, and only the loaded event is raised.
        inv.LoadData(saved);
        Assert.Equal(new[] { "loaded" }, log);
        inv.AddItem("C");
        Assert.Contains("C", ((DataRecord<HashSet<string>>)saved).value); // the record is the live set
        // A record of another type is refused with an exception and not ignored.
        Assert.Throws<ArgumentException>(() => inv.LoadData(new DataRecord<int>(3)));
    }

    /// <summary>
    /// KeysChanged is raised once for a whole load and not once per key, so its listeners run once
    /// for 5000 keys. A load that brings nothing new raises no change, but the loaded event still
    /// comes each time.
    /// </summary>
    [Fact]
    public void A_save_of_many_keys_loads_in_one_change()
    {
        var (inv, log) = Inventory("k7");
        int changes = 0;
        inv.KeysChanged += () => changes++;
        var keys = Enumerable.Range(0, 5000).Select(i => "k" + i).ToHashSet(StringComparer.Ordinal);

        inv.LoadData(new DataRecord<HashSet<string>>(keys));
        inv.LoadData(new DataRecord<HashSet<string>>(keys)); // nothing new: no change

        Assert.Equal(1, changes);
        Assert.Equal(5000, inv.Items.Count);
        Assert.Equal(new[] { "+k7:True", "loaded", "loaded" }, log);
    }

    /// <summary>
    /// Registration follows Enabled, and the data key connects a saved record to an inventory: the
    /// second one receives the Gold Key because it uses the same "hero-keys".
    /// </summary>
    [Fact]
    public void The_inventory_is_registered_while_enabled_and_carried_across_a_scene_change()
    {
        var (inv, _) = Inventory();
        inv.SetDataSettings("hero-keys", PersistenceType.ReadWrite);
        var registry = PersistentDataRegistry.Instance;
        Assert.True(registry.IsRegistered(inv));
        inv.Enabled = false;
        Assert.False(registry.IsRegistered(inv));
        inv.Enabled = true;
        inv.AddItem("Gold Key");
        registry.SaveAllData();
        var (next, _) = Inventory();
        next.SetDataSettings("hero-keys", PersistenceType.ReadWrite);
        registry.LoadAllData();
        Assert.True(next.HasItem("Gold Key"));
        Assert.Same(inv.GetDataSettings(), inv.dataSettings);
    }

    [Fact]
    public void Keys_saved_to_the_save_file_load_back_into_a_new_game_s_inventory()
    {
        // The GUID gives each run its own file, so parallel or aborted runs cannot read each
        // other's keys. The finally block removes it even when an assert throws, and File.Delete
        // accepts a file that was never written.
        string path = Path.Combine(Path.GetTempPath(), $"arcade-hero-{Guid.NewGuid():N}.json");
        try
        {
            var (inv, _) = Inventory();
            inv.SetDataSettings("Hero/Inventory", PersistenceType.ReadWrite);
            inv.AddItem("Gold Key");
            inv.AddItem("Key3");
            PersistentDataRegistry.Instance.SaveFilePath = path;
            PersistentDataRegistry.Instance.SaveAllData();

            // A second rig plays the part of a new game, so the keys have to come from the file.
            // The save path is set again on the registry that Instance returns after that.
            using var next = new HeroRig();
            var (fresh, log) = Inventory("Key3");
            fresh.SetDataSettings("Hero/Inventory", PersistenceType.ReadWrite);
            PersistentDataRegistry.Instance.SaveFilePath = path;
            PersistentDataRegistry.Instance.LoadAllData();
            Assert.True(fresh.HasItem("Gold Key") && fresh.HasItem("Key3"));
            // Gold Key was loaded too but has no event entry in this inventory, so only Key3 is
            // logged.
            Assert.Equal(new[] { "+Key3:True", "loaded" }, log);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The log shows three events for five checks: "missing" with only A held, "has" with A and B,
    /// and "has" for an empty list, which nothing can fail. A null inventory and a destroyed one
    /// both return false and raise neither event.
    /// </summary>
    [Fact]
    public void The_checker_raises_exactly_one_event_for_an_inventory_and_none_without_one()
    {
        var (inv, _) = Inventory();
        inv.AddItem("A");
        var log = new List<string>();
        var checker = new InventoryChecker { inventoryItems = new[] { "A", "B" } };
        checker.OnHasItem.AddListener(() => log.Add("has"));
        checker.OnDoesNotHaveItem.AddListener(() => log.Add("missing"));
        Assert.False(checker.CheckInventory(inv));
        inv.AddItem("B");
        Assert.True(checker.CheckInventory(inv));
        checker.inventoryItems = Array.Empty<string>();
        Assert.True(checker.CheckInventory(inv));
        Assert.False(checker.CheckInventory(null));
        SceneObject.Destroy(inv.SceneObject);
        // Lets the destruction take effect before the checker meets the inventory again.
        _rig.Step();
        Assert.False(checker.CheckInventory(inv));
        Assert.Equal(new[] { "missing", "has", "has" }, log);
    }

    [Fact]
    public void Health_3_of_5_shows_five_hearts_stepped_along_the_row_with_the_last_two_inactive()
    {
        // The health is set before the icons exist, so the row must read the current value when it
        // builds them and cannot rely on having heard the event.
        HeroRig.Floor(-10, 20);
        _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Health.SetHealth(3);
        var hearts = _rig.Hero.SceneObject.GetComponentInChildren<HealthUI>()!;
        Assert.Null(hearts.Icons);
        hearts.ChangeHitPointUI(_rig.Health); // before the icons exist: nothing
        _rig.Step(3);
        var icons = hearts.Icons!;
        Assert.Equal(5, icons.Count);
        for (int i = 0; i < 5; i++)
        {
            var rect = icons[i].GetComponent<UiRect>()!;
            // Each heart is 0.035 of the parent's width and starts 0.041 after the one before. For
            // i = 3 that is 0.123 to 0.158, with a gap of 0.006 between hearts.
            Assert.Equal(0.041f * i, rect.anchorMin.X, 4);
            Assert.Equal(0.035f + 0.041f * i, rect.anchorMax.X, 4);
            Assert.Equal(Vector2.Zero, rect.sizeDelta);
            Assert.Equal(i < 3, icons[i].GetBool("Active"));
        }
        Assert.True(icons[3].GetCurrentStateInfo(0).IsName("Inactive"));
        Assert.True(icons[0].GetCurrentStateInfo(0).IsName("Active"));

        // The health component's health-set event is bound to the row.
        _rig.Health.SetHealth(0);
        Assert.All(icons, a => Assert.False(a.GetBool("Active")));
        // 9 is more than the five hearts; the row lights the icons it has and must not index past
        // them.
        _rig.Health.SetHealth(9);
        Assert.All(icons, a => Assert.True(a.GetBool("Active")));
    }

    [Fact]
    public void A_heart_lost_and_refilled_is_drawn_as_large_as_the_others()
    {
        HeroRig.Floor(-10, 20);
        _rig.Spawn(new Vector2(0f, 0.01f));
        var hearts = _rig.Hero.SceneObject.GetComponentInChildren<HealthUI>()!;
        _rig.Step(3);
        var icons = hearts.Icons!;
        // Taken before any heart is lost, as the size to compare with after the loss animation has
        // scaled the icon down.
        var full = icons[0].Transform.LocalScale;
        _rig.Health.SetHealth(4);
        _rig.Seconds(1f); // the last heart shrinks, blinks and goes dark
        Assert.True(icons[4].GetCurrentStateInfo(0).IsName("Inactive"));
        _rig.Health.SetHealth(5); // a pickup refills it
        _rig.Seconds(0.5f);
        Assert.True(icons[4].GetCurrentStateInfo(0).IsName("Active"));
        Assert.Equal(full, icons[4].Transform.LocalScale);
    }

    /// <summary>
    /// Each row takes at least the 5 starting hearts: 1 × 5, 2 × 3 = 6 and 9 × 1. The last two
    /// overshoot, which is why the check after the loop is &lt;= 0 and not == 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5)] // worn down heart by heart
    [InlineData(2, 3)] // two hearts lost at once, then one more
    [InlineData(9, 1)] // one hit from full
    public void After_a_death_the_hero_stands_at_the_start_with_every_heart_full_and_drawn_full(int damage, int hits)
    {
        HeroRig.Floor(-30, 60);
        _rig.Spawn(new Vector2(0f, 0.01f));
        var hearts = _rig.Hero.SceneObject.GetComponentInChildren<HealthUI>()!;
        _rig.Step(3);
        var dealer = SceneObject.Create("dealer");
        dealer.Transform.Position = new Vector3(_rig.Health.Centre + new Vector2(1f, -0.3f), 0f);
        var d = dealer.AddComponent<DamageDealer>();
        d.DisableDamage();
        d.damage = damage;
        for (int i = 0; i < hits && _rig.Health.CurrentHealth > 0; i++)
        {
            // Without this the invulnerability from the previous hit would swallow the next one,
            // and the hero would not die in the given number of hits.
            _rig.Health.DisableInvulnerability();
            _rig.Health.TakeDamage(d);
            _rig.Seconds(0.15f); // quicker than a heart's loss animation
        }
        Assert.True(_rig.Health.CurrentHealth <= 0);
        // Waits for the end of the death sequence, which is when control comes back, and gives up
        // after 1000 steps. The half second after it lets the refill animations finish.
        for (int i = 0; i < 1000 && !_rig.Input.HaveControl; i++) _rig.Step();
        Assert.True(_rig.Input.HaveControl);
        _rig.Seconds(0.5f);
        Assert.Equal(0f, _rig.Feet.X, 1);
        Assert.Equal(_rig.Health.startingHealth, _rig.Health.CurrentHealth);
        var full = hearts.Icons![0].Transform.LocalScale;
        // The state, the sprite and the scale are checked separately, because a loss animation cut
        // short could leave the wrong picture or size on an icon whose state is already Active.
        foreach (var icon in hearts.Icons)
        {
            Assert.True(icon.GetCurrentStateInfo(0).IsName("Active"), "a heart is still drawn empty");
            Assert.Equal("heart_full", icon.GetComponent<UiImage>()!.sprite!.Name);
            Assert.Equal(full, icon.Transform.LocalScale);
        }
    }

    [Fact]
    public void Every_heart_and_key_slot_sits_on_a_light_plate_so_empty_ones_show_on_dark_skies()
    {
        HeroRig.Floor(-10, 20);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(3);
        var plates = new List<UiImage>();
        // Inactive children are included, so a plate that is hidden at the moment is still checked
        // for its colour.
        hero.SceneObject.GetComponentsInChildren(plates, includeInactive: true);
        plates.RemoveAll(p => !p.SceneObject.Name.EndsWith("Backing", StringComparison.Ordinal));
        Assert.NotEmpty(plates);
        Assert.All(plates, p => Assert.True(p.color.a > 0.2f && p.color.r > 0.7f, $"{p.SceneObject.Name} is not a light plate"));
        var slots = hero.SceneObject.GetComponentInChildren<HealthUI>()!.Icons!.Select(a => a.GetComponent<UiRect>()!)
            .Concat(hero.SceneObject.GetComponentInChildren<KeyDisplay>()!.Icons.Select(i => i.GetComponent<UiRect>()!)).ToList();
        Assert.NotEmpty(slots);
        foreach (var slot in slots)
        {
            var b = slot.Bounds;
            // A slot that was never laid out would have an almost empty rectangle, which could lie
            // inside a plate by chance and pass the check below.
            Assert.True(b.Width > 1f, $"{slot.SceneObject.Name} was never laid out");
            Assert.Contains(plates, p =>
            {
                var q = p.GetComponent<UiRect>()!.Bounds;
                return q.Min.X <= b.Min.X && q.Min.Y <= b.Min.Y && q.Max.X >= b.Max.X && q.Max.Y >= b.Max.Y;
            });
        }
    }

    /// <summary>
    /// Three steps are what the hero's own row is given to build its icons, so an empty row after
    /// them means that it declined to.
    /// </summary>
    [Fact]
    public void A_row_without_a_health_component_builds_nothing()
    {
        var row = SceneObject.Create("row");
        row.AddComponent<UiRect>();
        var ui = row.AddComponent<HealthUI>();
        ui.healthIconTemplate = Templates.Find("Platformer/HeartIcon");
        _rig.Step(3);
        Assert.Null(ui.Icons);
        Assert.Equal(0, row.Transform.ChildCount);
    }

    [Fact]
    public void The_key_list_names_the_bound_keys_one_line_each_and_without_a_player_input_shows_the_error()
    {
        var panel = SceneObject.Create("keys");
        // The components are added while the panel is inactive, so the text is written when
        // SetActive(true) enables them. The list is rebuilt on enabling, which is why the test
        // switches the panel off and on after each change.
        panel.SetActive(false);
        var label = panel.AddComponent<Label>();
        panel.AddComponent<InputDisplayUI>();
        panel.SetActive(true);
        Assert.Equal("## ERROR ## No PlayerInput detected", label.text);

        SceneObject.Create("input").AddComponent<PlayerInput>();
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal("A - Move Left\nD - Move Right\nW - Look Up\nS - Crouch\nSpace - Jump\nO - Fire range weapon\nK - Melee Attack\nEscape - Pause Menu\n", label.text);

        var jump = GameInput.System.Bindings.Find(PlayerInput.JumpBinding)!;
        jump.Keys.Clear();
        jump.Keys.Add(KeyCode.J);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Contains("J - Jump\n", label.text);
    }

    [Fact]
    public void The_hero_s_key_events_light_its_key_icons_and_a_level_without_a_display_is_fine()
    {
        HeroRig.Floor(-10, 20);
        var hero = _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(2);
        var display = hero.SceneObject.GetComponentInChildren<KeyDisplay>()!;
        Assert.False(display.IsShownHeld("Blue Key"));
        hero.inventoryController!.AddItem("Blue Key");
        Assert.True(display.IsShownHeld("Blue Key"));
        Assert.False(display.IsShownHeld("Gold Key"));
        hero.inventoryController.RemoveItem("Blue Key");
        Assert.False(display.IsShownHeld("Blue Key"));

        SceneObject.Destroy(display.SceneObject);
        _rig.Step();
        // Both the inventory's event and the direct call must get through without a display, and
        // the key is still stored.
        hero.inventoryController.AddItem("Gold Key"); // no display now: nothing to refresh
        hero.KeyInventoryEvent();
        Assert.True(hero.inventoryController.HasItem("Gold Key"));
    }
}
