namespace Arcade.Engine.Input;

/// <summary>An input source that feeds another source's events first and adds its own after them (an autopilot
/// wrapped around the window's devices).</summary>
public interface IChainedInputSource : IInputSource
{
    /// <summary>The source fed first, or null.</summary>
    IInputSource? Inner { get; }
}
