using Arcade.Engine;

namespace Arcade.Bench;

/// <summary>Adds up the bytes each part of the frame allocates on the stepping thread while it is set as the world's
/// phase meter, so a figure that rises names the part that made it rise.</summary>
public sealed class PhaseTally : IFramePhaseMeter
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly long[] _bytes = new long[Phases.Length];
    private FramePhase _current = FramePhase.End;
    private long _mark;

    /// <summary>Frames closed since the tally began.</summary>
    public int Frames { get; private set; }

    public void Enter(FramePhase phase)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_current != FramePhase.End) _bytes[(int)_current] += now - _mark;
        if (phase == FramePhase.End) Frames++;
        _current = phase;
        // Read again so the tally's own work is not charged to the next phase.
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Bytes <paramref name="phase"/> allocated so far.</summary>
    public long Bytes(FramePhase phase) => _bytes[(int)phase];

    /// <summary>Reports <c>PREFIX_alloc_bytes_per_frame_PHASE</c> for every part of the frame.</summary>
    public void Report(BenchOutput output, string prefix)
    {
        for (int i = 0; i < Phases.Length; i++)
        {
            if (Phases[i] == FramePhase.End) continue;
            output.Report($"{prefix}_alloc_bytes_per_frame_{Name(Phases[i])}", Frames == 0 ? double.NaN : _bytes[i] / (double)Frames);
        }
    }

    // StepComponents → step_components.
    private static string Name(FramePhase phase)
    {
        var text = phase.ToString();
        var sb = new System.Text.StringBuilder(text.Length + 4);
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsUpper(text[i]) && i > 0) sb.Append('_');
            sb.Append(char.ToLowerInvariant(text[i]));
        }
        return sb.ToString();
    }
}
