/*
 * Tests the step between game over and the leaderboard: the typed name is shortened and stripped,
 * sent with the match score, and the name panel makes room for the game over controls. The first
 * test checks the text rules and the panels in a shooter fixture where the upload cannot start.
 * The second runs against the real service and follows the score to the board.
 */
using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Frontend;
using Arcade.Game.Tests.Shooter.Match;

namespace Arcade.Game.Tests.Frontend;

public class NameEntryTests
{
    /// <summary>
    /// The cut comes before the stripping: "a b c d e f" becomes "a b c" and then "abc", not
    /// "abcde". Length is counted in UTF-16 units, of which an emoji takes two: "abc" and an emoji
    /// make exactly five, while after "abcd" it would be split and is dropped.
    /// </summary>
    [Theory]
    [InlineData("Starfighter", "Starf")]
    [InlineData("a b c d e f", "abc")]
    [InlineData("ab cdef", "abcd")]
    [InlineData("Ace42", "Ace42")]
    [InlineData("Zoë", "Zoë")]
    [InlineData("     ", "")]
    [InlineData("", "")]
    // Only spaces go: a tab stays.
    [InlineData("\ta b", "\tab")]
    // The cut never keeps half of a character outside the basic plane.
    [InlineData("abcd\U0001F600x", "abcd")]
    [InlineData("\U0001F600\U0001F600\U0001F600", "\U0001F600\U0001F600")]
    [InlineData("abc\U0001F600x", "abc\U0001F600")]
    public void The_typed_name_is_cut_to_five_then_stripped_of_spaces_and_the_panel_gives_way_to_game_over(string typed, string submitted)
    {
        using var f = new ShooterFixture(score: 900);
        f.World.Step(0.02f);
        var gc = f.Controller;
        gc.leaderboard!.SetActive(true);
        var field = SceneObject.Create("NameField");
        field.AddComponent<TextInput>().Text = typed;
        var entry = SceneObject.Create("Submit").AddComponent<NameTransfer>();
        entry.inputField = field;
        entry.stes = gc;

        entry.StoreName();

        Assert.Equal(submitted, entry.theName);
        // The last three log lines are the typed name, the submitted name and the upload error;
        // the range leaves out the error, which is checked by its start.
        var lines = f.Log.ToList();
        // The fixture's leaderboard never became active, so the upload itself reports that it could not start.
        Assert.Equal(new[] { typed, submitted }, lines[^3..^1]);
        Assert.StartsWith("Error uploading: ", lines[^1]);
        Assert.False(gc.leaderboard.ActiveSelf);
        Assert.True(gc.restartButton!.ActiveSelf);
        Assert.True(gc.mainButton!.ActiveSelf);
        Assert.True(gc.gameOverText!.ActiveSelf);
    }

    [Fact]
    public async Task A_submitted_name_is_uploaded_with_the_match_score_each_time_the_control_is_used()
    {
        await using var rig = await LeaderboardRig.StartAsync();
        var gc = rig.Controller;
        gc.score = 2500;
        // The idle controller leaves these fields unset, and StoreName switches the objects in
        // them.
        foreach (var name in new[] { "leaderboard", "restartButton", "mainButton", "gameOverText" })
            typeof(Arcade.Game.Shooter.Match.Done_GameController).GetField(name)!.SetValue(gc, SceneObject.Create(name));
        var field = SceneObject.Create("NameField");
        // A plain label serves as the field too.
        field.AddComponent<Label>().text = "Starfighter";
        var entry = SceneObject.Create("Submit").AddComponent<NameTransfer>();
        entry.inputField = field;
        entry.stes = gc;
        rig.World.Step(0.02f);

        entry.StoreName();
        rig.StepUntil(() => rig.Entries.Contains("Starf:2500"));
        // A different score tells the second upload from the first, as the name is the same.
        gc.score = 2600;
        entry.StoreName();
        rig.StepUntil(() => rig.Entries.Contains("Starf:2600"));
        Assert.Equal(2, rig.Log.Count(t => t == "Upload Successful"));
        Assert.Equal("1. Starf", rig.View.highscoreFields[0].text);
        rig.AssertNoCodesLogged();
    }
}
