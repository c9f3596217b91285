using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Frontend;

/// <summary>The name-entry panel's submit: shortens the typed name, strips its spaces and uploads it with the score.</summary>
public class NameTransfer : Component
{
    public string theName = "";
    public SceneObject? inputField;
    public Done_GameController? stes;

    /// <summary>Submits the typed name (at most 5 characters, spaces removed) with the match score.</summary>
    public void StoreName()
    {
        theName = TypedText(inputField!);
        Log.Info(theName);
        if (theName.Length > 5)
        {
            // Never keep half of a surrogate pair: it would reach the leaderboard as a broken character.
            int keep = char.IsHighSurrogate(theName[4]) ? 4 : 5;
            theName = theName[..keep];
        }
        theName = theName.Replace(" ", "");
        Log.Info(theName);
        Highscores.AddNewHighscore(theName, stes!.score);
        stes.leaderboard!.SetActive(false);
        stes.restartButton!.SetActive(true);
        stes.mainButton!.SetActive(true);
        stes.gameOverText!.SetActive(true);
    }

    private static string TypedText(SceneObject field)
    {
        var input = field.GetComponent<TextInput>();
        if (input is not null) return input.Text;
        return field.GetComponent<Label>()!.text;
    }
}
