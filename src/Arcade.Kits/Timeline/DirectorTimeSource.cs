namespace Arcade.Kits.Timeline;

/// <summary>Which clock a director plays by.</summary>
public enum DirectorTimeSource
{
    /// <summary>Game time: the global time scale slows or holds it.</summary>
    GameTime,
    /// <summary>Real time: plays on whatever the time scale is (a cut-scene over a paused game).</summary>
    RealTime,
}
