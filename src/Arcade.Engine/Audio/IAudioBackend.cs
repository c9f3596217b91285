namespace Arcade.Engine.Audio;

/// <summary>Where sounds go: the desktop plays them on the sound device, headless runs record them.
/// The audio system decides when a sound starts, changes and ends (it times clips itself); the backend only follows.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a sound.</summary>
    void Play(in AudioVoice voice);

    /// <summary>The volume, pitch or pan of a playing sound changed.</summary>
    void Change(in AudioVoice voice);

    /// <summary>Holds a sound where it is.</summary>
    void Pause(int voiceId);

    /// <summary>Continues a held sound.</summary>
    void Resume(int voiceId);

    /// <summary>Ends a sound: stopped by the game (<paramref name="finished"/> false) or played to its end (true).</summary>
    void Stop(int voiceId, bool finished);

    /// <summary>Once a frame, after the frame's changes (stream music, release finished sounds).</summary>
    void Update();
}
