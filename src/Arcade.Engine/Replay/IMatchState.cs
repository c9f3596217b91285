namespace Arcade.Engine.Replay;

/// <summary>A component that holds state a replay must reproduce beyond what the engine sees by itself (the engine
/// already covers the objects with physics, their positions and velocities, the clocks and the random source): score,
/// lives, flags, counters, class-wide values. Added to the state checksum whenever one is taken.</summary>
public interface IMatchState
{
    /// <summary>Adds this component's state to <paramref name="state"/>; use <see cref="StateHash.Figure"/> for the few
    /// values a person reading the state line wants to see.</summary>
    void AddState(StateHash state);
}
