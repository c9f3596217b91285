using Arcade.Engine;
using Arcade.Engine.Audio;
using static Arcade.Game.Art.Synth;

namespace Arcade.Game.Art;

/// <summary>The platformer enemies' and effects' sounds: short, soft-edged and a little wet, so they sit under the
/// hero's own sounds.</summary>
internal static class EnemySounds
{
    /// <summary>The spitter's spit: a short gulp pitched up into a wet pop.</summary>
    public static AudioClip Spit(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.25f);
        Play(b, 0f, Hit(Wave.Sine, 180f, 520f, 0.12f, 0.6f), r);
        var pop = Hit(Wave.Noise, 0f, 0f, 0.08f, 0.45f);
        pop.CutoffFrom = 2600f; pop.CutoffTo = 500f;
        Play(b, 0.06f, pop, r);
        Play(b, 0.07f, Hit(Wave.Triangle, 700f, 240f, 0.1f, 0.35f), r);
        return Finish("EnemySpitSound", b, 0.6f);
    }

    /// <summary>The walker's bite: a hiss and two clacks of the mandibles.</summary>
    public static AudioClip Bite(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.3f);
        var hiss = Hit(Wave.Noise, 0f, 0f, 0.16f, 0.3f);
        hiss.CutoffFrom = 7000f; hiss.CutoffTo = 3000f;
        Play(b, 0f, hiss, r);
        var clack = Hit(Wave.Square, 1100f, 600f, 0.03f, 0.5f);
        clack.CutoffFrom = 5000f; clack.CutoffTo = 1500f;
        Play(b, 0.12f, clack, r);
        Play(b, 0.19f, clack, r);
        return Finish("EnemyBiteSound", b, 0.55f);
    }

    /// <summary>An enemy dying: a falling squelch over a soft thump.</summary>
    public static AudioClip Death(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.55f);
        var squelch = Hit(Wave.Saw, 420f, 70f, 0.4f, 0.45f);
        squelch.CutoffFrom = 2200f; squelch.CutoffTo = 300f; squelch.VibratoHz = 18f; squelch.VibratoDepth = 1.2f;
        Play(b, 0f, squelch, r);
        var puff = Hit(Wave.Noise, 0f, 0f, 0.35f, 0.4f);
        puff.CutoffFrom = 1800f; puff.CutoffTo = 200f;
        Play(b, 0.03f, puff, r);
        Play(b, 0f, Hit(Wave.Sine, 120f, 45f, 0.25f, 0.6f), r);
        return Finish("EnemyDeathSound", b, 0.7f);
    }

    /// <summary>A tiny step of chitin feet.</summary>
    public static AudioClip Step(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.06f);
        var tick = Hit(Wave.Noise, 0f, 0f, 0.03f, 0.4f);
        tick.CutoffFrom = 4000f; tick.CutoffTo = 1200f;
        Play(b, 0f, tick, r);
        Play(b, 0f, Hit(Wave.Triangle, 520f, 300f, 0.03f, 0.2f), r);
        return Finish("EnemyStepSound", b, 0.3f);
    }

    /// <summary>A shot or glob striking: a dull knock with grit.</summary>
    public static AudioClip Impact(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.2f);
        Play(b, 0f, Hit(Wave.Sine, 260f, 90f, 0.1f, 0.6f), r);
        var grit = Hit(Wave.Noise, 0f, 0f, 0.09f, 0.45f);
        grit.NoiseHold = 1800f; grit.CutoffFrom = 3500f; grit.CutoffTo = 600f;
        Play(b, 0f, grit, r);
        return Finish("ImpactSound", b, 0.55f);
    }

    /// <summary>A hit landing on an enemy: a bright crack.</summary>
    public static AudioClip HitSpark(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.14f);
        var crack = Hit(Wave.Square, 1800f, 700f, 0.06f, 0.4f);
        crack.Duty = 0.25f; crack.CutoffFrom = 8000f; crack.CutoffTo = 2000f;
        Play(b, 0f, crack, r);
        Play(b, 0f, Hit(Wave.Noise, 0f, 0f, 0.04f, 0.35f), r);
        return Finish("HitSparkSound", b, 0.5f);
    }
}
