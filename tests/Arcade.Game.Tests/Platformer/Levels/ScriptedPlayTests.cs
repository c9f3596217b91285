using System.Text;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Engine.Replay;

namespace Arcade.Game.Tests.Platformer.Levels;

/// <summary>Each shipped level played blind for a minute of game time with a fixed script in the program's own input
/// script format (run right, jump, swing, shoot, crouch, drop through, run back), enemies and all: nothing logs an
/// error or an exception, and the hero is still in the level, alive or on its way back.</summary>
public sealed class ScriptedPlayTests
{
    /// <summary>Six seconds of play, repeated: frames are physics steps of the rig.</summary>
    private static string Script(int rounds)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < rounds; r++)
        {
            int f = 20 + r * 300;
            void Line(int at, string e) => sb.Append('f').Append(f + at).Append(' ').Append(e).Append('\n');
            Line(0, "key down D");
            Line(40, "key down Space"); Line(55, "key up Space");
            Line(90, "key down K"); Line(91, "key up K");
            Line(110, "key down Space"); Line(118, "key down K"); Line(119, "key up K"); Line(125, "key up Space");
            Line(150, "key up D");
            Line(155, "key down O"); Line(185, "key up O");
            Line(195, "key down S"); Line(215, "key down Space"); Line(216, "key up Space"); Line(230, "key up S");
            Line(235, r % 3 == 2 ? "key down A" : "key down D");
            Line(265, "key down Space"); Line(280, "key up Space");
            Line(295, r % 3 == 2 ? "key up A" : "key up D");
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void A_minute_of_scripted_keys_logs_no_error_and_leaves_the_hero_in_the_level(string scene)
    {
        using var rig = new LevelRig(scene);
        var player = new InputScriptPlayer(InputScript.Parse(Script(10)));
        var bounds = rig.Level.Bounds;
        var feed = rig.Feed;
        float furthest = rig.Feet.X;
        for (int f = 0; f < 3100; f++)
        {
            player.Poll(feed, f * LevelRig.Dt, f);
            rig.Step();
            furthest = MathF.Max(furthest, rig.Feet.X);
            if (rig.World.Scenes.Active?.Name != scene) break;   // the blind run found the exit: fine too
        }
        Assert.True(player.IsFinished, $"the script stopped after {player.Played} events");
        var bad = rig.World.LogBook.Memory.Lines
            .Where(l => l.Level >= LogLevel.Error || l.Text.Contains("Exception", StringComparison.Ordinal))
            .Select(l => l.Text).Distinct().Take(10).ToList();
        Assert.True(bad.Count == 0, $"{scene}:\n{string.Join("\n", bad)}");
        if (rig.World.Scenes.Active?.Name != scene) return;
        Assert.True(rig.Hero.Exists() && rig.Hero.SceneObject.ActiveInHierarchy, "the hero is gone");
        var p = rig.Feet;
        Assert.True(p.X >= bounds.Min.X - 0.5f && p.X <= bounds.Max.X + 0.5f && p.Y >= bounds.Min.Y - 0.5f,
            $"{scene}: the hero left the level: at {p}, level {bounds.Min}..{bounds.Max}");
        Assert.True(furthest > 8f, $"{scene}: the hero never got going (furthest x = {furthest:0.0})");
    }
}
