/*
 * Measures the steady cost of three engine parts. Run calls Particles, Sprites and Sound in turn,
 * and each builds and disposes a World of its own, so no state passes between them. In each, a
 * local Step function advances one frame of 1/60 s; it first runs unmeasured until the load has
 * settled, then goes to Measure once for time and once for allocated bytes. The frame counters in
 * Sprites and Sound run on through these phases, so the load keeps rotating and does not restart.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;

namespace Arcade.Bench;

/// <summary>The engine side of drawing and sound: 100 particle systems keeping about 20 000 particles alive, 2000 sprite
/// renderers of which 100 are switched off and on each frame (pooled bullets), and 64 sources firing one-shots into
/// the headless backend. Reports frame time and bytes allocated per frame once warm.</summary>
public sealed class PresentationBench : IBenchSuite
{
    private const float Frame = 1f / 60f;

    public string Name => "presentation";

    public void Run(BenchOutput output)
    {
        Particles(output);
        Sprites(output);
        Sound(output);
    }

    private static void Particles(BenchOutput output)
    {
        using var world = new World();
        for (int i = 0; i < 100; i++)
        {
            var ps = SceneObject.Create($"fx {i}").AddComponent<ParticleSystem>();
            ps.Transform.Position = new Vector3(i % 10, i / 10, 0f);
            // 200 births a second at a mean life of 1 s keep about 200 particles alive per system,
            // hence about 20 000 over 100 systems.
            ps.emissionRate = 200f;
            ps.lifetime = new FloatRange(0.8f, 1.2f);
            ps.shape = i % 2 == 0 ? ParticleShape.Cone : ParticleShape.Circle;
            ps.simulationSpace = i % 3 == 0 ? ParticleSpace.World : ParticleSpace.Local;
            ps.gravity = new Vector3(0f, -9.81f, 0f);
            ps.drag = 0.5f;
            ps.sizeOverLife = new LifeCurve(0.2f, 1f, 0.3f, 0f);
            ps.colorOverLife = new LifeGradient(Color.White, Color.White.WithAlpha(0f));
            ps.bursts = [new ParticleBurst(0.5f, 20)];
        }
        void Step() => world.Step(Frame);
        // 240 frames are 4 s, over three times the longest life of 1.2 s, so births and deaths
        // balance before the count is read.
        for (int i = 0; i < 240; i++) Step();
        int alive = 0;
        var systems = world.GetOrAddSystem<RenderRegistry>().ParticleSystems;
        for (int i = 0; i < systems.Count; i++) alive += systems[i].ParticleCount;
        output.Report("particles_alive", alive);
        output.Report("particles_frame_us", Measure.MedianMicroseconds(Step, samples: 201, warmup: 20));
        output.Report("particles_alloc_bytes", Measure.AllocatedBytesPerCall(Step, count: 600, warmup: 60));
    }

    private static void Sprites(BenchOutput output)
    {
        using var world = new World();
        var tex = new Texture(16, 16, "bullet");
        var sprite = Sprite.FromTexture(tex);
        var renderers = new SpriteRenderer[2000];
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i] = SceneObject.Create($"s {i}").AddComponent<SpriteRenderer>();
            renderers[i].sprite = sprite;
            renderers[i].sortingOrder = i % 7;
        }
        var registry = world.GetOrAddSystem<RenderRegistry>();
        int frame = 0;
        void Step()
        {
            for (int i = 0; i < 100; i++)
            {
                // Steps of 19 give 100 different indices within a frame (0, 19 ... 1881 in frame
                // 0), so no renderer is flipped twice and left as it was; the 37 shifts the start
                // from frame to frame.
                var r = renderers[(frame * 37 + i * 19) % renderers.Length];
                r.SceneObject.SetActive(!r.SceneObject.ActiveSelf);
            }
            frame++;
            world.Step(Frame);
            // What a backend does each frame: walk the live list.
            long sum = 0;
            var live = registry.SpriteRenderers.AsSpan();
            for (int i = 0; i < live.Length; i++) sum += live[i].sortingOrder;
            // The orders set above run from 0 to 6, so the sum cannot be negative; the test gives
            // the walk's result a use.
            if (sum < 0) throw new InvalidOperationException();
        }
        for (int i = 0; i < 200; i++) Step();
        output.Report("sprites_2000_toggle_100_frame_us", Measure.MedianMicroseconds(Step, samples: 201, warmup: 20));
        output.Report("sprites_alloc_bytes", Measure.AllocatedBytesPerCall(Step, count: 600, warmup: 60));
    }

    private static void Sound(BenchOutput output)
    {
        using var world = new World();
        var clip = AudioClip.Silent("zap", 0.2f);
        var music = AudioClip.Silent("music", 30f);
        var sources = new AudioSource[64];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = SceneObject.Create($"a {i}").AddComponent<AudioSource>();
            sources[i].playOnCreation = false;
            sources[i].spatial = i % 2 == 0;
        }
        SceneObject.Create("ears").AddComponent<AudioListener>();
        var player = SceneObject.Create("music").AddComponent<AudioSource>();
        player.clip = music;
        player.loop = true;
        player.group = AudioGroup.Music;
        player.Play();
        var mixer = AudioSystem.Of(world).Mixer;
        int frame = 0;
        void Step()
        {
            // Eight of the 64 sources fire per frame, so each comes round every 8 frames; a 0.2 s
            // clip spans 12 frames, so a source's shots overlap.
            for (int i = 0; i < 8; i++) sources[(frame * 8 + i) % sources.Length].PlayOneShot(clip, 0.8f);
            // The sine keeps the volume between 0 and 1 and hands the mixer a new value each
            // frame.
            mixer.MusicVolume = 0.5f + 0.5f * MathF.Sin(frame * 0.01f);
            frame++;
            world.Step(Frame);
        }
        for (int i = 0; i < 600; i++) Step();
        output.Report("audio_voices", AudioSystem.Of(world).VoiceCount);
        output.Report("audio_frame_us", Measure.MedianMicroseconds(Step, samples: 201, warmup: 20));
        output.Report("audio_alloc_bytes", Measure.AllocatedBytesPerCall(Step, count: 600, warmup: 60));
    }
}
