using System.Text.Json;
using Arcade.Desktop.Tests.Support;

namespace Arcade.Desktop.Tests;

/// <summary>The platformer's progress in the profile's save file across runs of the real program, headless: quitting
/// in a level keeps the level reached and the keys held, START on the menu forgets them, the results screen clears the
/// save.</summary>
public sealed class PlatformerSaveTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    private string Profile => Path.Combine(_home.Path, "profile");

    private string SaveFile => Path.Combine(Profile, "save.json");

    private void Play(string scene, int frames, params string[] script)
    {
        var args = new List<string> { "--headless", "--profile", Profile, "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (script.Length > 0)
        {
            string file = _home.File(scene + ".txt");
            File.WriteAllLines(file, script);
            args.AddRange(["--input", file]);
        }
        int code = ProgramRun.Run(_home.Path, null, out var run, [.. args]);
        using (run)
        {
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            Assert.DoesNotContain("error", run.Stderr);
        }
    }

    // The save's records: tag -> the JSON of the value.
    private Dictionary<string, JsonElement> Records()
    {
        Assert.True(File.Exists(SaveFile), "no save file was written");
        using var doc = JsonDocument.Parse(File.ReadAllText(SaveFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var records = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.GetProperty("records").EnumerateObject())
            records[p.Name] = p.Value[0].GetProperty("value").Clone();
        return records;
    }

    private void WriteSave(string level, params string[] keys)
    {
        Directory.CreateDirectory(Profile);
        string inventory = string.Join(", ", keys.Select(k => JsonSerializer.Serialize(k)));
        File.WriteAllText(SaveFile, $$"""
            {
              "format": 1,
              "records": {
                "Hero/Inventory": [ { "type": "stringSet", "value": [ {{inventory}} ] } ],
                "LevelReached": [ { "type": "string", "value": "{{level}}" } ]
              }
            }
            """);
    }

    [Fact]
    public void Quitting_in_a_level_keeps_it_and_the_keys_start_forgets_them_and_the_results_clear_the_save()
    {
        WriteSave("Level2", "Gold Key");

        // Quit in level 3: it becomes the level reached; the key carried in stays, and its spawners' counts are kept.
        Play("Level3", 30);
        var saved = Records();
        Assert.Equal("Level3", saved["LevelReached"].GetString());
        Assert.Equal(["Gold Key"], saved["Hero/Inventory"].EnumerateArray().Select(e => e.GetString()));
        Assert.Contains(saved.Keys, t => t.StartsWith("Level3/", StringComparison.Ordinal));
        // The results' figures carry on: the time played so far (half a second).
        var figures = saved["Playthrough"];
        Assert.InRange(figures.GetDouble(), 0.3, 1.0);

        // On the menu the focus starts on CONTINUE; Down reaches START, which begins level 1 with nothing carried over.
        Play("PlatformerMenu", 90, "f20 key down DownArrow", "f22 key up DownArrow", "f40 key down Enter", "f42 key up Enter");
        saved = Records();
        Assert.Equal("Level1", saved["LevelReached"].GetString());
        Assert.Empty(saved["Hero/Inventory"].EnumerateArray());
        Assert.DoesNotContain(saved.Keys, t => t.StartsWith("Level3/", StringComparison.Ordinal));

        // The game won: nothing is left to continue.
        Play("PlatformerResults", 20);
        Assert.DoesNotContain("LevelReached", Records().Keys);
    }

    [Fact]
    public void A_run_that_started_from_a_large_save_replays()
    {
        WriteSave("Level1", [.. Enumerable.Range(0, 4000).Select(i => $"Spare key number {i:D5}")]);
        Assert.True(new FileInfo(SaveFile).Length > 100 * 1024);
        string recording = _home.File("large-save.replay");
        int code = ProgramRun.Run(_home.Path, null, out var made, "--headless", "--profile", Profile, "--scene", "Level1", "--frames", "30", "--record", recording);
        using (made) Assert.True(code == 0, $"exit {code}\n{made.Stderr}");

        code = ProgramRun.Run(_home.Path, null, out var replay, "--headless", "--replay", recording);
        using (replay) Assert.True(code == 0, $"exit {code}\n{replay.Stderr}");
    }

    [Theory]
    [InlineData("Level99")]
    [InlineData("Shooter")]
    [InlineData("PlatformerMenu")]
    [InlineData("PlatformerResults")]
    public void A_save_naming_a_scene_that_is_not_one_of_the_levels_offers_no_continue(string reached)
    {
        WriteSave(reached);
        // With no CONTINUE the focus is on START, so Enter begins level 1.
        Play("PlatformerMenu", 60, "f20 key down Enter", "f22 key up Enter");
        Assert.Equal("Level1", Records()["LevelReached"].GetString());
    }
}
