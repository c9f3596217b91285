namespace Arcade.Engine.Audio;

/// <summary>What happened to a sound.</summary>
public enum AudioEventKind
{
    /// <summary>It started.</summary>
    Play,
    /// <summary>The game stopped it (or its source was disabled or destroyed).</summary>
    Stop,
    /// <summary>It played to its end.</summary>
    End,
    /// <summary>It was paused.</summary>
    Pause,
    /// <summary>It continued after a pause.</summary>
    Resume,
    /// <summary>Its volume, pitch or pan changed while playing.</summary>
    Change,
}
