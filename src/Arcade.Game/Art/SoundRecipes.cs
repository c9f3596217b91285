using Arcade.Engine;
using Arcade.Engine.Audio;
using static Arcade.Game.Art.Synth;

namespace Arcade.Game.Art;

/// <summary>The shooter's, the menus' and the LAN match's sound effects (the platformer has its own): each is a few
/// synthesiser voices mixed and finished by <see cref="Synth.Finish"/>.</summary>
internal static class SoundRecipes
{
    /// <summary>Player shot: a bright falling pulse with a click on the front.</summary>
    public static AudioClip Shot(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.16f);
        var v = Hit(Wave.Square, 1500f, 380f, 0.12f, 0.5f);
        v.Duty = 0.3f; v.CutoffFrom = 7000f; v.CutoffTo = 1500f;
        Play(b, 0f, v, r);
        Play(b, 0f, Hit(Wave.Sine, 900f, 300f, 0.09f, 0.4f), r);
        Play(b, 0f, Hit(Wave.Noise, 0f, 0f, 0.02f, 0.25f), r);
        return Finish("ShotSound", b, 0.7f);
    }

    /// <summary>Enemy shot: a lower, buzzier zap, so the player hears which way fire is going.</summary>
    public static AudioClip EnemyShot(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.22f);
        var v = Hit(Wave.Saw, 720f, 170f, 0.18f, 0.45f);
        v.CutoffFrom = 3200f; v.CutoffTo = 700f;
        Play(b, 0f, v, r);
        Play(b, 0f, Hit(Wave.Sine, 360f, 110f, 0.16f, 0.35f), r);
        return Finish("EnemyShotSound", b, 0.6f);
    }

    /// <summary>Explosion: filtered noise falling in brightness over a low thump; the large one rumbles longer, in two blasts.</summary>
    public static AudioClip Explosion(string name, int seed, bool large)
    {
        var r = new RandomSource(seed);
        float len = large ? 1.8f : 0.8f;
        var b = Buffer(len);
        var roar = Hit(Wave.Noise, 0f, 0f, large ? 1.5f : 0.65f, 0.9f);
        roar.CutoffFrom = large ? 4000f : 5200f; roar.CutoffTo = large ? 120f : 260f;
        Play(b, 0f, roar, r);
        var grit = Hit(Wave.Noise, 0f, 0f, large ? 1.1f : 0.4f, 0.35f);
        grit.NoiseHold = large ? 700f : 1100f; grit.CutoffFrom = 3000f; grit.CutoffTo = 400f;
        Play(b, 0.01f, grit, r);
        Play(b, 0f, Hit(Wave.Sine, large ? 110f : 150f, large ? 28f : 40f, large ? 0.9f : 0.4f, 0.8f), r);
        if (large)
        {
            var second = Hit(Wave.Noise, 0f, 0f, 1.1f, 0.6f);
            second.CutoffFrom = 2500f; second.CutoffTo = 100f;
            Play(b, 0.28f, second, r);
            Play(b, 0.28f, Hit(Wave.Sine, 80f, 25f, 0.8f, 0.6f), r);
        }
        return Finish(name, b, large ? 0.95f : 0.85f);
    }

    /// <summary>Special shot: a rising charge that snaps into a heavy zap.</summary>
    public static AudioClip SpecialShot(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.75f);
        var charge = Tone(Wave.Saw, 180f, 0.32f, 0.3f, 0.03f, 0.15f);
        charge.To = 950f; charge.CutoffFrom = 600f; charge.CutoffTo = 4000f; charge.VibratoHz = 24f; charge.VibratoDepth = 0.4f;
        Play(b, 0f, charge, r);
        var zap = Hit(Wave.Square, 1300f, 160f, 0.35f, 0.45f);
        zap.CutoffFrom = 6000f; zap.CutoffTo = 600f; zap.Duty = 0.4f;
        Play(b, 0.33f, zap, r);
        Play(b, 0.33f, Hit(Wave.Sine, 220f, 55f, 0.38f, 0.5f), r);
        var hiss = Hit(Wave.Noise, 0f, 0f, 0.3f, 0.25f);
        hiss.CutoffFrom = 8000f; hiss.CutoffTo = 1500f;
        Play(b, 0.33f, hiss, r);
        return Finish("SpecialShotSound", b, 0.85f);
    }

    /// <summary>Missile launch: a whoosh of noise opening up with a climbing motor tone.</summary>
    public static AudioClip MissileLaunch(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.7f);
        var whoosh = new Voice { Wave = Wave.Noise, Hold = 0.45f, Attack = 0.08f, Decay = 0.37f, Sustain = 0.3f, Release = 0.2f, Gain = 0.7f, CutoffFrom = 500f, CutoffTo = 4500f };
        Play(b, 0f, whoosh, r);
        var motor = Tone(Wave.Saw, 160f, 0.45f, 0.22f, 0.2f, 0.05f);
        motor.To = 520f; motor.CutoffFrom = 900f; motor.CutoffTo = 2500f;
        Play(b, 0f, motor, r);
        return Finish("MissileLaunchSound", b, 0.75f);
    }

    /// <summary>A pickup chime: quick rising bell notes (sine with a soft octave) over a shimmer.</summary>
    public static AudioClip Chime(string name, int seed, int[] notes, float step, float peak = 0.75f)
    {
        var r = new RandomSource(seed);
        var b = Buffer(step * notes.Length + 0.5f);
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Midi(notes[i]);
            Play(b, i * step, Hit(Wave.Sine, f, f, 0.45f, 0.5f), r);
            Play(b, i * step, Hit(Wave.Triangle, f * 2f, f * 2f, 0.2f, 0.18f), r);
            Play(b, i * step, Hit(Wave.Sine, f * 3.01f, f * 3.01f, 0.12f, 0.08f), r);
        }
        var shimmer = Hit(Wave.Noise, 0f, 0f, step * notes.Length + 0.2f, 0.05f);
        shimmer.CutoffFrom = 9000f; shimmer.CutoffTo = 6000f; shimmer.NoiseHold = 9000f;
        Play(b, 0f, shimmer, r);
        return Finish(name, b, peak);
    }

    /// <summary>Ship lost: a long falling groan under a heavy blast.</summary>
    public static AudioClip ShipLost(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(1.8f);
        var groan = Tone(Wave.Saw, 620f, 1.1f, 0.45f, 0.5f, 0.01f);
        groan.To = 45f; groan.CutoffFrom = 3500f; groan.CutoffTo = 300f; groan.VibratoHz = 7f; groan.VibratoDepth = 0.6f;
        Play(b, 0f, groan, r);
        var blast = Hit(Wave.Noise, 0f, 0f, 1.4f, 0.9f);
        blast.CutoffFrom = 5000f; blast.CutoffTo = 150f;
        Play(b, 0.02f, blast, r);
        Play(b, 0f, Hit(Wave.Sine, 130f, 30f, 0.9f, 0.8f), r);
        return Finish("ShipLostSound", b, 0.95f);
    }

    /// <summary>User interface click (pressed) or hover (focus moved): short and soft, never tiring to hear.</summary>
    public static AudioClip Ui(string name, int seed, bool click)
    {
        var r = new RandomSource(seed);
        var b = Buffer(click ? 0.08f : 0.05f);
        if (click)
        {
            Play(b, 0f, Hit(Wave.Sine, 1300f, 700f, 0.05f, 0.6f), r);
            var tick = Hit(Wave.Noise, 0f, 0f, 0.012f, 0.3f);
            tick.CutoffFrom = 6000f; tick.CutoffTo = 3000f;
            Play(b, 0f, tick, r);
        }
        else Play(b, 0f, Hit(Wave.Triangle, 1900f, 1700f, 0.035f, 0.5f), r);
        return Finish(name, b, click ? 0.55f : 0.3f);
    }

    /// <summary>Countdown tick, or the higher, longer note for "go".</summary>
    public static AudioClip Countdown(string name, int seed, bool go)
    {
        var r = new RandomSource(seed);
        float f = go ? 1318.5f : 880f;
        var b = Buffer(go ? 0.45f : 0.18f);
        Play(b, 0f, Hit(Wave.Sine, f, f, go ? 0.4f : 0.14f, 0.6f), r);
        var edge = Hit(Wave.Square, f, f, go ? 0.12f : 0.05f, 0.12f);
        edge.CutoffFrom = 4000f; edge.CutoffTo = 2000f;
        Play(b, 0f, edge, r);
        return Finish(name, b, 0.6f);
    }

    /// <summary>A boss on its way: a falling two-tone alarm, three times.</summary>
    public static AudioClip BossWarning(string name, int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(1.5f);
        for (int k = 0; k < 3; k++)
        {
            float at = k * 0.48f;
            var high = Hit(Wave.Saw, 740f, 700f, 0.2f, 0.35f);
            high.CutoffFrom = 2600f; high.CutoffTo = 1200f;
            Play(b, at, high, r);
            var low = Hit(Wave.Saw, 494f, 440f, 0.22f, 0.35f);
            low.CutoffFrom = 2200f; low.CutoffTo = 900f;
            Play(b, at + 0.2f, low, r);
        }
        return Finish(name, b, 0.7f);
    }
}
