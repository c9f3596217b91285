using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Audio;
using Arcade.Engine.Content;
using Arcade.Engine.Input;
using Arcade.Engine.Physics2D;
using Arcade.Engine.Rendering;
using Arcade.Game.Art;
using Arcade.Game.Platformer.Hero;

namespace Arcade.Bench;

/// <summary>The shipped hero on a long floor, running to and fro and jumping every 0.6 s through its real animation
/// controller, one physics step per frame.</summary>
internal sealed class HeroRun : IDisposable
{
    private const float Step = 0.02f;
    private readonly World _world;
    private int _frame;

    public HeroRun()
    {
        ComponentTypes.Register(typeof(PlayerCharacter).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        AssetRegistry.Shared.Add(new AnimationControllerResolver());
        AnimationControllerLibrary.SpriteResolver ??= name =>
            ArtLibrary.Shared.Knows("recipe", name, typeof(Sprite)) ? (Sprite)ArtLibrary.Shared.Resolve("recipe", name, typeof(Sprite)) : null;
        var library = new ContentLibrary(ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder"));
        _world = new World(new WorldOptions { Seed = 3 });
        library.RegisterWith(_world);
        // The headless sound backend keeps a log of what played for tests; a short one fills during the warm-up, so
        // the figures are the hero's and not the log's growth.
        if (AudioSystem.Of(_world).Backend is HeadlessAudioBackend log) log.Capacity = 64;
        var floor = SceneObject.Create("floor");
        floor.AddComponent<TilemapCollider2D>().SetCells(200, 1, (_, _) => true, new Vector2(-100f, -1f));
        SceneObject.Spawn(Templates.Find("Platformer/Hero")!, new Vector3(0f, 0.01f, 0f), Quaternion.Identity);
        GameInput.System.Feed.KeyDown(KeyCode.D);
        for (int i = 0; i < 300; i++) Frame(); // pools made, routines and lists grown
    }

    /// <summary>One frame: turns every 3 s, presses jump every 0.6 s.</summary>
    public void Frame()
    {
        var feed = GameInput.System.Feed;
        int f = _frame++;
        if (f % 300 == 0) { feed.KeyUp(KeyCode.A); feed.KeyDown(KeyCode.D); }
        if (f % 300 == 150) { feed.KeyUp(KeyCode.D); feed.KeyDown(KeyCode.A); }
        if (f % 30 == 0) feed.KeyDown(KeyCode.Space);
        if (f % 30 == 12) feed.KeyUp(KeyCode.Space);
        _world.Step(Step);
    }

    public void Dispose() => _world.Dispose();
}
