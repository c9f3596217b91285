namespace Arcade.Engine.Audio;

/// <summary>One recorded happening of the headless backend.</summary>
/// <param name="Kind">What happened.</param>
/// <param name="Time">Game time in seconds when it happened.</param>
/// <param name="Frame">Frame number when it happened.</param>
/// <param name="Voice">The sound as it was at that moment.</param>
public readonly record struct AudioEvent(AudioEventKind Kind, double Time, int Frame, AudioVoice Voice)
{
    /// <summary>The clip's name.</summary>
    public string ClipName => Voice.Clip.Name;

    /// <summary>The final volume.</summary>
    public float Volume => Voice.Volume;
}
