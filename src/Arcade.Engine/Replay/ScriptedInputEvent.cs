using Arcade.Engine.Input;

namespace Arcade.Engine.Replay;

/// <summary>One event of an <see cref="InputScript"/>: due at <see cref="Time"/> seconds of real time since the world
/// started, or at frame <see cref="Frame"/> when that is not negative.</summary>
public readonly record struct ScriptedInputEvent(double Time, int Frame, InputEvent Event)
{
    /// <summary>True when the event is due in the frame at <paramref name="time"/> and <paramref name="frame"/>. Times match
    /// within 10 µs, because frame times summed from float steps fall just short of round numbers.</summary>
    public bool IsDue(double time, int frame) => Frame >= 0 ? frame >= Frame : time >= Time - 1e-5;
}
