/*
 * Measures drawing cost by running the engine's renderer and hand-written Raylib calls over
 * matching pictures in one shared window. Run owns that window and the renderer, and goes through
 * a flat field of sprites, a tiled level, the showcase scenes and an idle game level, with a fresh
 * world for each stage. Both sides of a comparison read positions and cells generated once from a
 * fixed seed, so changing the layout, camera or draw order on one side means changing the other to
 * match. LoadDrawn attaches the renderer to a world, after which stepping that world also draws
 * it; callers detach it before they call the renderer themselves.
 */
using System.Numerics;
using Arcade.Desktop;
using Arcade.Engine;
using Arcade.Engine.Desktop;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Raylib_cs;
using EngineColor = Arcade.Engine.Rendering.Color;

namespace Arcade.Bench;

/// <summary>The window renderer: 2000 sprites through the engine against the same 2000 drawn with direct library
/// calls; a 200 × 60-cell level of three tile layers (the back one scrolling at half speed) with 300 sprites, the
/// same way; the showcase's frame rate; and the renderer's allocations per frame (the larger of the showcase's and the
/// level's). Needs a display (Xvfb in CI).</summary>
public sealed class RenderBench : IBenchSuite
{
    private const int SpriteCount = 2000;

    /// <summary>
    /// Program compares command-line arguments with this name, or with a beginning of it, and sorts
    /// the suites by it.
    /// </summary>
    public string Name => "render";

    public void Run(BenchOutput output)
    {
        // Probed before any window is created, so a machine without a display gets a message and
        // no figures instead of a failed run.
        if (!DisplayProbe.CanOpenWindow(out string reason))
        {
            Console.WriteLine($"render: skipped, no display ({reason}; run under Xvfb)");
            return;
        }
        // With vertical sync and the frame cap off, a frame lasts only as long as its work; either
        // one would pull both sides of a ratio towards the same waiting time. The direct side uses
        // fixed pixel positions, so the window must keep its size.
        using var window = new DesktopWindow(new WindowOptions { VSync = false, TargetFps = 0, Resizable = false });
        Raylib.SetTargetFPS(0);
        // Using declarations are disposed in reverse order, so the renderer goes before the window
        // it draws into.
        using var renderer = new RaylibRenderer(window);

        double ratio;
        using (var world = new World(new WorldOptions { Seed = 7 }))
        {
            var texture = MakeTexture();
            var sprite = Sprite.FromTexture(texture, 16f);
            var cam = SceneObject.Create("Camera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();
            camera.orthographic = true;
            // The fixed seed gives the same scatter on every run, which keeps figures comparable
            // between runs.
            var random = new Random(7);
            var positions = new Vector2[SpriteCount];
            for (int i = 0; i < SpriteCount; i++)
            {
                var o = SceneObject.Create("s" + i);
                var p = new Vector3(random.NextSingle() * 16f - 8f, random.NextSingle() * 9f - 4.5f, 0f);
                o.Transform.Position = p;
                var r = o.AddComponent<SpriteRenderer>();
                r.sprite = sprite;
                r.color = new EngineColor(1f, 1f, 1f, 0.9f);
                // Cycles through 0, 1, 2, 3, so neighbours in creation order never share a sorting
                // order and the engine has real sorting to do.
                r.sortingOrder = i & 3;
                // The same point in screen pixels: 72 pixels to the unit around (640, 360), with y
                // negated because screen y grows downwards. World (1, 1) becomes (712, 288).
                positions[i] = new Vector2(640 + p.X * 72f, 360 - p.Y * 72f);
            }
            world.Step(1f / 60f);
            var gpu = DirectTexture(texture);

            Action engine = () =>
            {
                renderer.Render(world);
                window.Present();
            };

            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            // A 16-pixel texture at 16 pixels to the unit is one unit wide, which makes 72 pixels
            // on screen.
            float size = texture.Width / 16f * 72f;
            Action direct = () =>
            {
                window.BeginFrame();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                for (int i = 0; i < positions.Length; i++)
                {
                    var p = positions[i];
                    // DrawTexturePro places the rectangle by its top-left corner when the origin
                    // is zero, so half the size is taken off to centre it. Alpha 230 of 255 is
                    // about 0.9, the engine sprites' tint, so both sides blend.
                    Raylib.DrawTexturePro(gpu, source, new Rectangle(p.X - size / 2, p.Y - size / 2, size, size), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 230));
                }
                window.EndFrame();
                window.Present();
            };
            ratio = Measure.MedianRatio(engine, direct);
            Raylib.UnloadTexture(gpu);
        }
        output.Report("render_ratio_sprites_2000", ratio);

        double tileAlloc;
        (ratio, tileAlloc) = TileLevel(window, renderer);
        output.Report("render_ratio_tilemap", ratio);

        using (var world = new World(new WorldOptions { Seed = 7 }))
        {
            // The two ratios are already reported by now; returning here leaves out every later
            // figure, the allocation and Level3 ones included.
            if (!LoadDrawn(world, renderer, "Showcase"))
            {
                Console.WriteLine("render: the showcase scene was not found; render_fps_showcase skipped");
                return;
            }
            for (int i = 0; i < 30; i++) { world.Step(1f / 60f); window.Present(); }
            double frameUs = Measure.MedianMicroseconds(() =>
            {
                world.Step(1f / 60f);
                window.Present();
            }, samples: 121, warmup: 20);
            // The median is in microseconds per frame, so a frame of 8,000 gives 125 frames per
            // second. Stepping the world is part of that time, not just drawing.
            output.Report("render_fps_showcase", 1e6 / frameUs);
            // Detached so that the measured call draws exactly once, through the explicit Render,
            // and the garbage of stepping the scene stays out of the figure.
            world.Renderer = null;
            double alloc = Math.Max(tileAlloc, Measure.AllocatedBytesPerCall(() =>
            {
                renderer.Render(world);
                window.Present();
            }, count: 300, warmup: 60));
            // The pixel-perfect path (low-resolution picture, composed window) must not allocate either.
            if (world.Scenes.IndexOf("Showcase2D") >= 0)
            {
                // Replaces the showcase in the same world. The steps after it run with no renderer
                // attached, so the first drawing of this scene falls in the measurement's warm-up
                // calls.
                world.Scenes.Load("Showcase2D");
                for (int i = 0; i < 5; i++) world.Step(1f / 60f);
                alloc = Math.Max(alloc, Measure.AllocatedBytesPerCall(() =>
                {
                    renderer.Render(world);
                    window.Present();
                }, count: 300, warmup: 60));
            }
            output.Report("render_alloc_bytes", alloc);
        }
        DrawnLevel(window, renderer, output);
    }

    // The third level drawn in the window, idle: its garbage split by the part of the frame that made it (the
    // drawing is the render part).
    private static void DrawnLevel(DesktopWindow window, RaylibRenderer renderer, BenchOutput output)
    {
        using var world = new World(new WorldOptions { Seed = 7 });
        if (!LoadDrawn(world, renderer, "Level3"))
        {
            Console.WriteLine("render: Level3 was not found; its figures skipped");
            return;
        }
        // These frames run before the meter is attached, which keeps the cost of loading and first
        // drawing out of the tally; only the 600 frames after them are counted.
        for (int i = 0; i < 120; i++) { world.Step(1f / 60f); window.Present(); }
        var tally = new PhaseTally();
        world.PhaseMeter = tally;
        for (int i = 0; i < 600; i++) { world.Step(1f / 60f); window.Present(); }
        world.PhaseMeter = null;
        world.Renderer = null;
        tally.Report(output, "render_level3");
    }

    // The content's scene `scene` loaded into `world`, drawn by `renderer`; false when the content or the scene is missing.
    private static bool LoadDrawn(World world, RaylibRenderer renderer, string scene)
    {
        string? content = ContentFolder.Find();
        // The order matters: the folder must exist before the build list is read from it, and the
        // list must be loaded before a scene can be looked up by name. On false the world has no
        // renderer attached and no scene loaded.
        if (content is null || !ContentGateway.LoadBuildList(world, content, Console.Error) || world.Scenes.IndexOf(scene) < 0) return false;
        world.GetOrAddSystem<UiSystem>();
        world.Renderer = renderer;
        world.Scenes.Load(scene);
        return true;
    }

    private const int LevelWidth = 200, LevelHeight = 60, LevelSprites = 300, TilePixels = 16;
    /// <summary>
    /// Twice TilePixels, so each one-unit tile is drawn at double size, 32 pixels square.
    /// </summary>
    private const float PixelsPerUnitOnScreen = 32f;

    // Three tile layers and 300 sprites, engine against direct calls in alternating rounds; the camera sits mid-level
    // so both sides draw the cells in view only, as a side-scroller does.
    private static (double Ratio, double Allocated) TileLevel(DesktopWindow window, RaylibRenderer renderer)
    {
        using var world = new World(new WorldOptions { Seed = 11 });
        var atlas = MakeAtlas();
        var tiles = new Tile[16];
        for (int i = 0; i < tiles.Length; i++)
            tiles[i] = new Tile("t" + i, new Sprite(atlas, new PixelRect(i % 4 * TilePixels, i / 4 * TilePixels, TilePixels, TilePixels), Vector2.Zero, TilePixels));
        var random = new Random(11);
        var layers = new int[3][];
        var factors = new[] { 0.5f, 1f, 1f };
        var maps = new Tilemap[3];
        for (int l = 0; l < 3; l++)
        {
            // Row by row from the bottom, with cell (x, y) at y * LevelWidth + x. A value is an
            // index into the sixteen tiles, and -1 marks an empty cell.
            var cells = new int[LevelWidth * LevelHeight];
            for (int y = 0; y < LevelHeight; y++)
                for (int x = 0; x < LevelWidth; x++)
                {
                    bool filled = l switch
                    {
                        0 => true,                                                    // the sky fills everything
                        1 => y < 8 || (y % 7 == 0 && (x / 5) % 3 != 0),              // ground and ledges
                        _ => random.Next(6) == 0,                                     // scattered foreground
                    };
                    cells[y * LevelWidth + x] = filled ? random.Next(16) : -1;
                }
            layers[l] = cells;
            var o = SceneObject.Create("layer" + l);
            var map = o.AddComponent<Tilemap>();
            map.Resize(LevelWidth, LevelHeight);
            for (int i = 0; i < cells.Length; i++) if (cells[i] >= 0) map.SetTile(i % LevelWidth, i / LevelWidth, tiles[cells[i]]);
            map.sortingLayer = l == 0 ? "Background" : l == 1 ? "Level" : "Foreground";
            // Only the horizontal factor varies; the vertical one stays 1, which is why the direct
            // side shifts x and leaves y alone.
            map.parallax = new Vector2(factors[l], 1f);
            maps[l] = map;
        }
        var sprite = Sprite.FromTexture(MakeTexture(), TilePixels);
        var cam = SceneObject.Create("Camera");
        var eye = new Vector3(100f, 30f, -10f);
        cam.Transform.Position = eye;
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view's height in units: a virtual height of 720 gives 720 / 32 / 2 = 11.25.
        // This ties the engine's scale to the 32 pixels per unit that the direct side uses.
        camera.orthographicSize = window.VirtualHeight / PixelsPerUnitOnScreen / 2f;
        float halfW = window.VirtualWidth / PixelsPerUnitOnScreen / 2f, halfH = camera.orthographicSize;
        var spots = new Vector2[LevelSprites];
        for (int i = 0; i < LevelSprites; i++)
        {
            // Each centre lies inside the view, so the direct side can draw every sprite without a
            // visibility test.
            var p = new Vector2(eye.X + (random.NextSingle() * 2f - 1f) * halfW, eye.Y + (random.NextSingle() * 2f - 1f) * halfH);
            var o = SceneObject.Create("c" + i);
            o.Transform.Position = new Vector3(p, 0f);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingLayer = "Characters";
            spots[i] = p;
        }
        world.Step(1f / 60f);

        var gpuAtlas = DirectAtlas(atlas);
        var gpuSprite = DirectTexture(sprite.Texture);
        Action engine = () =>
        {
            renderer.Render(world);
            window.Present();
        };
        float cellPx = PixelsPerUnitOnScreen;
        Action direct = () =>
        {
            window.BeginFrame();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            for (int l = 0; l < 3; l++)
            {
                // The layer's shift, then the cells in view, as the engine finds them.
                float shift = eye.X * (1f - factors[l]);
                // The view's left edge in the layer's own cells. For the back layer the shift is
                // 100 × 0.5 = 50, so a half-width of 20 gives 100 - 50 - 20 = 30.
                float left = eye.X - shift - halfW, bottom = eye.Y - halfH;
                // One spare cell on each side covers partly visible ones, and clamping keeps the
                // index inside the array. The upper bound is exclusive: a left edge of 30 and a
                // width of 40 give cells 29 to 70.
                int x0 = Math.Max(0, (int)MathF.Floor(left) - 1), x1 = Math.Min(LevelWidth, (int)MathF.Ceiling(left + 2f * halfW) + 1);
                int y0 = Math.Max(0, (int)MathF.Floor(bottom) - 1), y1 = Math.Min(LevelHeight, (int)MathF.Ceiling(bottom + 2f * halfH) + 1);
                var cells = layers[l];
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        int t = cells[y * LevelWidth + x];
                        if (t < 0) continue;
                        // Top-left corner of the cell on screen. The y + 1 picks the cell's upper
                        // edge, since screen y runs down: with the eye at 30 and a height of 720,
                        // row 30 starts at 360 - 32 = 328.
                        float sx = window.VirtualWidth / 2f + (x + shift - eye.X) * cellPx, sy = window.VirtualHeight / 2f - (y + 1 + 0f - eye.Y) * cellPx;
                        Raylib.DrawTexturePro(gpuAtlas, new Rectangle(t % 4 * TilePixels, t / 4 * TilePixels, TilePixels, TilePixels),
                            new Rectangle(sx, sy, cellPx, cellPx), Vector2.Zero, 0f, Raylib_cs.Color.White);
                    }
                // Sprites go over the level layer and under the foreground, the place their
                // "Characters" sorting layer has to hold for the two pictures to agree.
                if (l == 1)
                {
                    for (int i = 0; i < spots.Length; i++)
                    {
                        var p = spots[i];
                        float sx = window.VirtualWidth / 2f + (p.X - eye.X) * cellPx, sy = window.VirtualHeight / 2f - (p.Y - eye.Y) * cellPx;
                        Raylib.DrawTexturePro(gpuSprite, new Rectangle(0, 0, TilePixels, TilePixels), new Rectangle(sx - cellPx / 2, sy - cellPx / 2, cellPx, cellPx),
                            Vector2.Zero, 0f, Raylib_cs.Color.White);
                    }
                }
            }
            window.EndFrame();
            window.Present();
        };
        double ratio = Measure.MedianRatio(engine, direct);
        double allocated = Measure.AllocatedBytesPerCall(engine, count: 200, warmup: 20);
        // Released only after the last call of the direct action; these handles live in video
        // memory, which the garbage collector does not reclaim.
        Raylib.UnloadTexture(gpuAtlas);
        Raylib.UnloadTexture(gpuSprite);
        return (ratio, allocated);
    }

    // Sixteen 16-pixel tiles in a 4 × 4 sheet, each its own colour with a darker border.
    private static Texture MakeAtlas()
    {
        const int Size = 4 * TilePixels;
        var t = new Texture(Size, Size, "bench tiles");
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Tiles are numbered along the rows of the sheet: pixel (20, 40) is in column 1,
                // row 2, so tile 9. TileLevel cuts its sprites and source rectangles by the same
                // numbering.
                int tile = y / TilePixels * 4 + x / TilePixels;
                bool edge = x % TilePixels == 0 || y % TilePixels == 0;
                // Runs from 60 to 240 for tiles 0 to 15, so neither this value nor 200 - v / 2
                // leaves the range of a byte.
                byte v = (byte)(60 + tile * 12);
                t.PixelsForWriting[y * Size + x] = edge ? new Color32((byte)(v / 2), (byte)(v / 3), 40) : new Color32(v, (byte)(200 - v / 2), 90);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// A flat picture with the atlas's dimensions, so the source rectangles computed for the
    /// sixteen tiles fit it too. The caller owns the returned texture and must unload it.
    /// </summary>
    private static Texture2D DirectAtlas(Texture atlas)
    {
        var image = Raylib.GenImageColor(atlas.Width, atlas.Height, new Raylib_cs.Color(120, 160, 90, 255));
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return gpu;
    }

    // The direct run draws a texture of the same size and format as the engine's sprite.
    private static Texture2D DirectTexture(Texture texture)
    {
        var image = Raylib.GenImageChecked(texture.Width, texture.Height, 4, 4, new Raylib_cs.Color(240, 200, 60, 255), new Raylib_cs.Color(60, 120, 220, 255));
        var gpu = Raylib.LoadTextureFromImage(image);
        // The image is only the copy in main memory; once uploaded it can go, while the texture
        // stays valid until the caller unloads it.
        Raylib.UnloadImage(image);
        return gpu;
    }

    /// <summary>
    /// A checkerboard of 4-pixel squares: bit 2 of x ^ y flips every four pixels along either axis.
    /// Pixel (5, 1) gives 4 and takes the second colour, (5, 4) gives 1 and takes the first.
    /// DirectTexture makes the same pattern.
    /// </summary>
    private static Texture MakeTexture()
    {
        var t = new Texture(16, 16, "bench sprite");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.PixelsForWriting[y * 16 + x] = ((x ^ y) & 4) == 0 ? new Color32(240, 200, 60) : new Color32(60, 120, 220);
        t.MarkChanged();
        return t;
    }
}
