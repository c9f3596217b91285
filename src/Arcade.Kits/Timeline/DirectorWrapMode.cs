namespace Arcade.Kits.Timeline;

/// <summary>What a director does when its timeline reaches the end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stop (and undo the time scale), raising the end event.</summary>
    None,
    /// <summary>Stay on the last frame, still playing, raising the end event once.</summary>
    Hold,
    /// <summary>Start over from the beginning.</summary>
    Loop,
}
