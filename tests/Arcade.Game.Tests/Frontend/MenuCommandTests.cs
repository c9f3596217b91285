/*
 * Tests the menu components against a headless world whose build list holds three small scenes,
 * each with one object carrying both menu components. Open loads a scene by index and steps once,
 * after which a test calls the component method directly, as a button would, and reads the result
 * from the world: active scene, clock scale, quit flag or log. The link tests put their own opener
 * into the world first, so no real browser is started. The JSON tests need none of this and only
 * call the parser.
 */
using System.Text.Json;
using Arcade.Engine;
using Arcade.Game.Frontend;

namespace Arcade.Game.Tests.Frontend;

public sealed class MenuCommandTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 2 });

    public MenuCommandTests()
    {
        // The position in this array is the scene index the tests use: 0 Menu, 1 Shooter, 2
        // Credits.
        _world.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Menu", (_, _) => Commands("menu")),
            new SceneEntry("Shooter", (_, _) => Commands("shooter")),
            new SceneEntry("Credits", (_, _) => Commands("credits")),
        });
    }

    public void Dispose() => _world.Dispose();

    private static void Commands(string name)
    {
        var o = SceneObject.Create(name);
        o.AddComponent<MainMenu>();
        o.AddComponent<ApplicationManager>();
    }

    /// <summary>
    /// Steps once after asking for the scene and then checks the index, so that a load that did not
    /// happen fails here and not in the middle of a test.
    /// </summary>
    private void Open(int index)
    {
        Scenes.Load(index);
        _world.Step(0.02f);
        Assert.Equal(index, Scenes.ActiveIndex);
    }

    /// <summary>
    /// Play adds one to the scene index and quit takes one away, so from 1 the results are 2 and 0.
    /// The cases never play from the last scene or quit from the first. The scales 0 and 0.0001
    /// stand for a game paused or nearly so, from which the command has to return to 1.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0f, 1)]
    [InlineData(1, true, 1f, 2)]
    [InlineData(1, false, 0f, 0)]
    [InlineData(2, false, 0.0001f, 1)]
    public void Menu_commands_step_one_scene_along_the_build_list_at_normal_speed(int from, bool play, float scale, int to)
    {
        Open(from);
        Clock.Scale = scale;
        var menu = Find.Component<MainMenu>()!;
        if (play) menu.PlayGame(); else menu.QuitGame();
        _world.Step(0.02f);
        Assert.Equal(to, Scenes.ActiveIndex);
        Assert.Equal(1f, Clock.Scale);
        // QuitGame only goes back a scene; ending the program is left to ApplicationManager.Quit.
        Assert.False(_world.QuitRequested);
        // Normal speed in the new scene: game time runs again.
        double before = _world.TimeState.GameTime;
        _world.Step(0.02f);
        Assert.Equal(0.02, _world.TimeState.GameTime - before, 5);
    }

    [Fact]
    public void Quit_asks_the_program_to_stop()
    {
        Open(1);
        Find.Component<ApplicationManager>()!.Quit();
        Assert.True(_world.QuitRequested);
    }

    /// <summary>
    /// Only absolute http and https addresses pass. An empty text, a bare host name, any other
    /// scheme and an address with a line break in it are refused.
    /// </summary>
    [Theory]
    [InlineData("https://arcade.example/games", true)]
    [InlineData("http://arcade.example/", true)]
    [InlineData("", false)]
    [InlineData("arcade.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:team@arcade.example", false)]
    [InlineData("https://arcade.example/\nrm", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        var recorder = new RecordingUrlOpener();
        _world.UrlOpener = recorder;
        var link = SceneObject.Create("Link").AddComponent<OpenURL>();
        link.websiteAddress = address;
        link.OpenURLOnClick();
        // An accepted address reaches the opener exactly as typed and logs no warning; a refused
        // one never reaches it and leaves exactly one warning.
        Assert.Equal(opened ? new[] { address } : Array.Empty<string>(), recorder.Opened.Select(u => u.OriginalString));
        Assert.Equal(opened ? 0 : 1, _world.LogBook.Memory.OfLevel(LogLevel.Warning).Count());
    }

    /// <summary>
    /// Fails in either of two ways: by throwing at the start, or by starting and then reporting
    /// false through the task. Both must lead to the same notice.
    /// </summary>
    private sealed class BrowserlessOpener(bool startFails) : IUrlOpener
    {
        public void Open(Uri url) => throw new InvalidOperationException("no opener");

        public Task<bool> OpenAndWatch(Uri url) => startFails ? throw new InvalidOperationException("no opener") : Task.FromResult(false);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_browser_the_address_is_shown_on_screen(bool startFails)
    {
        _world.UrlOpener = new BrowserlessOpener(startFails);
        var link = SceneObject.Create("Link").AddComponent<OpenURL>();
        link.websiteAddress = "https://arcade.example/games";
        link.OpenURLOnClick();
        _world.Step(1f / 60f);
        var notice = Find.Component<ScreenNotice>();
        Assert.NotNull(notice);
        Assert.Contains("https://arcade.example/games", notice.Text);

        // The second half is the counterpart: with an opener that works, and the first notice
        // destroyed, the same click must not bring up a new one.
        _world.UrlOpener = new RecordingUrlOpener();
        SceneObject.Destroy(notice.SceneObject);
        link.OpenURLOnClick();
        _world.Step(1f / 60f);
        _world.Step(1f / 60f);
        Assert.Null(Find.Component<ScreenNotice>());
    }

    /// <summary>
    /// Members may come in any order and unknown ones are skipped. A missing name reads as empty
    /// and a missing score as 0. The json field stays null even when the text has a member of that
    /// name.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Ann","score":120}""", "Ann", 120)]
    [InlineData("""{ "score": -3, "name": "Zoë", "rank": 4, "json": "ignored" }""", "Zoë", -3)]
    [InlineData("""{"name":"Bo"}""", "Bo", 0)]
    [InlineData("{}", "", 0)]
    public void An_entry_reads_from_json_by_member_name(string json, string name, int score)
    {
        var entry = JsonParse.CreateFromJSON(json);
        Assert.Equal(name, entry.name);
        Assert.Equal(score, entry.score);
        Assert.Null(entry.json);
    }

    [Fact]
    public void Text_that_is_no_entry_object_is_rejected()
    {
        // ThrowsAny also accepts types derived from JsonException, which the JSON reader throws
        // for text that is not JSON at all.
        Assert.ThrowsAny<JsonException>(() => JsonParse.CreateFromJSON("""{"name":"Ann","score":"lots"}"""));
        Assert.ThrowsAny<JsonException>(() => JsonParse.CreateFromJSON("Ann|120"));
    }
}
