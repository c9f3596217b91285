using Arcade.Desktop.Tests.Support;
using Arcade.Engine.Input;

namespace Arcade.Desktop.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void No_file_gives_the_defaults_without_a_warning()
    {
        var store = new SettingsStore(_home.Path);
        var s = store.Load(out string? warning);
        Assert.Null(warning);
        Assert.Equal("windowed", s.Window.Mode);
        Assert.Equal((1280, 720), (s.Window.Width, s.Window.Height));
        Assert.True(s.Window.VSync);
        Assert.Equal(1f, s.Volume("master"));
        Assert.Equal("", s.Leaderboard.BaseAddress);
        Assert.Equal("rewardedVideo", s.Ads.Placement);
        Assert.NotNull(s.InputBindings.Find("Fire1"));
    }

    [Fact]
    public void Saved_settings_come_back_and_no_temporary_file_is_left()
    {
        var store = new SettingsStore(Path.Combine(_home.Path, "new", "folder"));
        var s = new GameSettings();
        s.Window.Mode = "fullscreen";
        s.Window.Width = 1600;
        s.Volumes["music"] = 0.25f;
        s.Leaderboard.BaseAddress = "https://scores.example.org/";
        s.Leaderboard.WriteCode = "w-code";
        s.Ads.GameId = "1234";
        s.Bindings = [InputBinding.Button("Fire1", [KeyCode.J])];
        Assert.True(store.Save(s, out string? error), error);

        var back = store.Load(out string? warning);
        Assert.Null(warning);
        Assert.True(back.Window.IsFullscreen);
        Assert.Equal(1600, back.Window.Width);
        Assert.Equal(0.25f, back.Volume("music"));
        Assert.Equal("https://scores.example.org/", back.Leaderboard.BaseAddress);
        Assert.Equal("w-code", back.Leaderboard.WriteCode);
        Assert.Equal("1234", back.Ads.GameId);
        Assert.Equal([KeyCode.J], back.InputBindings.Find("Fire1")!.Keys);
        Assert.Equal(["settings.json"], Directory.GetFiles(store.Folder).Select(Path.GetFileName));
        string text = File.ReadAllText(store.FilePath);
        Assert.Contains("\"leaderboard\"", text);
        Assert.Contains("\"baseAddress\"", text);
        Assert.Contains("\"readCode\"", text);
        Assert.Contains("\"ads\"", text);
        Assert.Contains("\"placement\"", text);
    }

    [Theory]
    [InlineData("{ \"window\": { \"width\": \"wide\" } }", "line 1")]
    [InlineData("not json at all", "line 1")]
    [InlineData("{ \"window\": {\n  \"mode\": \"fullscreen\",\n  \"width\": 1, ", "line 3")]
    [InlineData("{ \"bindings\": [ { \"keys\": [\"A\"] } ] }", "binding 0 has no name")]
    public void An_unreadable_file_is_kept_aside_reported_once_and_replaced_by_defaults(string text, string reason)
    {
        var store = new SettingsStore(_home.Path);
        File.WriteAllText(store.FilePath, text);
        var s = store.Load(out string? warning);

        Assert.NotNull(warning);
        Assert.DoesNotContain('\n', warning);
        Assert.Contains("settings.json.bad", warning);
        Assert.Contains(reason, warning);
        Assert.Equal(text, File.ReadAllText(store.FilePath + ".bad"));
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(1280, s.Window.Width);
        Assert.Null(new SettingsStore(_home.Path).LoadQuiet());
    }

    [Fact]
    public void Missing_sections_and_values_out_of_range_are_filled_in()
    {
        var store = new SettingsStore(_home.Path);
        File.WriteAllText(store.FilePath, "{ // hand edited\n \"window\": { \"width\": 5, \"height\": 100000 }, \"leaderboard\": null, }");
        var s = store.Load(out string? warning);
        Assert.Null(warning);
        Assert.Equal(320, s.Window.Width);
        Assert.Equal(16384, s.Window.Height);
        Assert.NotNull(s.Leaderboard);
        Assert.NotNull(s.Ads);
    }
}

internal static class SettingsStoreTestExtensions
{
    /// <summary>Loads again and returns the warning: after a bad file was moved aside there is none.</summary>
    public static string? LoadQuiet(this SettingsStore store)
    {
        store.Load(out string? warning);
        return warning;
    }
}
