/*
 * Tests a lever-like trigger area that answers the interact button, with and without a required
 * inventory item. One scenario runs for each case: the hero presses outside the area, is
 * teleported in and presses again, then is teleported out and presses once more. Counters on the
 * trigger's events show which presses were accepted, refused or ignored.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Kits.Platformer.Input;
using Arcade.Kits.Platformer.LevelPieces;
using static Arcade.Kits.Tests.Platformer.TestLevel;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Kits.Tests.Platformer;

public sealed class InteractionTriggerTests : IDisposable
{
    private readonly World _world = new();
    private readonly Arcade.Engine.Rendering.Tile _stone = new("stone", null);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The key is held for one step and released for another, so each call is one complete press
    /// and the next call starts from a released key.
    /// </summary>
    private static void Press(World world)
    {
        GameInput.System.Feed.KeyDown(KeyCode.E);
        Steps(world, 1);
        GameInput.System.Feed.KeyUp(KeyCode.E);
        Steps(world, 1);
    }

    [Theory]
    [InlineData(false, false, 1)]  // no check needed
    [InlineData(true, false, 0)]   // locked: the key is missing
    [InlineData(true, true, 1)]
    public void The_interact_button_inside_the_area_raises_the_event_once_per_press_and_outside_never(bool needsKey, bool holdsKey, int raised)
    {
        TiledFloor(-2, 20, _stone);
        SceneObject.Create("input").AddComponent<PlayerInput>();
        // The area covers x 5 to 7, so the hero's stops at x 0 and x 15 are outside and x 6 is
        // inside.
        var lever = Block("lever", new Vector2(6f, 1f), new Vector2(2f, 2f), trigger: true).AddComponent<InteractionTrigger>();
        lever.requiresInventoryCheck = needsKey;
        lever.inventoryCheck.inventoryItems = new[] { "Gold" };
        int interacted = 0, entered = 0, left = 0, locked = 0;
        lever.OnInteract.AddListener(() => interacted++);
        lever.OnEnter.AddListener(() => entered++);
        lever.OnExit.AddListener(() => left++);
        lever.inventoryCheck.OnDoesNotHaveItem.AddListener(() => locked++);
        var hero = Hero(new Vector2(0f, 0.02f));
        if (holdsKey) hero.Items.Add("Gold");
        Steps(_world, 2);

        Press(_world); // outside
        Assert.Equal(0, interacted);

        ObjectTeleporter.Teleport(hero.SceneObject, new Vector3(6f, 0.02f, 0f));
        // The trigger learns of the hero's arrival through physics, so the world has to step
        // before IsOccupied is read.
        Steps(_world, 2);
        Assert.True(lever.IsOccupied);
        Press(_world);
        Steps(_world, 5); // holding nothing: no repeat
        Assert.Equal(raised, interacted);
        // A refused press raises the missing-item event once instead of OnInteract.
        Assert.Equal(needsKey && !holdsKey ? 1 : 0, locked);

        ObjectTeleporter.Teleport(hero.SceneObject, new Vector3(15f, 0.02f, 0f));
        Steps(_world, 2);
        Press(_world);
        Assert.Equal(raised, interacted);
        // Entering and leaving are counted in all cases, including the one where the key is
        // missing: the inventory check guards only the interaction.
        Assert.Equal((1, 1), (entered, left));
    }
}
