using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Kits.Network;

namespace Arcade.Game.Network;

/// <summary>The match's head-up display on every side: one row per ship (name and score in the ship's colour, its
/// lives as icons), the clock, a line for this player's own state, and the scoreboard when the match is over.
/// Texts are rebuilt only when their figures change, and scores and the clock come from tables made at the start, so
/// a match in play makes no new strings.</summary>
public class LanMatchHud : Component
{
    public Label[] rows = Array.Empty<Label>();
    public Label[] scores = Array.Empty<Label>();
    public UiImage[] lifeIcons = Array.Empty<UiImage>();
    public Label? timer;
    public Label? banner;
    public SceneObject? scoreboard;
    public Label? scoreboardText;

    private readonly List<NetworkSpaceship> _ships = new(16);
    private readonly int[] _shownScore = new int[8];
    private readonly int[] _shownLives = new int[8];
    private readonly string?[] _shownName = new string?[8];
    private int _shownSeconds = -1;
    private int _shownBanner = -1;
    private bool _shownEnded;
    private string[] _clockTexts = Array.Empty<string>();

    // Every score is a multiple of ten (rocks give 20, 50 or 100, a hit 100); these cover any a match reaches.
    private const int ScoreStep = 10, ScoreTexts = 2001;
    private static string[]? s_scoreTexts;

    private static string ScoreText(int score)
    {
        var table = s_scoreTexts;
        if (table is not null && score >= 0 && score % ScoreStep == 0 && score / ScoreStep < table.Length) return table[score / ScoreStep];
        return score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private string ClockText(int seconds)
    {
        if (seconds >= _clockTexts.Length)
        {
            // The clock counts down from the first value it shows: one table then serves the whole match.
            _clockTexts = new string[seconds + 1];
            for (int i = 0; i <= seconds; i++) _clockTexts[i] = $"{i / 60}:{i % 60:00}";
        }
        return seconds >= 0 ? _clockTexts[seconds] : "0:00";
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        scoreboard?.SetActive(false);
        for (int i = 0; i < _shownScore.Length; i++) _shownScore[i] = int.MinValue;
        if (s_scoreTexts is null)
        {
            var table = new string[ScoreTexts];
            for (int i = 0; i < table.Length; i++) table[i] = (i * ScoreStep).ToString(System.Globalization.CultureInfo.InvariantCulture);
            s_scoreTexts = table;
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var world = SceneObject.World!;
        _ships.Clear();
        world.FindComponents(_ships);
        // Ordered by player id, without a comparer allocation.
        for (int i = 1; i < _ships.Count; i++)
        {
            var s = _ships[i];
            int j = i - 1;
            while (j >= 0 && _ships[j].OwnerId > s.OwnerId)
            {
                _ships[j + 1] = _ships[j];
                j--;
            }
            _ships[j + 1] = s;
        }
        bool changed = false;
        for (int i = 0; i < rows.Length && i < _shownScore.Length; i++)
        {
            bool used = i < _ships.Count;
            var ship = used ? _ships[i] : null;
            int score = ship?.Score ?? 0, lives = ship?.LifeCount ?? 0;
            string name = ship?.Name ?? "";
            if (score != _shownScore[i] || lives != _shownLives[i] || !ReferenceEquals(name, _shownName[i]))
            {
                changed = true;
                _shownScore[i] = score;
                _shownLives[i] = lives;
                _shownName[i] = name;
                if (i < scores.Length)
                {
                    rows[i].text = name;
                    scores[i].text = used ? ScoreText(score) : "";
                    if (ship is not null) scores[i].color = ship.Color;
                }
                else rows[i].text = used ? $"{name}   {score}" : "";
                if (ship is not null) rows[i].color = ship.Color;
                for (int k = 0; k < 3; k++)
                {
                    int icon = i * 3 + k;
                    if (icon >= lifeIcons.Length) break;
                    lifeIcons[icon].SceneObject.SetActive(used && k < lives);
                    if (ship is not null) lifeIcons[icon].color = ship.Color;
                }
            }
        }

        var state = world.FindComponent<NetworkMatchState>();
        if (state is null) return;
        if (timer is not null && state.SecondsLeft != _shownSeconds)
        {
            _shownSeconds = state.SecondsLeft;
            timer.text = ClockText(_shownSeconds);
        }
        int local = NetworkSystem.Of(world).LocalPlayerId;
        NetworkSpaceship? me = null;
        for (int i = 0; i < _ships.Count; i++) if (_ships[i].OwnerId == local) me = _ships[i];
        int bannerState = NetworkSystem.Of(world).HostSilent ? 4 : state.Ended ? 0 : me is null ? 0 : me.LifeCount == 0 ? 1 : !me.InPlay ? 2 : me.Shielded ? 3 : 0;
        if (banner is not null && bannerState != _shownBanner)
        {
            _shownBanner = bannerState;
            banner.text = bannerState switch { 1 => "OUT OF LIVES", 2 => "HIT! BACK IN A MOMENT", 3 => "SHIELD", 4 => "Connection lost…", _ => "" };
        }
        // The board is built from the same figures as the rows above it, and again if a last change arrives late.
        if (state.Ended && (!_shownEnded || changed))
        {
            _shownEnded = true;
            scoreboard?.SetActive(true);
            if (scoreboardText is not null)
            {
                var text = new System.Text.StringBuilder();
                text.AppendLine(state.Winner.Length > 0 ? state.Winner + " WINS" : "NOBODY WINS");
                text.AppendLine();
                for (int i = 0; i < _ships.Count; i++) text.Append(_ships[i].Name).Append("   ").Append(_ships[i].Score).Append("   lives ").Append(_ships[i].LifeCount).AppendLine();
                text.AppendLine();
                text.Append("Back to the lobby in a moment...");
                scoreboardText.text = text.ToString();
            }
        }
    }
}
