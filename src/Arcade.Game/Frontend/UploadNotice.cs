using Arcade.Engine;
using Arcade.Engine.UI;

namespace Arcade.Game.Frontend;

/// <summary>Tells the player that their score did not reach the leaderboard, and sends it again from its retry
/// button. Shown by the leaderboard client when an upload fails; hidden again by a retry.</summary>
public class UploadNotice : Component
{
    /// <summary>The notice's text.</summary>
    public Label? message;

    private string _name = "";
    private int _score;

    /// <summary>True while a failed upload waits for the player to retry it.</summary>
    public bool HasFailedUpload { get; private set; }

    /// <summary>Shows the notice for an upload of <paramref name="username"/> and <paramref name="score"/> that failed with
    /// <paramref name="error"/> (the client's error text).</summary>
    public void ShowFailure(string username, int score, string error)
    {
        _name = username;
        _score = score;
        HasFailedUpload = true;
        if (message is not null) message.text = "Your score was not saved:\n" + Reason(error);
        SceneObject.SetActive(true);
    }

    /// <summary>Sends the failed upload again (the retry button).</summary>
    public void Retry()
    {
        if (!HasFailedUpload) return;
        HasFailedUpload = false;
        SceneObject.SetActive(false);
        Highscores.AddNewHighscore(_name, _score);
    }

    // The client's error texts are for the log; the player gets what they mean for them.
    private static string Reason(string error)
    {
        if (error.StartsWith("Cannot connect", StringComparison.Ordinal) || error.StartsWith("Cannot resolve", StringComparison.Ordinal)
            || error == "Request timeout")
            return "the leaderboard cannot be reached.";
        if (error.Contains(" 429 ", StringComparison.Ordinal)) return "too many uploads, wait a minute.";
        if (error.Contains(" 503 ", StringComparison.Ordinal)) return "the leaderboard is busy.";
        if (error.Contains(" 400 ", StringComparison.Ordinal)) return "the leaderboard refused this name.";
        return "the leaderboard did not accept it.";
    }
}
