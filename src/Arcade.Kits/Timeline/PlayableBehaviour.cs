namespace Arcade.Kits.Timeline;

/// <summary>The record a timeline clip carries: the values its track's mixer blends into the bound target.
/// Public fields are set per clip in the timeline file, starting from the constructor's defaults.</summary>
public abstract class PlayableBehaviour
{
    /// <summary>Called on every behaviour of a timeline each time its director starts playing it.</summary>
    public virtual void OnGraphStart() { }
}
