namespace Arcade.Engine;

/// <summary>Something a routine can yield to wait for: polled once a frame until <see cref="IsDone"/> (web requests,
/// scene loads, custom conditions).</summary>
public interface IRoutineWait
{
    /// <summary>True when the waiting routine may go on.</summary>
    bool IsDone { get; }
}
