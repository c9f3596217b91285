using Arcade.Engine;
using Arcade.Engine.UI;

namespace Arcade.Game.Frontend;

/// <summary>Tells the player that their score did not reach the leaderboard, and sends it again from its retry
/// button. Shown by the leaderboard client when an upload fails; while a retry is on its way it says "Sending…", then
/// either how it failed again or, once the score is in, it closes (the top ten refreshes) and the focus goes to
/// <see cref="focusAfter"/>.</summary>
public class UploadNotice : Component
{
    /// <summary>The notice's text.</summary>
    public Label? message;

    /// <summary>The retry button (disabled while a retry is on its way).</summary>
    public UiButton? retryButton;

    /// <summary>The button that takes the focus once a retry got the score in.</summary>
    public UiButton? focusAfter;

    /// <summary>The text while a retry is on its way.</summary>
    public const string SendingText = "Sending\u2026";

    /// <summary>The text when a retry could not reach the leaderboard either.</summary>
    public const string StillUnreachableText = "Still unreachable \u2014 try again later";

    private bool _retrying;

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
        string reason = Reason(error);
        if (message is not null)
        {
            message.text = !_retrying ? "Your score was not saved:\n" + reason
                : reason == Unreachable ? StillUnreachableText
                : "Still not saved:\n" + reason;
        }
        bool retried = _retrying;
        _retrying = false;
        if (retryButton is not null) retryButton.interactable = true;
        SceneObject.SetActive(true);
        if (retried && retryButton is not null) SceneObject.World?.GetSystem<UiSystem>()?.Focus(retryButton);
    }

    /// <summary>The score got in: after a retry the notice closes and a button takes the focus.</summary>
    public void ShowSuccess()
    {
        if (!_retrying) return;
        _retrying = false;
        HasFailedUpload = false;
        if (retryButton is not null) retryButton.interactable = true;
        SceneObject.SetActive(false);
        if (focusAfter is not null && focusAfter.IsActiveAndEnabled) SceneObject.World?.GetSystem<UiSystem>()?.Focus(focusAfter);
    }

    /// <summary>Sends the failed upload again (the retry button): the notice stays and says it is sending.</summary>
    public void Retry()
    {
        if (!HasFailedUpload || _retrying) return;
        _retrying = true;
        if (message is not null) message.text = SendingText;
        if (retryButton is not null) retryButton.interactable = false;
        // Nothing to send it with: say so at once rather than wait for an answer that cannot come.
        if (!Highscores.AddNewHighscore(_name, _score)) ShowFailure(_name, _score, "no leaderboard");
    }

    private const string Unreachable = "the leaderboard cannot be reached.";

    // The client's error texts are for the log; the player gets what they mean for them.
    private static string Reason(string error)
    {
        if (error.StartsWith("Cannot connect", StringComparison.Ordinal) || error.StartsWith("Cannot resolve", StringComparison.Ordinal)
            || error == "Request timeout")
            return Unreachable;
        if (error.Contains(" 429 ", StringComparison.Ordinal)) return "too many uploads, wait a minute.";
        if (error.Contains(" 503 ", StringComparison.Ordinal)) return "the leaderboard is busy.";
        if (error.Contains(" 400 ", StringComparison.Ordinal)) return "the leaderboard refused this name.";
        return "the leaderboard did not accept it.";
    }
}
