namespace Arcade.Engine;

/// <summary>Hears each part of a frame begin, so a bench or a test can tell which part spends the time or the memory.
/// Set on <see cref="World.PhaseMeter"/>; the world calls nothing while none is set.</summary>
public interface IFramePhaseMeter
{
    /// <summary>Called as <paramref name="phase"/> begins; <see cref="FramePhase.End"/> closes the frame.</summary>
    void Enter(FramePhase phase);
}
