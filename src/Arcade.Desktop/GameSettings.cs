using System.Text.Json.Serialization;
using Arcade.Engine.Input;

namespace Arcade.Desktop;

/// <summary>The player's settings, kept in <c>settings.json</c> in the config folder.</summary>
public sealed class GameSettings
{
    /// <summary>Window mode and size.</summary>
    public WindowSettings Window { get; set; } = new();

    /// <summary>Volume of each group, 0..1 ("master", "music", "effects", …).</summary>
    public Dictionary<string, float> Volumes { get; set; } = DefaultVolumes();

    /// <summary>The named buttons and axes; null keeps the engine's defaults.</summary>
    public List<InputBinding>? Bindings { get; set; }

    /// <summary>The leaderboard service.</summary>
    public LeaderboardSettings Leaderboard { get; set; } = new();

    /// <summary>The rewarded-advert service.</summary>
    public AdsSettings Ads { get; set; } = new();

    /// <summary>LAN games: the connection key, the port, the player limit.</summary>
    public Arcade.Kits.Network.NetworkSettings Network { get; set; } = new();

    /// <summary>Whether a platformer level shows the ghost of its best run.</summary>
    public bool Ghost { get; set; } = true;

    /// <summary>The volume of <paramref name="group"/>, 1 when it is not set.</summary>
    public float Volume(string group) => Volumes.TryGetValue(group, out float v) && float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>A volume as the settings keep it: in hundredths, as the slider shows it, so a slider's 0.79999995 is
    /// stored as 0.8.</summary>
    public static float RoundVolume(float volume) => float.IsFinite(volume) ? MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) / 100f : 1f;

    /// <summary>The bindings to use: the saved ones, or the game's defaults.</summary>
    [JsonIgnore]
    public InputBindings InputBindings
    {
        get
        {
            if (Bindings is null || Bindings.Count == 0) return Arcade.Game.GameProject.CreateBindings();
            var result = new InputBindings();
            result.Bindings.AddRange(Bindings);
            return result;
        }
    }

    private static Dictionary<string, float> DefaultVolumes() => new(StringComparer.Ordinal)
    {
        ["master"] = 1f,
        ["music"] = 0.8f,
        ["effects"] = 1f,
    };
}
