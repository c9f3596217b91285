/*
 * Registers the game and platformer kit component types, art and animation resolvers, then builds
 * worlds on the shipped content folder for tests. Open calls Library, so one call gives a test a
 * running scene. The registrations go into shared static state, while each call makes a new
 * ContentLibrary and World.
 */
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;
using Arcade.Game.Art;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Platformer.LevelPieces;

/// <summary>The shipped content folder set up as the program sets it up, and worlds opened on its scenes.</summary>
internal static class PlatformerContent
{
    public const float Step = 0.02f;

    private static readonly AnimationControllerResolver Controllers = new();

    public static ContentLibrary Library()
    {
        ComponentTypes.Register(typeof(Done_GameController).Assembly);
        ComponentTypes.Register(typeof(Arcade.Kits.Platformer.Items.Door).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        // Removing the shared resolver before adding it keeps repeated calls from listing it
        // twice.
        AssetRegistry.Shared.Remove(Controllers);
        AssetRegistry.Shared.Add(Controllers);
        // Set only when still null, so an existing resolver stays; an unknown recipe name gives
        // null.
        AnimationControllerLibrary.SpriteResolver ??= name =>
            ArtLibrary.Shared.Knows("recipe", name, typeof(Sprite)) ? (Sprite)ArtLibrary.Shared.Resolve("recipe", name, typeof(Sprite)) : null;
        string dir = ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        return new ContentLibrary(dir);
    }

    /// <summary>A world on the shipped build list, with <paramref name="scene"/> loaded and started.</summary>
    public static World Open(string scene, Action<World>? before = null)
    {
        var world = new World(new WorldOptions { Seed = 99 });
        Library().RegisterWith(world);
        // Runs before the scene loads, so a save path set here is in place when scene objects
        // start.
        before?.Invoke(world);
        world.Scenes.Load(scene);
        world.Step(Step);
        world.Step(Step);
        Assert.Equal(scene, world.Scenes.Active?.Name);
        return world;
    }

    public static void Steps(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(Step);
    }

    public static void AssertNoErrors(World world)
    {
        // Distinct comes before Take, so one repeated error fills only one of the ten places.
        var errors = world.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).Distinct().Take(10).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
