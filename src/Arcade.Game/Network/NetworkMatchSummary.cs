using System.Globalization;

namespace Arcade.Game.Network;

/// <summary>A network match in a few figures, printed as one line when the program exits.</summary>
public readonly record struct NetworkMatchSummary(int Players, string Winner, int Bullets)
{
    /// <summary>The line as printed: <c>summary: players=… winner=… bullets=…</c> (spaces in the name become '_';
    /// "none" when nobody has won or leads).</summary>
    public override string ToString()
    {
        string winner = string.IsNullOrWhiteSpace(Winner) ? "none" : Winner.Trim().Replace(' ', '_');
        return string.Create(CultureInfo.InvariantCulture, $"summary: players={Players} winner={winner} bullets={Bullets}");
    }
}
