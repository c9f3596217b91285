/*
 * Checks generated sounds and particle presets by measuring their data. The audio tests read
 * sample arrays straight from one shared library built with the default seed, so their limits are
 * tuned to what that seed gives. The particle tests each open their own world, put a preset on an
 * object and judge it by the ParticleSystem it leaves behind. Nothing moves on by itself there:
 * time passes only through the explicit world steps.
 */
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;
using Arcade.Game.Art;

namespace Arcade.Game.Tests.Art;

public class SoundAndEffectTests
{
    private static readonly ArtLibrary Library = new(ArtLibrary.DefaultSeed);

    [Theory]
    [InlineData("MenuMusic", 15f, 17f)]
    [InlineData("MatchMusic", 16f, 32f)]
    [InlineData("Platformer/MusicMeadow", 26f, 29f)]
    [InlineData("Platformer/MusicRuins", 30f, 32f)]
    [InlineData("Platformer/MusicWorks", 25f, 27f)]
    [InlineData("Platformer/MusicMenu", 19f, 21f)]
    [InlineData("Platformer/MusicResults", 21f, 22f)]
    public void Music_loops_join_without_a_seam(string name, float minSeconds, float maxSeconds)
    {
        var clip = Library.Get<AudioClip>(name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        var s = clip.Samples;
        // With both ends within 0.02 of zero, the step across the join can be at most 0.04.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.02f);
        // Around the join the wave moves no faster than it does inside the loop: no click when it wraps.
        float widest = 0f;
        for (int i = 1; i < s.Length; i++) widest = MathF.Max(widest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= widest, "the loop jumps where it wraps");
        // Something plays in every second: the loop is music, not a lone hit and silence.
        int rate = clip.SampleRate;
        // A last part second is left out: for a clip of 16.5 s, sec runs from 0 to 15 and the
        // inner loop stays inside the samples.
        for (int sec = 0; sec + 1 <= (int)clip.Length; sec++)
        {
            float peak = 0f;
            for (int i = sec * rate; i < (sec + 1) * rate; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
            Assert.True(peak > 0.1f, $"{name} is nearly silent in second {sec}");
        }
    }

    [Fact]
    public void Effects_start_and_stop_silent_and_differ_from_each_other()
    {
        var seen = new List<AudioClip>();
        foreach (var name in ArtLibrary.Names)
        {
            // The filter goes by asset type alone, so a music loop among the names has to meet the
            // tighter 0.01 limit as well.
            if (ArtLibrary.TypeOf(name) != typeof(AudioClip)) continue;
            var clip = Library.Get<AudioClip>(name);
            Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
            Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
            foreach (var other in seen)
                Assert.False(clip.Samples.SequenceEqual(other.Samples), $"{name} sounds exactly like {other.Name}");
            seen.Add(clip);
        }
        // Keeps the test from passing on an empty or shrunken list, where the loop above would
        // have little to check.
        Assert.True(seen.Count >= 17);
    }

    [Theory]
    [InlineData("ExplosionSmall", true)]
    [InlineData("ExplosionBoss", true)]
    [InlineData("ExplosionShip", true)]
    [InlineData("PickupSparkle", false)]
    [InlineData("EngineTrail", false)]
    public void Particle_presets_play_from_a_template_field(string preset, bool oneShot)
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        var template = new SceneObject("Effect");
        // The preset name is set on the template but the checks read the spawned copy, so the
        // field has to survive the copying.
        template.AddComponent(new ParticlePreset { preset = preset });
        var effect = SceneObject.Spawn(template);
        for (int i = 0; i < 10; i++) world.Step(0.02f);

        var system = effect.GetComponent<ParticleSystem>()!;
        Assert.NotNull(system.sprite);
        Assert.True(system.ParticleCount > 0, "nothing was emitted");
        Assert.Equal(!oneShot, system.loop);
        int layers = effect.Transform.ChildCount;
        Assert.Equal(oneShot ? 2 : 0, layers);

        // A copy of a live effect keeps its layers once rather than doubling them.
        var copy = SceneObject.Spawn(effect);
        world.Step(0.02f);
        Assert.Equal(layers, copy.Transform.ChildCount);

        // These 150 steps are 3 s. A one-shot has to be finished by then, while a looping preset
        // must still be running.
        for (int i = 0; i < 150; i++) world.Step(0.02f);
        Assert.Equal(oneShot, system.IsFinished);
    }

    [Fact]
    public void An_unknown_preset_is_reported_and_adds_nothing()
    {
        using var world = new World();
        var obj = SceneObject.Create("Effect");
        // No step follows, so the error has to be logged as the component is added to the live
        // object.
        obj.AddComponent(new ParticlePreset { preset = "Fireworks" });
        Assert.Null(obj.GetComponent<ParticleSystem>());
        Assert.Contains(world.LogBook.Memory.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Fireworks"));
    }
}
