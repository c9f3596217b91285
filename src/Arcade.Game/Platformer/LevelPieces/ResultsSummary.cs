using System.Globalization;
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Game.Platformer.LevelPieces;

/// <summary>The results screen's figures, read from the save as the screen opens (before the menu piece of the same
/// screen clears it): the levels played out of <see cref="levels"/>, the time played, the deaths and the keys found out
/// of <see cref="keys"/>.</summary>
public class ResultsSummary : Component
{
    /// <summary>The game's levels, for "played out of".</summary>
    public List<string> levels = new();

    /// <summary>The game's keys (inventory names), for "found out of".</summary>
    public List<string> keys = new();

    /// <summary>Shows the levels played.</summary>
    public Label? levelsText;

    /// <summary>Shows the time played.</summary>
    public Label? timeText;

    /// <summary>Shows the deaths.</summary>
    public Label? deathsText;

    /// <summary>Shows the keys found.</summary>
    public Label? keysText;

    /// <summary>Where each level's time of this game is shown beside its best; optional.</summary>
    public SceneObject? levelTimesPanel;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        var registry = PersistentDataRegistry.Instance;
        var (time, deaths, seen) = PlaythroughStats.Read(registry);
        int done = 0, found = 0;
        for (int i = 0; i < levels.Count; i++) if (Contains(seen, levels[i])) done++;
        for (int i = 0; i < keys.Count; i++) if (Contains(seen, keys[i])) found++;

        if (levelsText is not null) levelsText.text = Of(done, levels.Count);
        if (timeText is not null) timeText.text = FormatTime(time);
        if (deathsText is not null) deathsText.text = deaths.ToString(CultureInfo.InvariantCulture);
        if (keysText is not null) keysText.text = Of(found, keys.Count);
        if (levelTimesPanel is not null) Records.ResultsTimesTable.Fill(levelTimesPanel, levels);
    }

    /// <summary>Seconds as "M:SS" (or "H:MM:SS" from an hour on), rounded down to the second.</summary>
    public static string FormatTime(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        var t = TimeSpan.FromSeconds(Math.Floor(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds - 1)));
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    private static string Of(int count, int total) => string.Create(CultureInfo.InvariantCulture, $"{count} / {total}");

    private static bool Contains(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == item) return true;
        return false;
    }
}
