using Arcade.Engine;
using Arcade.Engine.Audio;
using static Arcade.Game.Art.Synth;

namespace Arcade.Game.Art;

/// <summary>The platformer's sound effects: footsteps per surface (three takes each, so a walk never repeats one),
/// jumping and landing, the sword and the gun, getting hurt and dying, pickups, doors, checkpoints and the crate.</summary>
internal static class PlatformerSounds
{
    public static readonly string[] Surfaces = ["grass", "stone", "wood", "metal"];

    /// <summary>One footstep on <paramref name="surface"/>: soft swishy grass, a hard click on stone, a hollow knock on
    /// wood, a ringing clank on metal. Takes differ by seed.</summary>
    public static AudioClip Step(string name, string surface, int seed)
    {
        var r = new RandomSource(seed);
        float vary = 0.9f + 0.2f * r.Value();
        var b = Buffer(0.16f);
        switch (surface)
        {
            case "grass":
            {
                var swish = Hit(Wave.Noise, 0f, 0f, 0.09f, 0.6f);
                swish.CutoffFrom = 2600f * vary; swish.CutoffTo = 900f;
                Play(b, 0f, swish, r);
                Play(b, 0f, Hit(Wave.Sine, 120f * vary, 70f, 0.05f, 0.35f), r);
                break;
            }
            case "stone":
            {
                var click = Hit(Wave.Noise, 0f, 0f, 0.03f, 0.7f);
                click.CutoffFrom = 6000f * vary; click.CutoffTo = 2500f;
                Play(b, 0f, click, r);
                Play(b, 0f, Hit(Wave.Sine, 260f * vary, 140f, 0.05f, 0.4f), r);
                break;
            }
            case "wood":
            {
                Play(b, 0f, Hit(Wave.Triangle, 310f * vary, 180f, 0.09f, 0.7f), r);
                Play(b, 0f, Hit(Wave.Sine, 150f * vary, 110f, 0.12f, 0.4f), r);
                var tap = Hit(Wave.Noise, 0f, 0f, 0.015f, 0.3f);
                tap.CutoffFrom = 3000f; tap.CutoffTo = 1500f;
                Play(b, 0f, tap, r);
                break;
            }
            default:
            {
                Play(b, 0f, Hit(Wave.Square, 820f * vary, 760f * vary, 0.12f, 0.18f), r);
                Play(b, 0f, Hit(Wave.Sine, 1230f * vary, 1200f * vary, 0.14f, 0.2f), r);
                var clank = Hit(Wave.Noise, 0f, 0f, 0.025f, 0.5f);
                clank.CutoffFrom = 8000f; clank.CutoffTo = 3000f;
                Play(b, 0f, clank, r);
                break;
            }
        }
        return Finish(name, b, 0.55f);
    }

    /// <summary>Jump: a quick rising square chirp.</summary>
    public static AudioClip Jump(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.2f);
        var v = Hit(Wave.Square, 260f, 620f, 0.16f, 0.4f);
        v.Duty = 0.25f; v.CutoffFrom = 4000f; v.CutoffTo = 2500f;
        Play(b, 0f, v, r);
        Play(b, 0f, Hit(Wave.Sine, 180f, 420f, 0.12f, 0.3f), r);
        return Finish("Platformer/Jump", b, 0.6f);
    }

    /// <summary>Landing: a soft low thud with a puff of noise.</summary>
    public static AudioClip Land(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.22f);
        Play(b, 0f, Hit(Wave.Sine, 140f, 45f, 0.16f, 0.8f), r);
        var puff = Hit(Wave.Noise, 0f, 0f, 0.1f, 0.4f);
        puff.CutoffFrom = 1800f; puff.CutoffTo = 400f;
        Play(b, 0f, puff, r);
        return Finish("Platformer/Land", b, 0.65f);
    }

    /// <summary>Melee swing: a whoosh of band-swept noise; the second take is a little higher.</summary>
    public static AudioClip Swing(string name, int seed, float pitch)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.24f);
        var whoosh = new Voice { Wave = Wave.Noise, Hold = 0.12f, Attack = 0.05f, Decay = 0.06f, Sustain = 0.5f, Release = 0.08f, Gain = 0.7f, CutoffFrom = 700f * pitch, CutoffTo = 5200f * pitch };
        Play(b, 0f, whoosh, r);
        Play(b, 0.03f, Hit(Wave.Sine, 900f * pitch, 500f * pitch, 0.08f, 0.12f), r);
        return Finish(name, b, 0.6f);
    }

    /// <summary>The hero's gun: a bright snap with a low kick.</summary>
    public static AudioClip GunShot(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.2f);
        var snap = Hit(Wave.Noise, 0f, 0f, 0.06f, 0.8f);
        snap.CutoffFrom = 9000f; snap.CutoffTo = 1800f;
        Play(b, 0f, snap, r);
        var zap = Hit(Wave.Square, 1100f, 240f, 0.13f, 0.35f);
        zap.Duty = 0.35f; zap.CutoffFrom = 5000f; zap.CutoffTo = 1200f;
        Play(b, 0f, zap, r);
        Play(b, 0f, Hit(Wave.Sine, 160f, 60f, 0.1f, 0.6f), r);
        return Finish("Platformer/GunShot", b, 0.7f);
    }

    /// <summary>Hurt: a short falling yelp over a hit.</summary>
    public static AudioClip Hurt(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.32f);
        var yelp = Hit(Wave.Square, 720f, 260f, 0.22f, 0.4f);
        yelp.Duty = 0.4f; yelp.CutoffFrom = 3000f; yelp.CutoffTo = 1200f; yelp.VibratoHz = 30f; yelp.VibratoDepth = 0.6f;
        Play(b, 0f, yelp, r);
        var hit = Hit(Wave.Noise, 0f, 0f, 0.07f, 0.6f);
        hit.CutoffFrom = 4000f; hit.CutoffTo = 800f;
        Play(b, 0f, hit, r);
        return Finish("Platformer/Hurt", b, 0.7f);
    }

    /// <summary>Death: a descending three-note wail and a thump.</summary>
    public static AudioClip Death(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(1.0f);
        int[] notes = [67, 63, 58];
        for (int i = 0; i < notes.Length; i++)
        {
            var v = Tone(Wave.Square, Midi(notes[i]), 0.18f, 0.3f, 0.12f);
            v.Duty = 0.3f; v.CutoffFrom = 2800f; v.CutoffTo = 1400f; v.VibratoHz = 7f; v.VibratoDepth = 0.3f;
            Play(b, i * 0.2f, v, r);
        }
        Play(b, 0.6f, Hit(Wave.Sine, 110f, 35f, 0.35f, 0.8f), r);
        return Finish("Platformer/Death", b, 0.7f);
    }

    /// <summary>Respawn: a shimmering upward sweep.</summary>
    public static AudioClip Respawn(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.6f);
        var v = new Voice { Wave = Wave.Triangle, From = 300f, To = 1200f, Hold = 0.45f, Attack = 0.05f, Decay = 0.2f, Sustain = 0.6f, Release = 0.12f, Gain = 0.35f, VibratoHz = 12f, VibratoDepth = 0.4f };
        Play(b, 0f, v, r);
        v.From = 450f; v.To = 1800f; v.Gain = 0.15f;
        Play(b, 0.04f, v, r);
        return Finish("Platformer/Respawn", b, 0.6f);
    }

    /// <summary>A plucked arpeggio for pickups and checkpoints.</summary>
    public static AudioClip Chime(string name, int seed, int[] notes, float step, Wave wave = Wave.Square, float decay = 0.25f)
    {
        var r = new RandomSource(seed);
        var b = Buffer(step * notes.Length + decay + 0.1f);
        for (int i = 0; i < notes.Length; i++)
        {
            var v = Hit(wave, Midi(notes[i]), Midi(notes[i]), decay, 0.3f);
            v.Duty = 0.25f;
            Play(b, i * step, v, r);
            Play(b, i * step, Hit(Wave.Sine, Midi(notes[i] + 12), Midi(notes[i] + 12), decay * 0.6f, 0.12f), r);
        }
        return Finish(name, b, 0.65f);
    }

    /// <summary>Door opening: a grinding slide that ends in a heavy clunk.</summary>
    public static AudioClip DoorOpen(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.9f);
        var grind = new Voice { Wave = Wave.Noise, Hold = 0.55f, Attack = 0.05f, Decay = 0.1f, Sustain = 0.8f, Release = 0.1f, Gain = 0.4f, NoiseHold = 900f, CutoffFrom = 1400f, CutoffTo = 900f };
        Play(b, 0f, grind, r);
        var rumble = Tone(Wave.Saw, 70f, 0.55f, 0.2f, 0.1f);
        rumble.CutoffFrom = 400f; rumble.CutoffTo = 300f; rumble.VibratoHz = 18f; rumble.VibratoDepth = 0.5f;
        Play(b, 0f, rumble, r);
        Play(b, 0.62f, Hit(Wave.Sine, 120f, 50f, 0.22f, 0.9f), r);
        var clank = Hit(Wave.Noise, 0f, 0f, 0.05f, 0.5f);
        clank.CutoffFrom = 5000f; clank.CutoffTo = 1200f;
        Play(b, 0.62f, clank, r);
        return Finish("Platformer/DoorOpen", b, 0.75f);
    }

    /// <summary>A locked door: two dull low buzzes.</summary>
    public static AudioClip DoorLocked(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.36f);
        for (int i = 0; i < 2; i++)
        {
            var v = Tone(Wave.Square, 140f, 0.08f, 0.4f, 0.04f);
            v.CutoffFrom = 900f; v.CutoffTo = 700f;
            Play(b, i * 0.15f, v, r);
        }
        return Finish("Platformer/DoorLocked", b, 0.6f);
    }

    /// <summary>The crate starting to move: a wooden creak.</summary>
    public static AudioClip CrateStart(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.2f);
        var creak = new Voice { Wave = Wave.Saw, From = 180f, To = 240f, Hold = 0.12f, Attack = 0.01f, Decay = 0.05f, Sustain = 0.6f, Release = 0.05f, Gain = 0.3f, CutoffFrom = 1500f, CutoffTo = 1100f, VibratoHz = 40f, VibratoDepth = 0.8f };
        Play(b, 0f, creak, r);
        return Finish("Platformer/CrateStart", b, 0.5f);
    }

    /// <summary>The crate coming to rest: a knock.</summary>
    public static AudioClip CrateEnd(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(0.2f);
        Play(b, 0f, Hit(Wave.Triangle, 200f, 120f, 0.12f, 0.7f), r);
        Play(b, 0f, Hit(Wave.Sine, 90f, 60f, 0.14f, 0.5f), r);
        return Finish("Platformer/CrateEnd", b, 0.55f);
    }

    /// <summary>The crate scraping along: a steady rough noise that loops without a seam (one second).</summary>
    public static AudioClip CrateScrape(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(1f);
        var scrape = new Voice { Wave = Wave.Noise, Hold = 1f, Attack = 0.001f, Sustain = 1f, Release = 0.001f, Gain = 0.5f, NoiseHold = 1800f, CutoffFrom = 1200f, CutoffTo = 1200f };
        Play(b, 0f, scrape, r, wrap: true);
        // A slow wobble, so the loop sounds like wood dragged over the ground rather than hiss.
        for (int i = 0; i < b.Length; i++) b[i] *= 0.75f + 0.25f * MathF.Sin(MathF.Tau * 6f * i / b.Length);
        // The finishing fade keeps the first play from clicking; looped, the dip is far too short to hear.
        return Finish("Platformer/CrateScrape", b, 0.35f);
    }

    /// <summary>The end of a level: a bright major fanfare.</summary>
    public static AudioClip LevelComplete(int seed)
    {
        var r = new RandomSource(seed);
        var b = Buffer(1.6f);
        (float At, int Note, float Len)[] tune = [(0f, 72, 0.12f), (0.14f, 76, 0.12f), (0.28f, 79, 0.12f), (0.42f, 84, 0.6f)];
        foreach (var (at, note, len) in tune)
        {
            var v = Tone(Wave.Square, Midi(note), len, 0.3f, 0.25f);
            v.Duty = 0.25f; v.CutoffFrom = 4000f; v.CutoffTo = 2500f; v.VibratoHz = 6f; v.VibratoDepth = len > 0.3f ? 0.15f : 0f;
            Play(b, at, v, r);
            Play(b, at, Tone(Wave.Triangle, Midi(note - 12), len, 0.2f, 0.25f), r);
        }
        Play(b, 0.42f, Tone(Wave.Triangle, Midi(48), 0.6f, 0.3f, 0.3f), r);
        return Finish("Platformer/LevelComplete", b, 0.75f);
    }
}
