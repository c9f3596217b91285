namespace Arcade.Engine.Replay;

/// <summary>The state checksum a recording holds for the end of frame <see cref="Frame"/>, <see cref="Time"/> seconds
/// into it.</summary>
public readonly record struct RecordingCheckpoint(int Frame, double Time, ulong Hash);
