using System.Collections;
using System.Globalization;
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Frontend;

/// <summary>The leaderboard view: rows of rank and name with their scores, refreshed every 30 seconds of game time.</summary>
public class DisplayHighscores : Component
{
    public Label[] highscoreFields = Array.Empty<Label>();
    public Label[] highscoreFields2 = Array.Empty<Label>();
    public Done_GameController? control;
    private Highscores? highscoresManager;
    private bool _shownList;

    private static readonly WaitSeconds RefreshInterval = new(30f);

    protected override void OnStart()
    {
        for (int i = 0; i < highscoreFields.Length; i++)
        {
            highscoreFields[i].text = (i + 1).ToString(CultureInfo.InvariantCulture) + ". Fetching...";
        }
        highscoresManager = GetComponent<Highscores>();
        StartRoutine(RefreshHighscores());
    }

    /// <summary>Shows a downloaded list.</summary>
    public void OnHighscoresDownloaded(Highscore[] highscoreList)
    {
        _shownList = true;
        for (int i = 0; i < highscoreFields.Length; i++)
        {
            // One space after the rank leaves room for the widest name the service accepts beside a seven-digit score.
            highscoreFields[i].text = (i + 1).ToString(CultureInfo.InvariantCulture) + ". ";
            if (i < highscoreList.Length)
            {
                // The service takes sixteen characters; a longer name from elsewhere ends in an ellipsis.
                highscoreFields[i].text += TextElements.Ellipsize(highscoreList[i].username, 16);
                highscoreFields2[i].text = highscoreList[i].score.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>A download failed. Before any list has been shown, the rows say so in place of "Fetching..."; a list
    /// already shown stays. The refresh keeps trying at its interval either way.</summary>
    public void OnHighscoresUnavailable()
    {
        if (_shownList) return;
        for (int i = 0; i < highscoreFields.Length; i++)
        {
            highscoreFields[i].text = i switch
            {
                0 => UnreachableText,
                1 => RetryText,
                _ => "",
            };
        }
    }

    /// <summary>The first row's text while the leaderboard cannot be reached.</summary>
    public const string UnreachableText = "Leaderboard unreachable.";

    /// <summary>The second row's text while the leaderboard cannot be reached.</summary>
    public static readonly string RetryText = "Trying again every " + RefreshInterval.Seconds.ToString(CultureInfo.InvariantCulture) + " s.";

    private IEnumerator RefreshHighscores()
    {
        while (true)
        {
            highscoresManager!.DownloadHighscores();
            yield return RefreshInterval;
        }
    }
}
