using Arcade.Engine;
using Arcade.Engine.Audio;
using static Arcade.Game.Art.Synth;

namespace Arcade.Game.Art;

/// <summary>The two music loops. Every note's tail, and the echo, run round from the end into the start, so a loop
/// played over and over has no seam; both ends are faded over a few samples so the first play starts cleanly.</summary>
internal static class MusicRecipes
{
    // A pulse lead with a steady vibrato; a major third under it in the harmony bars.
    private static readonly LeadLine MatchLead = new(
        new Voice { Wave = Wave.Square, Duty = 0.25f, Attack = 0.01f, Decay = 0.12f, Sustain = 0.7f, Release = 0.08f, Gain = 0.13f, CutoffFrom = 3600f, CutoffTo = 2400f, VibratoHz = 5.5f, VibratoDepth = 0.12f },
        RaiseMinBeats: 1.5f, VibratoMinBeats: 0f, HarmonyBelow: 4, HarmonyGain: 0.07f);

    /// <summary>Menu: a calm A-minor arpeggio with echo over a breathing pad and soft bass, 8 bars at 120 bpm (16 s).</summary>
    public static AudioClip Menu(int seed)
    {
        var r = new RandomSource(seed);
        const float Beat = 0.5f, Bar = Beat * 4f;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        var mix = Buffer(Bar * 8f);
        var arp = new float[mix.Length];
        int[] pattern = [0, 1, 2, 4, 5, 4, 2, 1];
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            float t0 = bar * Bar;
            foreach (int n in chord)
            {
                // The pad swells in and is gone by the bar line, so each chord breathes on its own.
                var pad = new Voice { Wave = Wave.Triangle, From = Midi(n), To = Midi(n), Hold = Bar - 0.6f, Attack = 0.55f, Decay = 0.4f, Sustain = 0.8f, Release = 0.55f, Gain = 0.07f, CutoffFrom = 1600f, CutoffTo = 1100f };
                Play(mix, t0, pad, r, wrap: true);
                pad.From = pad.To = Midi(n) * 1.004f;
                Play(mix, t0, pad, r, wrap: true);
            }
            Play(mix, t0, Tone(Wave.Sine, Midi(chord[0] - 12), Bar - 0.3f, 0.2f, 0.25f, 0.03f), r, wrap: true);
            for (int step = 0; step < 8; step++)
            {
                int k = pattern[step];
                int note = chord[k % 3] + 12 * (k / 3) + 12;
                float f = Midi(note);
                Play(arp, t0 + step * Beat * 0.5f, Hit(Wave.Sine, f, f, 0.42f, 0.15f), r, wrap: true);
                Play(arp, t0 + step * Beat * 0.5f, Hit(Wave.Triangle, f * 2f, f * 2f, 0.12f, 0.03f), r, wrap: true);
            }
        }
        Echo(arp, Beat * 0.75f, 0.35f, wrap: true);
        for (int i = 0; i < mix.Length; i++) mix[i] += arp[i];
        return Finish("MenuMusic", mix, 0.8f);
    }

    /// <summary>Match: driving E-minor drums, octave bass, a pulse lead from bar 5 and a sixteenth arpeggio, 16 bars at 132 bpm (about 29 s).</summary>
    public static AudioClip Match(int seed)
    {
        var r = new RandomSource(seed);
        const float Beat = 60f / 132f, Bar = Beat * 4f;
        int[][] chords = [[64, 67, 71], [60, 64, 67], [67, 71, 74], [62, 66, 69]];
        int[] roots = [40, 36, 43, 38];
        // The lead motif, one bar per chord: (beat, beats long, note).
        (float At, float Len, int Note)[][] motif =
        [
            [(0f, 1f, 71), (1f, 0.5f, 74), (1.5f, 0.5f, 76), (2f, 1.5f, 79), (3.5f, 0.5f, 78)],
            [(0f, 1f, 76), (1f, 1f, 72), (2f, 1f, 74), (3f, 1f, 76)],
            [(0f, 1.5f, 74), (1.5f, 0.5f, 71), (2f, 1f, 67), (3f, 1f, 71)],
            [(0f, 1f, 69), (1f, 0.5f, 71), (1.5f, 0.5f, 74), (2f, 2f, 78)],
        ];
        var mix = Buffer(Bar * 16f);
        var lead = new float[mix.Length];
        for (int bar = 0; bar < 16; bar++)
        {
            float t0 = bar * Bar;
            int c = bar % 4;
            for (int beat = 0; beat < 4; beat++)
            {
                float tb = t0 + beat * Beat;
                Play(mix, tb, Hit(Wave.Sine, 150f, 42f, 0.24f, 0.9f), r, wrap: true);
                Play(mix, tb, Hit(Wave.Noise, 0f, 0f, 0.006f, 0.25f), r, wrap: true);
                if (beat % 2 == 1)
                {
                    var snare = Hit(Wave.Noise, 0f, 0f, 0.16f, 0.5f);
                    snare.CutoffFrom = 7000f; snare.CutoffTo = 2500f;
                    Play(mix, tb, snare, r, wrap: true);
                    Play(mix, tb, Hit(Wave.Sine, 220f, 160f, 0.08f, 0.3f), r, wrap: true);
                }
                // Hats on every eighth, the off-beats louder.
                Play(mix, tb, Hit(Wave.Noise, 0f, 0f, 0.025f, 0.06f), r, wrap: true);
                Play(mix, tb + Beat * 0.5f, Hit(Wave.Noise, 0f, 0f, 0.04f, 0.12f), r, wrap: true);
                for (int half = 0; half < 2; half++)
                {
                    int n = roots[c] + ((beat * 2 + half) % 4 == 2 ? 12 : 0);
                    var bass = Hit(Wave.Saw, Midi(n), Midi(n), 0.2f, 0.32f);
                    bass.CutoffFrom = 1100f; bass.CutoffTo = 400f;
                    Play(mix, tb + half * Beat * 0.5f, bass, r, wrap: true);
                }
            }
            for (int s = 0; s < 16; s++)
            {
                int k = s % 4 == 3 ? 1 : s % 3;
                float f = Midi(chords[c][k] + 12);
                var a = Hit(Wave.Square, f, f, 0.09f, bar < 4 ? 0.05f : 0.035f);
                a.Duty = 0.2f; a.CutoffFrom = 2600f; a.CutoffTo = 1500f;
                Play(mix, t0 + s * Beat * 0.25f, a, r, wrap: true);
            }
            foreach (int n in chords[c])
            {
                var pad = new Voice { Wave = Wave.Saw, From = Midi(n - 12), To = Midi(n - 12), Hold = Bar - 0.3f, Attack = 0.1f, Decay = 0.5f, Sustain = 0.6f, Release = 0.3f, Gain = 0.035f, CutoffFrom = 900f, CutoffTo = 700f };
                Play(mix, t0, pad, r, wrap: true);
            }
            // The lead comes in at bar 5; its long notes go up an octave in the last four bars.
            if (bar >= 4) MatchLead.Play(lead, t0, Beat, motif[c], raised: bar >= 12, harmony: bar >= 8 && bar < 12, r);
        }
        Echo(lead, Beat * 0.75f, 0.25f, wrap: true);
        for (int i = 0; i < mix.Length; i++) mix[i] += lead[i];
        return Finish("MatchMusic", mix, 0.85f);
    }
}
