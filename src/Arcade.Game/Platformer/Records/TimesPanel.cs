using System.Collections;
using System.Globalization;
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Engine.Web;
using Arcade.Game.Frontend;

namespace Arcade.Game.Platformer.Records;

/// <summary>The menu's TIMES: each level's times board, top ten, fastest first. It behaves like the shooter's top ten:
/// rows read "Fetching..." until a list comes, a board that cannot be reached says so (a list already shown stays), and
/// every board is asked again every 30 seconds while the panel is open.</summary>
public sealed class TimesPanel : Component
{
    /// <summary>Rows shown per board.</summary>
    public const int RowCount = 10;

    /// <summary>The text of a board the settings give no codes for.</summary>
    public const string NoBoardText = "No times board set up.";

    private static readonly WaitSeconds RefreshInterval = new(30f);
    private static readonly Color Caption = Color.FromHex("#fff0a0");
    private static readonly Color Plain = Color.FromHex("#ffffff");

    /// <summary>The area the boards' columns are laid out in (this object when not set).</summary>
    public SceneObject? rows;

    [RuntimeOnly] private Column[] _columns = [];

    /// <summary>The name labels of board <paramref name="board"/> (rank and name, as the rows read).</summary>
    public IReadOnlyList<Label> NameLabels(int board) => _columns[board].Names;

    /// <summary>The time labels of board <paramref name="board"/>.</summary>
    public IReadOnlyList<Label> TimeLabels(int board) => _columns[board].Times;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        var levels = TimesBoards.Levels;
        var area = rows ?? SceneObject;
        float width = 860f / Math.Max(1, levels.Count);
        _columns = new Column[levels.Count];
        for (int i = 0; i < levels.Count; i++)
            _columns[i] = new Column(area, levels[i], (i - (levels.Count - 1) / 2f) * width, width - 20f);
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => StartRoutine(Refresh());

    /// <summary>Reads a board's answer: a line per entry, name and time in hundredths separated by "|"; lines without
    /// both are skipped.</summary>
    public static List<(string Name, int Hundredths)> Parse(string text)
    {
        var entries = new List<(string, int)>();
        foreach (string raw in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] fields = raw.TrimEnd('\r').Split('|');
            if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int time)) continue;
            entries.Add((fields[0], time));
        }
        return entries;
    }

    private IEnumerator Refresh()
    {
        for (int i = 0; i < _columns.Length; i++) _columns[i].ShowFetching();
        while (true)
        {
            for (int i = 0; i < _columns.Length; i++) StartRoutine(Download(_columns[i]));
            yield return RefreshInterval;
        }
    }

    private static IEnumerator Download(Column column)
    {
        if (!LeaderboardConnection.TryGetBoard(column.Level, out var codes))
        {
            column.ShowProblem(NoBoardText, "");
            yield break;
        }
        var request = WebRequest.Get(LeaderboardConnection.BaseAddress + codes.ReadCode + "/pipe/", Highscores.MaxListAnswerBytes);
        yield return request;
        if (string.IsNullOrEmpty(request.Error)) column.ShowList(Parse(request.Text));
        else
        {
            Log.Info($"Error Downloading the times of {column.Level}: {request.Error}");
            column.ShowProblem(DisplayHighscores.UnreachableText, DisplayHighscores.RetryText);
        }
    }

    // One board's title and rows.
    private sealed class Column
    {
        public readonly string Level;
        public readonly Label[] Names = new Label[RowCount];
        public readonly Label[] Times = new Label[RowCount];
        private bool _shownList;

        public Column(SceneObject area, string level, float x, float width)
        {
            Level = level;
            var root = RecordLabels.Box(area.Transform, level, new Vector2(x, 0f), new Vector2(width, 400f)).Transform;
            var title = RecordLabels.Add(root, "Title", new Vector2(0f, 160f), new Vector2(width, 36f), TextAlignment.MiddleCenter, 26, Caption,
                TimesBoards.Title(level).ToUpperInvariant());
            title.bold = true;
            for (int r = 0; r < RowCount; r++)
            {
                float y = 118f - r * 31f;
                Names[r] = RecordLabels.Add(root, "Name " + (r + 1), new Vector2(-width * 0.15f, y), new Vector2(width * 0.6f, 30f), TextAlignment.MiddleLeft, 20, Plain);
                Times[r] = RecordLabels.Add(root, "Time " + (r + 1), new Vector2(width * 0.3f, y), new Vector2(width * 0.3f, 30f), TextAlignment.MiddleRight, 20, Plain);
            }
        }

        public void ShowFetching()
        {
            if (_shownList) return;
            for (int r = 0; r < RowCount; r++)
            {
                Names[r].text = Rank(r) + ". Fetching...";
                Times[r].text = "";
            }
        }

        public void ShowList(List<(string Name, int Hundredths)> entries)
        {
            _shownList = true;
            for (int r = 0; r < RowCount; r++)
            {
                bool has = r < entries.Count;
                Names[r].text = Rank(r) + ".   " + (has ? entries[r].Name : "");
                Times[r].text = has ? TimeText.FromHundredths(entries[r].Hundredths) : "";
            }
        }

        public void ShowProblem(string first, string second)
        {
            if (_shownList) return;
            for (int r = 0; r < RowCount; r++)
            {
                Names[r].text = r switch { 0 => first, 1 => second, _ => "" };
                Times[r].text = "";
            }
        }

        private static string Rank(int r) => (r + 1).ToString(CultureInfo.InvariantCulture);
    }
}
