using Arcade.Engine;
using Arcade.Engine.Audio;
using static Arcade.Game.Art.Synth;

namespace Arcade.Game.Art;

/// <summary>The platformer's music loops, chiptune style: a pulse lead, a triangle bass, an arpeggio and noise drums.
/// Every tail and echo runs round from the end into the start, so the loops have no seam.</summary>
internal static class PlatformerMusic
{
    // A pulse lead whose vibrato is kept for notes of a beat or more; a fourth under it in the harmony bars.
    private static readonly LeadLine Lead = new(
        new Voice { Wave = Wave.Square, Duty = 0.25f, Attack = 0.01f, Decay = 0.1f, Sustain = 0.7f, Release = 0.08f, Gain = 0.12f, CutoffFrom = 3800f, CutoffTo = 2600f, VibratoHz = 5.5f, VibratoDepth = 0.15f },
        RaiseMinBeats: 0f, VibratoMinBeats: 1f, HarmonyBelow: 5, HarmonyGain: 0.06f);

    private sealed record Tune(float Bpm, int[][] Chords, int[] Roots, (float At, float Len, int Note)[][] Motif, bool Drive, float Swing);

    /// <summary>Level 1, the meadow: a bouncy C major tune, 16 bars at 140 bpm (about 27 s).</summary>
    public static AudioClip Meadow(int seed) => Make("Platformer/MusicMeadow", seed, new Tune(140f,
        [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]], [36, 33, 29, 31],
        [
            [(0f, 1f, 76), (1f, 0.5f, 74), (1.5f, 0.5f, 72), (2f, 1f, 74), (3f, 1f, 79)],
            [(0f, 1.5f, 76), (1.5f, 0.5f, 72), (2f, 2f, 69)],
            [(0f, 1f, 72), (1f, 1f, 74), (2f, 0.5f, 76), (2.5f, 0.5f, 77), (3f, 1f, 76)],
            [(0f, 1f, 74), (1f, 1f, 71), (2f, 2f, 67)],
        ], Drive: false, Swing: 0.08f));

    /// <summary>Level 2, the ruins: an adventurous D minor tune, 16 bars at 124 bpm (about 31 s).</summary>
    public static AudioClip Ruins(int seed) => Make("Platformer/MusicRuins", seed, new Tune(124f,
        [[62, 65, 69], [58, 62, 65], [60, 64, 67], [57, 61, 64]], [38, 34, 36, 33],
        [
            [(0f, 1.5f, 74), (1.5f, 0.5f, 72), (2f, 1f, 69), (3f, 1f, 72)],
            [(0f, 1f, 70), (1f, 1f, 69), (2f, 2f, 65)],
            [(0f, 1f, 67), (1f, 0.5f, 69), (1.5f, 0.5f, 72), (2f, 1.5f, 76), (3.5f, 0.5f, 74)],
            [(0f, 2f, 73), (2f, 1f, 69), (3f, 1f, 64)],
        ], Drive: false, Swing: 0f));

    /// <summary>Level 3, the works: a driving E minor tune, 16 bars at 150 bpm (about 26 s).</summary>
    public static AudioClip Works(int seed) => Make("Platformer/MusicWorks", seed, new Tune(150f,
        [[64, 67, 71], [60, 64, 67], [62, 66, 69], [59, 63, 66]], [40, 36, 38, 35],
        [
            [(0f, 0.5f, 76), (0.5f, 0.5f, 79), (1f, 1f, 83), (2f, 0.5f, 81), (2.5f, 0.5f, 79), (3f, 1f, 76)],
            [(0f, 1f, 72), (1f, 1f, 76), (2f, 1f, 79), (3f, 1f, 76)],
            [(0f, 0.5f, 74), (0.5f, 0.5f, 78), (1f, 1f, 81), (2f, 1f, 78), (3f, 1f, 74)],
            [(0f, 2f, 75), (2f, 1f, 71), (3f, 1f, 66)],
        ], Drive: true, Swing: 0f));

    /// <summary>The platformer's menu: a gentle F major loop, 8 bars at 96 bpm (20 s).</summary>
    public static AudioClip Menu(int seed) => Make("Platformer/MusicMenu", seed, new Tune(96f,
        [[65, 69, 72], [62, 65, 69], [58, 62, 65], [60, 64, 67]], [41, 38, 34, 36],
        [
            [(0f, 2f, 77), (2f, 1f, 76), (3f, 1f, 72)],
            [(0f, 3f, 74), (3f, 1f, 72)],
            [(0f, 1f, 70), (1f, 1f, 72), (2f, 2f, 74)],
            [(0f, 4f, 72)],
        ], Drive: false, Swing: 0f), bars: 8, drums: false);

    /// <summary>The results screen: a warm, slow C major loop, 8 bars at 90 bpm (about 21 s).</summary>
    public static AudioClip Results(int seed) => Make("Platformer/MusicResults", seed, new Tune(90f,
        [[60, 64, 67], [65, 69, 72], [57, 60, 64], [55, 59, 62]], [36, 41, 33, 31],
        [
            [(0f, 1f, 72), (1f, 1f, 76), (2f, 2f, 79)],
            [(0f, 1f, 81), (1f, 1f, 79), (2f, 2f, 77)],
            [(0f, 1f, 76), (1f, 1f, 72), (2f, 2f, 69)],
            [(0f, 2f, 74), (2f, 2f, 71)],
        ], Drive: false, Swing: 0f), bars: 8, drums: false);

    private static AudioClip Make(string name, int seed, Tune tune, int bars = 16, bool drums = true)
    {
        var r = new RandomSource(seed);
        float beat = 60f / tune.Bpm, bar = beat * 4f;
        var mix = Buffer(bar * bars);
        var lead = new float[mix.Length];
        for (int b = 0; b < bars; b++)
        {
            float t0 = b * bar;
            int c = b % 4;
            if (drums)
            {
                for (int q = 0; q < 4; q++)
                {
                    float tb = t0 + q * beat;
                    if (q % 2 == 0 || tune.Drive) Play(mix, tb, Hit(Wave.Sine, 140f, 45f, 0.18f, 0.8f), r, wrap: true);
                    if (q % 2 == 1)
                    {
                        var snare = Hit(Wave.Noise, 0f, 0f, 0.12f, 0.45f);
                        snare.NoiseHold = 6000f; snare.CutoffFrom = 7000f; snare.CutoffTo = 3000f;
                        Play(mix, tb, snare, r, wrap: true);
                    }
                    Play(mix, tb + beat * (0.5f + tune.Swing), Hit(Wave.Noise, 0f, 0f, 0.03f, 0.1f), r, wrap: true);
                }
            }
            // Bass: root and fifth bouncing on eighths (the driving tune keeps to the root).
            for (int e = 0; e < 8; e++)
            {
                int n = tune.Roots[c] + (tune.Drive ? (e % 4 == 3 ? 12 : 0) : (e % 2 == 1 ? 7 : 0));
                float at = t0 + e * beat * 0.5f + (e % 2 == 1 ? tune.Swing * beat : 0f);
                var bass = Hit(Wave.Triangle, Midi(n), Midi(n), beat * 0.45f, drums ? 0.45f : 0.3f);
                Play(mix, at, bass, r, wrap: true);
            }
            // The arpeggio on sixteenths, quiet under the lead.
            for (int s = 0; s < 16; s++)
            {
                int k = s % 4 == 3 ? 1 : s % 3;
                float f = Midi(tune.Chords[c][k] + 12);
                var a = Hit(Wave.Square, f, f, 0.08f, drums ? 0.04f : 0.05f);
                a.Duty = 0.125f; a.CutoffFrom = 3000f; a.CutoffTo = 1800f;
                Play(mix, t0 + s * beat * 0.25f, a, r, wrap: true);
            }
            // The lead rests in the first bars of a long tune, then states its motif; the last four bars go up an octave's third.
            if (bars >= 16 && b < 2) continue;
            Lead.Play(lead, t0, beat, tune.Motif[c], raised: bars >= 16 && b >= 12, harmony: b >= 8 && b < 12, r);
        }
        Echo(lead, beat * 0.75f, 0.22f, wrap: true);
        for (int i = 0; i < mix.Length; i++) mix[i] += lead[i];
        return Finish(name, mix, 0.75f);
    }
}
