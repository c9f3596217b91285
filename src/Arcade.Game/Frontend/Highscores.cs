using System.Collections;
using System.Globalization;
using Arcade.Engine;
using Arcade.Engine.Web;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Frontend;

/// <summary>The leaderboard client: uploads a name with a score, downloads the list, and hands the 10th place to the
/// match controller as the entry threshold.</summary>
public class Highscores : Component
{
    private DisplayHighscores? highscoreDisplay;
    public Highscore[] highscoresList = Array.Empty<Highscore>();
    private static Highscores? instance;
    public Done_GameController? control;

    /// <summary>Where a failed upload is shown to the player with a retry button; optional.</summary>
    public UploadNotice? uploadNotice;

    /// <summary>Longest list answer read: far above the 100 lines the service sends, far below what would hurt the game.</summary>
    public const int MaxListAnswerBytes = 64 * 1024;

    protected override void OnCreated()
    {
        highscoreDisplay = GetComponent<DisplayHighscores>();
        instance = this;
    }

    /// <summary>Starts uploading a score and returns at once: true when it was sent, false when there is no active
    /// leaderboard to send it.</summary>
    public static bool AddNewHighscore(string username, int score)
    {
        var client = instance;
        // A client left behind by an earlier world (its objects are not destroyed with it) is no client.
        if (!client.Exists() || client.SceneObject.World != World.Current)
        {
            Log.Info("Error uploading: no leaderboard in this scene");
            return false;
        }
        // Routines do not run on an inactive object, so the upload would never be sent.
        if (!client.SceneObject.ActiveInHierarchy)
        {
            Log.Info("Error uploading: the leaderboard is not active");
            return false;
        }
        client.StartRoutine(client.UploadNewHighscore(username, score));
        return true;
    }

    /// <summary>Starts downloading the list and returns at once.</summary>
    public void DownloadHighscores() => StartRoutine(DownloadHighscoresFromDatabase());

    private IEnumerator UploadNewHighscore(string username, int score)
    {
        var request = WebRequest.Get(LeaderboardConnection.BaseAddress + LeaderboardConnection.WriteCode + "/add/"
                                     + WebRequest.Escape(username) + "/" + score.ToString(CultureInfo.InvariantCulture));
        yield return request;
        if (string.IsNullOrEmpty(request.Error))
        {
            Log.Info("Upload Successful");
            if (uploadNotice.Exists()) uploadNotice.ShowSuccess();
            DownloadHighscores();
        }
        else
        {
            Log.Info("Error uploading: " + request.Error);
            if (uploadNotice.Exists()) uploadNotice.ShowFailure(username, score, request.Error);
        }
    }

    private IEnumerator DownloadHighscoresFromDatabase()
    {
        var request = WebRequest.Get(LeaderboardConnection.BaseAddress + LeaderboardConnection.ReadCode + "/pipe/", MaxListAnswerBytes);
        yield return request;
        if (string.IsNullOrEmpty(request.Error))
        {
            FormatHighscores(request.Text);
            highscoreDisplay!.OnHighscoresDownloaded(highscoresList);
        }
        else
        {
            Log.Info("Error Downloading: " + request.Error);
            highscoreDisplay!.OnHighscoresUnavailable();
        }
    }

    /// <summary>Reads the service's answer: one entry per non-empty line (a line may end in a carriage return), fields
    /// separated by "|" (name, score). A line without a name and a decimal score is skipped with a warning line.</summary>
    public void FormatHighscores(string textStream)
    {
        var lines = textStream.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var entries = new List<Highscore>(lines.Length);
        foreach (var raw in lines)
        {
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0) continue;
            var fields = line.Split('|');
            if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score))
            {
                Log.Warning("Skipped a leaderboard line that has no name and score");
                continue;
            }
            entries.Add(new Highscore(fields[0], score));
            if (entries.Count == 10)
            {
                control!.test = fields[0];
                control.test2 = score;
            }
        }
        highscoresList = entries.ToArray();
    }
}
