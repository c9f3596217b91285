using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Game.Platformer.Records;

/// <summary>The results screen's times: a row per level with this game's time beside the level's best, and a row for
/// the whole game (when every level was timed in this game, its sum is noted as a game time in the records). A best
/// this game set shows in gold.</summary>
public static class ResultsTimesTable
{
    private static readonly Color Caption = Color.FromHex("#c8d4f0");
    private static readonly Color Plain = Color.FromHex("#ffffff");
    private static readonly Color Gold = Color.FromHex("#ffd34a");

    /// <summary>The rows' texts: level title, this game's time ("-" when not timed), best ("-" before one).</summary>
    public static List<(string Name, string Time, string Best, bool NewBest)> Rows(IReadOnlyList<string> levels, PersistentDataRegistry registry, RecordBook book)
    {
        var times = LevelTimer.GameTimes(registry);
        var rows = new List<(string, string, string, bool)>();
        long total = 0;
        bool all = levels.Count > 0;
        foreach (string level in levels)
        {
            double? best = book.BestOf(level);
            if (times.TryGetValue(level, out int h))
            {
                total += h;
                rows.Add((TimesBoards.Title(level).ToUpperInvariant(), TimeText.FromHundredths(h), Show(best), best is double b && TimeText.Hundredths(b) == h));
            }
            else
            {
                all = false;
                rows.Add((TimesBoards.Title(level).ToUpperInvariant(), "-", Show(best), false));
            }
        }
        var (_, gameBest) = all ? book.FinishGame(total / 100.0) : (null, false);
        rows.Add(("GAME", all ? TimeText.FromHundredths(total) : "-", Show(book.BestGame), gameBest));
        return rows;
    }

    /// <summary>Lays the rows out in <paramref name="panel"/>.</summary>
    public static void Fill(SceneObject panel, IReadOnlyList<string> levels)
    {
        var rows = Rows(levels, PersistentDataRegistry.Instance, RecordBook.Instance);
        float top = 95f, step = Math.Min(44f, 180f / Math.Max(1, rows.Count));
        AddRow(panel, "Times Header", top, ("", Caption), ("TIME", Caption), ("BEST", Caption), 20);
        for (int i = 0; i < rows.Count; i++)
        {
            var (name, time, best, newBest) = rows[i];
            AddRow(panel, "Times " + name, top - (i + 1) * step, (name, Caption), (time, newBest ? Gold : Plain), (best, newBest ? Gold : Plain), 22);
        }
    }

    private static string Show(double? seconds) => seconds is double s ? TimeText.Format(s) : "-";

    private static void AddRow(SceneObject panel, string name, float y, (string Text, Color Color) a, (string Text, Color Color) b, (string Text, Color Color) c, int size)
    {
        var row = RecordLabels.Box(panel.Transform, name, new Vector2(0f, y), new Vector2(320f, 36f)).Transform;
        RecordLabels.Add(row, "Cell", new Vector2(-100f, 0f), new Vector2(110f, 36f), TextAlignment.MiddleLeft, size, a.Color, a.Text);
        RecordLabels.Add(row, "Cell", new Vector2(15f, 0f), new Vector2(100f, 36f), TextAlignment.MiddleRight, size, b.Color, b.Text);
        RecordLabels.Add(row, "Cell", new Vector2(110f, 0f), new Vector2(100f, 36f), TextAlignment.MiddleRight, size, c.Color, c.Text);
    }
}
