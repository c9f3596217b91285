namespace Arcade.Engine.Audio;

/// <summary>One sound the backend should be playing: a clip at a final volume (source, one-shot scale, group and
/// distance applied), pitch and stereo pan, identified by <see cref="Id"/> until it stops.</summary>
/// <param name="Id">Identifies the sound in later calls.</param>
/// <param name="Clip">What plays.</param>
/// <param name="SourceName">Name of the source's object, for logs and tests.</param>
/// <param name="Group">The volume group it plays through.</param>
/// <param name="Volume">Final volume, 0..1.</param>
/// <param name="Pitch">Playback speed factor (1 normal).</param>
/// <param name="Pan">Stereo position, -1 left .. 1 right.</param>
/// <param name="Loop">Repeats until stopped.</param>
/// <param name="OneShot">Started by a one-shot play rather than the source's own clip.</param>
/// <param name="StartTime">Seconds into the clip to start from.</param>
public readonly record struct AudioVoice(int Id, AudioClip Clip, string SourceName, AudioGroup Group, float Volume, float Pitch, float Pan, bool Loop, bool OneShot, float StartTime);
