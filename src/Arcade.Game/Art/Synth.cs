using Arcade.Engine;
using Arcade.Engine.Audio;

namespace Arcade.Game.Art;

/// <summary>A small synthesiser for sound recipes: one voice at a time (sine, square, saw, triangle or noise, with a
/// pitch sweep, an ADSR envelope, vibrato and a swept one-pole low-pass) added into a float buffer, plus the
/// finishing steps (echo, normalising, edge fades). Mono at <see cref="Rate"/>.</summary>
internal static class Synth
{
    /// <summary>Samples per second of every generated clip: plenty for game sounds, half the work of CD rate.</summary>
    public const int Rate = 22050;

    public enum Wave { Sine, Square, Saw, Triangle, Noise }

    /// <summary>One note: held for <see cref="Hold"/> seconds, then released.</summary>
    public struct Voice
    {
        public Wave Wave;
        public float From, To;          // Hz at the start and at the end of the whole note (exponential sweep)
        public float Hold;              // seconds from the start to the release
        public float Attack, Decay, Sustain, Release;
        public float Gain;
        public float Duty;              // square pulse width, 0..1 (0 means 0.5)
        public float CutoffFrom, CutoffTo; // low-pass corner in Hz; 0 leaves the voice unfiltered
        public float VibratoHz, VibratoDepth; // depth in semitones
        public float NoiseHold;         // noise: new value this many times a second (0 = every sample), for grit

        public readonly float Length => Hold + Release;
    }

    /// <summary>A plain tone with a quick attack and the given release.</summary>
    public static Voice Tone(Wave wave, float hz, float hold, float gain, float release = 0.05f, float attack = 0.004f)
        => new() { Wave = wave, From = hz, To = hz, Hold = hold, Attack = attack, Decay = 0f, Sustain = 1f, Release = release, Gain = gain };

    /// <summary>A struck sound: instant attack, then a decay to silence over <paramref name="decay"/> seconds.</summary>
    public static Voice Hit(Wave wave, float from, float to, float decay, float gain)
        => new() { Wave = wave, From = from, To = to, Hold = decay, Attack = 0.002f, Decay = decay, Sustain = 0f, Release = 0.01f, Gain = gain };

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Rate)];

    /// <summary>Adds <paramref name="v"/> into <paramref name="buffer"/> starting at <paramref name="at"/> seconds;
    /// with <paramref name="wrap"/> a tail running past the end continues at the start (seamless loops).</summary>
    public static void Play(float[] buffer, float at, in Voice v, RandomSource random, bool wrap = false)
    {
        int start = (int)(at * Rate);
        int count = (int)(v.Length * Rate);
        float phase = 0f, lp = 0f, noise = 0f, noisePhase = 1f;
        float ratio = v.From > 0f && v.To > 0f ? v.To / v.From : 1f;
        float duty = v.Duty > 0f ? v.Duty : 0.5f;
        // Sweeps are exponential: multiply by a fixed step each sample instead of taking a power each time.
        float invCount = 1f / Math.Max(1, count);
        float hzStep = MathF.Pow(ratio, invCount);
        float cutoffRatio = v.CutoffFrom > 0f && v.CutoffTo > 0f ? v.CutoffTo / v.CutoffFrom : 1f;
        float cutoffStep = MathF.Pow(cutoffRatio, invCount);
        float sweptHz = v.From, fc = v.CutoffFrom;
        float k = 1f - MathF.Exp(-MathF.Tau * fc / Rate);
        for (int i = 0; i < count; i++)
        {
            int at2 = start + i;
            if (at2 >= buffer.Length)
            {
                if (!wrap) break;
                at2 %= buffer.Length;
            }
            float t = i / (float)Rate;
            float hz = sweptHz;
            sweptHz *= hzStep;
            if (v.VibratoDepth > 0f) hz *= MathF.Pow(2f, v.VibratoDepth / 12f * MathF.Sin(MathF.Tau * v.VibratoHz * t));
            phase += hz / Rate;
            phase -= MathF.Floor(phase);
            float s;
            switch (v.Wave)
            {
                case Wave.Sine: s = MathF.Sin(MathF.Tau * phase); break;
                case Wave.Square: s = phase < duty ? 1f : -1f; break;
                case Wave.Saw: s = 2f * phase - 1f; break;
                case Wave.Triangle: s = 1f - 4f * MathF.Abs(phase - 0.5f); break;
                default:
                    noisePhase += v.NoiseHold / Rate;
                    if (v.NoiseHold <= 0f || noisePhase >= 1f) { noise = random.Value() * 2f - 1f; noisePhase -= MathF.Floor(noisePhase); }
                    s = noise;
                    break;
            }
            if (v.CutoffFrom > 0f)
            {
                // The filter coefficient is refreshed every 32 samples: a sweep is far slower than that.
                if ((i & 31) == 0) k = 1f - MathF.Exp(-MathF.Tau * fc / Rate);
                fc *= cutoffStep;
                lp += (s - lp) * k;
                s = lp;
            }
            buffer[at2] += s * Envelope(in v, t) * v.Gain;
        }
    }

    private static float Envelope(in Voice v, float t)
    {
        float level;
        if (t < v.Attack) level = t / v.Attack;
        else if (t < v.Attack + v.Decay) level = 1f + (v.Sustain - 1f) * ((t - v.Attack) / v.Decay);
        else level = v.Sustain;
        if (t > v.Hold)
        {
            float held = v.Hold < v.Attack ? v.Hold / MathF.Max(v.Attack, 1e-6f)
                : v.Hold < v.Attack + v.Decay ? 1f + (v.Sustain - 1f) * ((v.Hold - v.Attack) / v.Decay) : v.Sustain;
            level = held * MathF.Max(0f, 1f - (t - v.Hold) / MathF.Max(v.Release, 1e-4f));
        }
        return level;
    }

    /// <summary>A feedback echo of <paramref name="delay"/> seconds; a loop's echoes run round into its start.</summary>
    public static void Echo(float[] buffer, float delay, float feedback, bool wrap)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        int n = buffer.Length;
        var wet = new float[n];
        // Each wet sample is set (not added) from the one a delay earlier, so going round a loop a few times
        // settles its echoes into the steady state a player hears from the second time round.
        int laps = wrap ? 4 : 1;
        for (int k = 0; k < laps * n; k++)
        {
            int i = k % n;
            int from = i - d;
            if (from < 0)
            {
                if (!wrap) continue;
                from += n;
            }
            wet[i] = feedback * (buffer[from] + wet[from]);
        }
        for (int i = 0; i < n; i++) buffer[i] += wet[i];
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Ramps the first and last <paramref name="seconds"/> from and to silence, so a clip never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buffer, float seconds)
    {
        int n = Math.Min(buffer.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            buffer[i] *= k;
            buffer[buffer.Length - 1 - i] *= k;
        }
    }

    /// <summary>A sound effect's last step: normalised to <paramref name="peak"/> and faded at the edges so nothing
    /// clicks, as a mono clip.</summary>
    public static AudioClip Finish(string name, float[] buffer, float peak)
    {
        Normalize(buffer, peak);
        FadeEdges(buffer, 0.002f);
        return new AudioClip(name, buffer, 1, Rate);
    }
}
