using Arcade.Engine;
using static Arcade.Game.Art.Synth;

namespace Arcade.Game.Art;

/// <summary>How a music loop plays its lead: <see cref="Voice"/> sets the sound of every note (its pitch and length
/// come from the motif), notes of at least <see cref="RaiseMinBeats"/> go up an octave in the raised bars, notes
/// shorter than <see cref="VibratoMinBeats"/> lose the vibrato, and the harmony bars add a quieter second voice
/// <see cref="HarmonyBelow"/> semitones under each note at <see cref="HarmonyGain"/>.</summary>
internal readonly record struct LeadLine(Voice Voice, float RaiseMinBeats, float VibratoMinBeats, int HarmonyBelow, float HarmonyGain)
{
    /// <summary>Plays one bar's motif, (beat, beats long, note) each, from <paramref name="t0"/> into
    /// <paramref name="lead"/>; tails run round into the loop's start.</summary>
    public void Play(float[] lead, float t0, float beat, (float At, float Len, int Note)[] motif, bool raised, bool harmony, RandomSource r)
    {
        foreach (var (at, len, note) in motif)
        {
            int n = raised && len >= RaiseMinBeats ? note + 12 : note;
            var v = Voice;
            v.From = v.To = Midi(n);
            v.Hold = len * beat * 0.85f;
            if (len < VibratoMinBeats) v.VibratoDepth = 0f;
            Synth.Play(lead, t0 + at * beat, v, r, wrap: true);
            if (!harmony) continue;
            v.From = v.To = Midi(n - HarmonyBelow);
            v.Gain = HarmonyGain;
            Synth.Play(lead, t0 + at * beat, v, r, wrap: true);
        }
    }
}
