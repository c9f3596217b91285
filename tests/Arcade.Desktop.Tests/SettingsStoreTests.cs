/*
 * Exercises SettingsStore against real files: a test writes settings.json by hand or through Save,
 * calls Load, then checks the settings, the warnings and what is left in the folder. Two kinds of
 * damage are kept apart. A file that cannot be read as a settings object is moved aside under a
 * ".bad" name and defaults are used, while a bad value inside a readable file costs one warning
 * and its own default. Load has two overloads, one giving a single warning or null and one giving
 * the list, and the extension class at the end wraps each for use inside an assertion.
 */
using Arcade.Desktop.Tests.Support;
using Arcade.Engine.Input;

namespace Arcade.Desktop.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A new folder for each test and theory row matters here, because tests check exact file lists
    /// and the numbering of the ".bad" files.
    /// </summary>
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void No_file_gives_the_defaults_without_a_warning()
    {
        var store = new SettingsStore(_home.Path);
        // The out type must be written out: the two Load overloads differ in nothing else, so "out
        // var" would be ambiguous.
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
        // Neither "new" nor "folder" exists yet, so Save has to create the whole path.
        var store = new SettingsStore(Path.Combine(_home.Path, "new", "folder"));
        var s = new GameSettings();
        s.Window.Mode = "fullscreen";
        s.Window.Width = 1600;
        s.Volumes["music"] = 0.25f;
        s.Leaderboard.BaseAddress = "https://scores.example.org/";
        s.Leaderboard.WriteCode = "w-code";
        s.Ads.GameId = "1234";
        s.Network.ConnectionKey = "our-own-key";
        s.Network.Port = 9100;
        s.Network.MaxPlayers = 4;
        // Bindings holds the player's own list and is null when there is none; InputBindings is
        // what the game reads, and it falls back to the defaults.
        s.Bindings = [InputBinding.Button("Fire1", [KeyCode.J])];
        s.Ghost = false;
        s.Leaderboard.Boards["Level2"] = new BoardCodeSettings { WriteCode = "w2-code", ReadCode = "r2-code" };
        Assert.True(store.Save(s, out string? error), error);

        var back = store.Load(out string? warning);
        Assert.Null(warning);
        Assert.True(back.Window.IsFullscreen);
        Assert.Equal(1600, back.Window.Width);
        Assert.Equal(0.25f, back.Volume("music"));
        Assert.Equal("https://scores.example.org/", back.Leaderboard.BaseAddress);
        Assert.Equal("w-code", back.Leaderboard.WriteCode);
        Assert.Equal("1234", back.Ads.GameId);
        Assert.Equal(("our-own-key", 9100, 4), (back.Network.ConnectionKey, back.Network.Port, back.Network.MaxPlayers));
        Assert.Equal([KeyCode.J], back.InputBindings.Find("Fire1")!.Keys);
        Assert.False(back.Ghost);
        Assert.Equal(("w2-code", "r2-code"), (back.Leaderboard.Boards["Level2"].WriteCode, back.Leaderboard.Boards["Level2"].ReadCode));
        // Save goes through a temporary file beside the real one, so an exact listing shows that
        // it was not left behind.
        Assert.Equal(["settings.json"], Directory.GetFiles(store.Folder).Select(Path.GetFileName));
        string text = File.ReadAllText(store.FilePath);
        // These names are the file's format: a renamed property would make existing files lose
        // that value. The placement was not set above, so its presence shows that defaults are
        // written too.
        Assert.Contains("\"leaderboard\"", text);
        Assert.Contains("\"baseAddress\"", text);
        Assert.Contains("\"readCode\"", text);
        Assert.Contains("\"ads\"", text);
        Assert.Contains("\"placement\"", text);
    }

    [Theory]
    [InlineData("not json at all", "line 1")]
    [InlineData("{ \"window\": {\n  \"mode\": \"fullscreen\",\n  \"width\": 1, ", "line 3")]
    [InlineData("[ 1, 2 ]", "no settings object")]
    public void An_unparsable_file_is_kept_aside_reported_once_and_replaced_by_defaults(string text, string reason)
    {
        var store = new SettingsStore(_home.Path);
        File.WriteAllText(store.FilePath, text);
        var s = store.Load(out IReadOnlyList<string> warnings);

        string warning = Assert.Single(warnings);
        Assert.Contains("settings.json.bad", warning);
        Assert.Contains(reason, warning);
        Assert.Equal(text, File.ReadAllText(store.FilePath + ".bad"));
        // The file is moved, not copied. That is why the fresh store below finds nothing to read
        // and gives no second warning.
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(1280, s.Window.Width);
        Assert.Null(new SettingsStore(_home.Path).LoadQuiet());
    }

    [Fact]
    public void Every_unreadable_file_is_kept_and_none_overwrites_another()
    {
        var store = new SettingsStore(_home.Path);
        // The third version is ASCII and one byte over the size limit, so a file that is too large
        // must be kept in full like the broken ones.
        string[] versions = ["{ first", "{ second", new string('x', (int)SettingsStore.MaxFileBytes + 1)];
        foreach (string text in versions)
        {
            File.WriteAllText(store.FilePath, text);
            store.Load(out IReadOnlyList<string> warnings);
            Assert.Single(warnings);
        }
        // The first file set aside gets plain ".bad" and later ones count on from 2, so the oldest
        // keeps its name and contents.
        Assert.Equal(versions[0], File.ReadAllText(store.FilePath + ".bad"));
        Assert.Equal(versions[1], File.ReadAllText(store.FilePath + ".bad.2"));
        Assert.Equal(versions[2], File.ReadAllText(store.FilePath + ".bad.3"));
    }

    // Each bad value costs only itself: one warning naming the key, the default in its place, the rest of the file kept,
    // and the settings can be written back.
    [Theory]
    [InlineData("\"volumes\": { \"music\": 1e39 }", "volumes.music")]
    [InlineData("\"volumes\": { \"music\": -0.5 }", "volumes.music")]
    [InlineData("\"volumes\": { \"music\": \"loud\" }", "volumes.music")]
    [InlineData("\"volumes\": { \"cowbell\": 0.5 }", "volumes.cowbell")]
    [InlineData("\"window\": { \"width\": \"wide\" }", "window.width")]
    [InlineData("\"window\": { \"width\": 100000 }", "window.width")]
    [InlineData("\"window\": { \"height\": 5 }", "window.height")]
    [InlineData("\"window\": { \"width\": 1280.5 }", "window.width")]
    [InlineData("\"window\": { \"mode\": \"sideways\" }", "window.mode")]
    [InlineData("\"window\": { \"vSync\": 1 }", "window.vSync")]
    [InlineData("\"window\": 7", "window")]
    [InlineData("\"leaderboard\": { \"baseAddress\": \"ftp://scores.example.org/\" }", "leaderboard.baseAddress")]
    [InlineData("\"ads\": { \"gameId\": 42 }", "ads.gameId")]
    [InlineData("\"colour\": \"blue\"", "colour")]
    [InlineData("\"bindings\": [ { \"keys\": [\"A\"] } ]", "bindings[0].name")]
    [InlineData("\"bindings\": [ { \"name\": \"Fire1\", \"pointerButtons\": null } ]", "bindings[0].pointerButtons")]
    [InlineData("\"bindings\": [ { \"name\": \"Fire1\", \"pointerButtons\": [7] } ]", "bindings[0].pointerButtons")]
    [InlineData("\"bindings\": [ { \"name\": \"Horizontal\", \"deadZone\": 1e39 } ]", "bindings[0]")]
    [InlineData("\"bindings\": [ { \"name\": \"Horizontal\", \"kind\": 9 } ]", "bindings[0].kind")]
    [InlineData("\"bindings\": [ { \"name\": \"Fire1\", \"keys\": [\"NoSuchKey\"] } ]", "bindings[0]")]
    [InlineData("\"network\": { \"port\": 70000 }", "network.port")]
    [InlineData("\"network\": { \"maxPlayers\": 0 }", "network.maxPlayers")]
    [InlineData("\"network\": { \"connectionKey\": 42 }", "network.connectionKey")]
    [InlineData("\"network\": { \"connectionKey\": \"\" }", "network.connectionKey")]
    [InlineData("\"network\": { \"sendRate\": 60 }", "network.sendRate")]
    [InlineData("\"ghost\": \"yes\"", "ghost")]
    [InlineData("\"leaderboard\": { \"boards\": { \"Level1\": { \"writeCode\": 5 } } }", "leaderboard.boards.Level1.writeCode")]
    [InlineData("\"leaderboard\": { \"boards\": { \"Level1\": { \"order\": \"up\" } } }", "leaderboard.boards.Level1.order")]
    [InlineData("\"leaderboard\": { \"boards\": 3 }", "leaderboard.boards")]
    [InlineData("\"network\": { \"playerName\": \"Bad\\u0007Name\" }", "network.playerName")]
    [InlineData("\"network\": { \"playerName\": \"Tab\\tName\" }", "network.playerName")]
    [InlineData("\"bindings\": null", null)]
    [InlineData("\"leaderboard\": null", null)]
    public void A_bad_value_falls_back_to_its_default_with_one_warning_naming_its_key(string entry, string? key)
    {
        var store = new SettingsStore(_home.Path);
        // The comment and the trailing comma are there on purpose: hand-edited files may have both
        // without a warning. In the ads.gameId row the "ads" key appears twice, and the placement
        // from the first must survive the second.
        File.WriteAllText(store.FilePath, "{ // edited by hand\n \"ads\": { \"placement\": \"kept\" }, " + entry + ", }");
        var s = store.Load(out IReadOnlyList<string> warnings);

        // Rows without a key hold null for a whole section, which counts as not set and gives no
        // warning. The quote is matched only at the front, so "bindings[0]" also accepts a message
        // naming a field below that entry.
        if (key is null) Assert.Empty(warnings);
        else Assert.Contains($"'{key}", Assert.Single(warnings));
        Assert.False(File.Exists(store.FilePath + ".bad"));
        Assert.Equal("kept", s.Ads.Placement);
        // A new GameSettings supplies the expected window, so these checks follow the defaults if
        // they change, unlike the 0.8 for music below.
        var d = new GameSettings();
        Assert.Equal((d.Window.Mode, d.Window.Width, d.Window.Height, d.Window.VSync), (s.Window.Mode, s.Window.Width, s.Window.Height, s.Window.VSync));
        Assert.Equal(0.8f, s.Volume("music"));
        // An unknown name such as "cowbell" must not be added to the volumes. The keys are sorted
        // because a dictionary promises no order.
        Assert.Equal(["effects", "master", "music"], s.Volumes.Keys.Order());
        // A rejected binding leaves no half-read list: Bindings stays null, and InputBindings then
        // supplies the defaults checked below.
        Assert.Null(s.Bindings);
        Assert.Equal("", s.Leaderboard.BaseAddress);
        Assert.Equal("", s.Ads.GameId);
        // The defaults work: every binding the input system reads each frame is whole.
        Assert.All(s.InputBindings.Bindings, b => Assert.NotNull(b.PointerButtons));

        // Saving replaces the bad entry with a valid one, so the next load has nothing to warn
        // about.
        Assert.True(store.Save(s, out string? error), error);
        Assert.Empty(store.LoadAndWarn());
    }

    /// <summary>
    /// The music default is a float, and 0.8f widened to a double would print as 0.800000011920929.
    /// The warning has to end with the short form, the one a player would type into the file.
    /// </summary>
    [Theory]
    [InlineData("\"volumes\": { \"music\": 7 }", "using 0.8")]
    [InlineData("\"window\": { \"width\": 5 }", "using 1280")]
    public void A_fallback_is_shown_as_it_would_be_written(string entry, string shown)
    {
        var store = new SettingsStore(_home.Path);
        File.WriteAllText(store.FilePath, "{ " + entry + " }");
        store.Load(out IReadOnlyList<string> warnings);
        Assert.EndsWith(shown, Assert.Single(warnings));
    }

    /// <summary>
    /// Half a million characters in one value still fit in a file that is read as a whole, so the
    /// limit that answers here is the one on a single text. The warning names the key, and the
    /// address falls back to empty.
    /// </summary>
    [Fact]
    public void A_huge_text_value_is_refused_and_the_file_is_not_kept_aside()
    {
        var store = new SettingsStore(_home.Path);
        File.WriteAllText(store.FilePath, $"{{ \"leaderboard\": {{ \"baseAddress\": \"https://{new string('a', 500_000)}.org/\" }} }}");
        var s = store.Load(out IReadOnlyList<string> warnings);
        Assert.Contains("'leaderboard.baseAddress' is longer than", Assert.Single(warnings));
        Assert.Equal("", s.Leaderboard.BaseAddress);
    }

    /// <summary>
    /// Rounding to hundredths is not a fault, so no warning is given: 0.79999995 becomes 0.8 and
    /// 0.333333 becomes 0.33.
    /// </summary>
    [Fact]
    public void Volumes_are_kept_in_hundredths_as_the_slider_shows_them()
    {
        var store = new SettingsStore(_home.Path);
        File.WriteAllText(store.FilePath, "{ \"volumes\": { \"music\": 0.79999995, \"effects\": 0.333333 } }");
        var s = store.Load(out IReadOnlyList<string> warnings);
        Assert.Empty(warnings);
        Assert.True(store.Save(s, out _));
        string text = File.ReadAllText(store.FilePath);
        // The comma ends the number, so 0.80000001 would not match. It also means that another
        // volume has to follow music in the file.
        Assert.Contains("\"music\": 0.8,", text);
        Assert.Contains("\"effects\": 0.33", text);
        Assert.Equal(0.8f, GameSettings.RoundVolume(0.79999995f));
    }

    [Fact]
    public void The_temporary_file_is_private_from_its_creation_even_over_a_stale_one()
    {
        // Windows has no Unix file modes, and the calls that read and set them throw there.
        if (OperatingSystem.IsWindows()) return;
        string temp = Path.Combine(_home.Path, "settings.json.tmp");
        File.WriteAllText(temp, "stale");
        // Opening an existing file keeps its old mode, so this leftover, readable by group and
        // others, would pass its mode on if it were simply reused.
        File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var stream = Arcade.Engine.Content.AtomicFile.CreatePrivate(temp))
        {
            // The mode is checked while the stream is still open and empty: the file must be
            // private before the first byte of settings, which may include leaderboard codes, is
            // written.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(temp));
            Assert.Equal(0, stream.Length);
        }

        var store = new SettingsStore(_home.Path);
        Assert.True(store.Save(new GameSettings(), out _));
        // The finished file must be as private as the temporary one it was written through.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        Assert.False(File.Exists(temp));
    }
}

/// <summary>
/// Both helpers read the file again and drop the settings, so they suit checks on the warnings
/// alone; like a plain Load, they move an unreadable file aside.
/// </summary>
internal static class SettingsStoreTestExtensions
{
    /// <summary>Loads again and returns the warning: after a bad file was moved aside there is none.</summary>
    public static string? LoadQuiet(this SettingsStore store)
    {
        store.Load(out string? warning);
        return warning;
    }

    /// <summary>
    /// Returns the full list, so that Assert.Empty can show any leftover warnings when it fails.
    /// </summary>
    public static IReadOnlyList<string> LoadAndWarn(this SettingsStore store)
    {
        store.Load(out IReadOnlyList<string> warnings);
        return warnings;
    }
}
