namespace Arcade.Engine.Replay;

/// <summary>What a replay needs besides the frames: the program version that recorded it, the start scene, the seed of
/// the random source and the settings that change play (by name, as the program writes them).</summary>
public sealed class RecordingInfo
{
    /// <summary>The version of the program that recorded (a replay by another version would not run the same).</summary>
    public string Version { get; set; } = "";

    /// <summary>The start scene as the program was asked for it (name or build index), or null for the first one.</summary>
    public string? Scene { get; set; }

    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; set; } = 12345;

    /// <summary>Settings that change play, in the order written; names are single words, values the rest of the line.</summary>
    public List<KeyValuePair<string, string>> Settings { get; } = new();

    /// <summary>Seconds into the recording where watching should start (a saved clip of the last minutes of a
    /// session), or 0 for the start.</summary>
    public double WatchFrom { get; set; }

    /// <summary>The value of setting <paramref name="name"/>, or null.</summary>
    public string? Setting(string name)
    {
        for (int i = 0; i < Settings.Count; i++)
        {
            if (Settings[i].Key == name) return Settings[i].Value;
        }
        return null;
    }
}
