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
/// calls, the showcase's frame rate, and the renderer's allocations per frame. Needs a display (Xvfb in CI).</summary>
public sealed class RenderBench : IBenchSuite
{
    private const int SpriteCount = 2000;

    public string Name => "render";

    public void Run(BenchOutput output)
    {
        if (!DisplayProbe.CanOpenWindow(out string reason))
        {
            Console.WriteLine($"render: skipped, no display ({reason}; run under Xvfb)");
            return;
        }
        using var window = new DesktopWindow(new WindowOptions { VSync = false, TargetFps = 0, Resizable = false });
        Raylib.SetTargetFPS(0);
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
                r.sortingOrder = i & 3;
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
            float size = texture.Width / 16f * 72f;
            Action direct = () =>
            {
                window.BeginFrame();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                for (int i = 0; i < positions.Length; i++)
                {
                    var p = positions[i];
                    Raylib.DrawTexturePro(gpu, source, new Rectangle(p.X - size / 2, p.Y - size / 2, size, size), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 230));
                }
                window.EndFrame();
                window.Present();
            };
            // Rounds that alternate the two keep a change in the machine's load from favouring either side.
            var ratios = new double[7];
            for (int round = 0; round < ratios.Length; round++)
            {
                double e = Measure.MedianMicroseconds(engine, samples: 25, warmup: round == 0 ? 20 : 3);
                double d = Measure.MedianMicroseconds(direct, samples: 25, warmup: round == 0 ? 20 : 3);
                ratios[round] = e / d;
            }
            Array.Sort(ratios);
            ratio = ratios[ratios.Length / 2];
            Raylib.UnloadTexture(gpu);
        }
        output.Report("render_ratio_sprites_2000", ratio);

        using (var world = new World(new WorldOptions { Seed = 7 }))
        {
            string? content = ContentFolder.Find();
            if (content is null || !ContentGateway.LoadBuildList(world, content, Console.Error) || world.Scenes.IndexOf("Showcase") < 0)
            {
                Console.WriteLine("render: the showcase scene was not found; render_fps_showcase skipped");
                return;
            }
            world.GetOrAddSystem<UiSystem>();
            world.Renderer = renderer;
            world.Scenes.Load("Showcase");
            for (int i = 0; i < 30; i++) { world.Step(1f / 60f); window.Present(); }
            double frameUs = Measure.MedianMicroseconds(() =>
            {
                world.Step(1f / 60f);
                window.Present();
            }, samples: 121, warmup: 20);
            output.Report("render_fps_showcase", 1e6 / frameUs);
            world.Renderer = null;
            output.Report("render_alloc_bytes", Measure.AllocatedBytesPerCall(() =>
            {
                renderer.Render(world);
                window.Present();
            }, count: 300, warmup: 60));
        }
    }

    // The direct run draws a texture of the same size and format as the engine's sprite.
    private static Texture2D DirectTexture(Texture texture)
    {
        var image = Raylib.GenImageChecked(texture.Width, texture.Height, 4, 4, new Raylib_cs.Color(240, 200, 60, 255), new Raylib_cs.Color(60, 120, 220, 255));
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return gpu;
    }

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
