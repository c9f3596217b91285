using System.Globalization;

namespace Arcade.Engine.Replay;

/// <summary>The first checkpoint at which a replay's state differed from the recording's: frame <see cref="Frame"/>,
/// <see cref="Time"/> seconds in; the state still matched at <see cref="LastMatchTime"/> (0: the start).</summary>
public readonly record struct ReplayMismatch(int Frame, double Time, ulong Expected, ulong Actual, double LastMatchTime)
{
    /// <summary>The message shown to the player.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"the game differs from the recording at {Time:0.00} s (frame {Frame}): state={Actual:x16}, recorded {Expected:x16}; ")
        + (LastMatchTime > 0 ? string.Create(CultureInfo.InvariantCulture, $"it still matched at {LastMatchTime:0.00} s") : "this was the first checksum");
}
