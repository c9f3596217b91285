/*
 * Carries a parsed name and score from Highscores to DisplayHighscores, where array position gives
 * the rank.
 */
namespace Arcade.Game.Frontend;

/// <summary>One leaderboard entry.</summary>
public struct Highscore
{
    public string username;
    public int score;

    public Highscore(string _username, int _score)
    {
        username = _username;
        score = _score;
    }
}
