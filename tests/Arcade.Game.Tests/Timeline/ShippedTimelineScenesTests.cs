/*
 * Plays the Gallery and About scenes from the content folder in a world with no window, moving
 * time by hand and reading labels, lights and positions after the steps. Scene tests begin with
 * Open, which fills the _world field that Frames, Press, Object and AssertNoErrors rely on, so
 * those helpers cannot run before it. Input is fed into the shared GameInput system and is seen on
 * the next step. The readme test at the end needs no world and calls the parser directly. Dispose
 * puts the static content root back for the next test.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Input;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Game.Art;
using Arcade.Game.Frontend;
using Arcade.Game.Shooter.Match;
using Arcade.Kits.Navigation;
using Arcade.Kits.Timeline;

namespace Arcade.Game.Tests.Timeline;

/// <summary>The effects gallery with its cut-scene and the About screen, loaded from the shipped content and played headless.</summary>
public class ShippedTimelineScenesTests : IDisposable
{
    /// <summary>
    /// Seconds per step, so 50 frames make one second of unscaled time.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Read while the test object is built, before Open changes the static root, so Dispose has the
    /// earlier value to put back.
    /// </summary>
    private readonly string? _contentRoot = App.ContentRoot;
    /// <summary>
    /// Stays null in the readme test, which never calls Open; Dispose allows for that.
    /// </summary>
    private World? _world;

    public void Dispose()
    {
        _world?.Dispose();
        App.ContentRoot = _contentRoot;
        Clock_Reset();
    }

    /// <summary>
    /// A test that stops in the middle of the slow motion could leave the scale below 1. The scale
    /// is only touched while a world is current.
    /// </summary>
    private static void Clock_Reset()
    {
        if (World.Current is not null) Clock.Scale = 1f;
    }

    /// <summary>
    /// Builds the world with a fixed seed, loads the scene and returns once it is active. Types,
    /// art and the content root are set up before the load. Throws when no content folder is found.
    /// </summary>
    private World Open(string scene)
    {
        ComponentTypes.Register(typeof(Done_GameController).Assembly);
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        string dir = ContentLibrary.FindContentDirectory() ?? throw new InvalidOperationException("no content folder");
        App.ContentRoot = dir;
        var library = new ContentLibrary(dir);
        var world = _world = new World(new WorldOptions { Seed = 7 });
        // Records the addresses that links open, so the About test can read them back from the
        // world.
        world.UrlOpener = new RecordingUrlOpener();
        library.RegisterWith(world);
        // SetBuildList takes a whole list, so the entries already there are copied first and the
        // two scenes are added behind them.
        var entries = new List<SceneEntry>(world.Scenes.BuildList)
        {
            new("Gallery", (w, _) => library.LoadSceneOrThrow(w, "scenes/Gallery.json")),
            new("About", (w, _) => library.LoadSceneOrThrow(w, "scenes/About.json")),
        };
        world.Scenes.SetBuildList(entries);
        world.Scenes.Load(scene);
        // The scene has had two steps by the time a test sees it, and the name check below stops a
        // test early if the load did not take.
        world.Step(Step);
        world.Step(Step);
        Assert.Equal(scene, world.Scenes.Active?.Name);
        return world;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world!.Step(Step);
    }

    /// <summary>
    /// Down and up get a frame each, so the game sees the key held in one step and released in the
    /// next. A press therefore costs two frames.
    /// </summary>
    private void Press(KeyCode key)
    {
        GameInput.System.Feed.KeyDown(key);
        Frames(1);
        GameInput.System.Feed.KeyUp(key);
        Frames(1);
    }

    /// <summary>
    /// Looks through the log kept since the world was made, not just the last frame. An error
    /// repeated on many frames is listed once, and at most ten texts go into the message.
    /// </summary>
    private void AssertNoErrors()
    {
        var errors = _world!.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).Distinct().Take(10).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>The object at <paramref name="path"/>, hidden ones included.</summary>
    private SceneObject Object(string path)
        => _world!.AllObjects.FirstOrDefault(o => o.IsAlive && o.Transform.Path == path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// The index goes 0, then 1 with D, back to 0 with A, round to the last example with the left
    /// shoulder button, and to 0 again with Next. Both wraps are covered that way.
    /// </summary>
    [Fact]
    public void The_gallery_steps_through_its_effects_by_key_gamepad_and_button_and_wraps_round()
    {
        Open("Gallery");
        var gallery = Find.Component<EffectsGallery>()!;
        var title = Object("Canvas/Panel/Title").GetComponent<Label>()!;
        Assert.Equal(0, gallery.Current);
        Assert.Equal("Rock burst", title.text);
        Assert.Equal("WEAPON EFFECT", Object("Canvas/Panel/Kind").GetComponent<Label>()!.text);
        var first = gallery.examples[0].particleSystemGO!;
        Assert.True(first.ActiveSelf);
        Assert.Equal(gallery.examples[0].particlePosition, first.Transform.Position);

        Press(KeyCode.D);
        Assert.Equal(1, gallery.Current);
        Assert.False(first.ActiveSelf);
        Assert.True(gallery.examples[1].particleSystemGO!.ActiveSelf);
        Press(KeyCode.A);
        // Press only takes keys, so the gamepad button is fed as raw events, again with one frame
        // for down and one for up.
        GameInput.System.Feed.Add(new InputEvent(InputEventKind.GamepadDown, (int)GamepadButton.LeftShoulder, default, 0f));
        Frames(1);
        GameInput.System.Feed.Add(new InputEvent(InputEventKind.GamepadUp, (int)GamepadButton.LeftShoulder, default, 0f));
        Frames(1);
        Assert.Equal(gallery.examples.Length - 1, gallery.Current);
        Assert.Equal("AMBIENT EFFECT", Object("Canvas/Panel/Kind").GetComponent<Label>()!.text);
        // The index is read with no frame in between, so Activate has to act within the call. The
        // counter shown is the index plus one: index 0 reads "1 / n".
        Object("Canvas/Panel/Next").GetComponent<UiButton>()!.Activate();
        Assert.Equal(0, gallery.Current);
        Assert.Equal($"1 / {gallery.examples.Length}", Object("Canvas/Panel/Counter").GetComponent<Label>()!.text);
        Frames(300); // the effects replay
        AssertNoErrors();
    }

    /// <summary>
    /// The slow motion, the bright light and the covered screen come and go, so they are sampled
    /// after each frame and judged once the director has stopped. The checks after that look at
    /// what the cut-scene must put back.
    /// </summary>
    [Fact]
    public void The_gallery_cut_scene_plays_to_its_end_and_gives_the_gallery_back_as_it_was()
    {
        Open("Gallery");
        var director = Find.Component<TimelineDirector>()!;
        var scout = director.FindInScene("Stage/Scout")!.GetComponent<NavigationAgent>()!; // the stage is hidden until the cut-scene
        var beacon = director.FindInScene("Stage/Beacon")!.Transform;
        var sun = Object("Sun").GetComponent<Light>()!;
        var caption = Object("Canvas/Caption").GetComponent<Label>()!;
        var fader = Object("Canvas/Fader").GetComponent<UiImage>()!;
        float dimSun = sun.intensity;
        Object("Canvas/Panel/Cutscene").GetComponent<UiButton>()!.Activate();
        Assert.True(director.IsPlaying);
        Assert.False(Object("Canvas/Panel").ActiveSelf);

        // Each value starts where an untouched scene would leave it or lower: if the clock never
        // slows, slowest stays 1 and the check for less than 0.5 fails.
        float slowest = 1f, brightest = 0f, darkest = 0f;
        var texts = new HashSet<string>();
        // The limit of 2000 frames is 40 seconds of steps. A director that never stops ends the
        // loop there and fails the next check instead of hanging the run.
        for (int f = 0; f < 2000 && director.IsPlaying; f++)
        {
            Frames(1);
            slowest = MathF.Min(slowest, Clock.Scale);
            brightest = MathF.Max(brightest, sun.intensity);
            darkest = MathF.Max(darkest, fader.color.a);
            texts.Add(caption.text);
        }
        Assert.False(director.IsPlaying);
        AssertNoErrors();
        Assert.True(slowest < 0.5f, "time never slowed");
        Assert.True(brightest > dimSun + 1f, "the light never rose");
        Assert.True(darkest > 0.99f, "the fader never covered the screen");
        Assert.Contains("THE LONG WAY ROUND", texts);
        Assert.Contains("a scout steers round the rock to its beacon", texts);
        Assert.True(scout.HasArrived, "the scout never reached the beacon");
        // Only X and Y count, and the scout may stop short of the beacon by its stopping distance,
        // with 0.01 allowed for rounding.
        Assert.True(Vector2.Distance(new Vector2(scout.Transform.Position.X, scout.Transform.Position.Y), new Vector2(beacon.Position.X, beacon.Position.Y)) <= scout.stoppingDistance + 0.01f);
        // After the end: normal time, a clear screen, the gallery back and the stage away.
        Assert.Equal(1f, Clock.Scale);
        Assert.True(fader.color.a < 0.01f);
        Assert.Equal("", caption.text);
        Assert.True(Object("Canvas/Panel").ActiveSelf);
        Assert.True(Object("Gallery").ActiveSelf);
        Assert.False(Find.Component<TimelineDirector>()!.FindInScene("Stage")!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // played to its end the first time
    [InlineData(true)]  // skipped the first time
    public void Played_again_in_the_same_visit_the_cut_scene_starts_from_the_same_state(bool skipFirst)
    {
        Open("Gallery");
        var director = Find.Component<TimelineDirector>()!;
        var scout = director.FindInScene("Stage/Scout")!.Transform;
        var sun = Object("Sun").GetComponent<Light>()!;
        var button = Object("Canvas/Panel/Cutscene").GetComponent<UiButton>()!;
        // Taken before the first run, as the second run is compared with these values.
        var start = scout.Position;
        var startTurn = scout.Rotation;
        float dimSun = sun.intensity;

        button.Activate();
        if (skipFirst)
        {
            // Two seconds in, Enter ends the run, and the loop below then has little or nothing
            // left to do.
            Frames(100);
            Press(KeyCode.Enter);
        }
        for (int f = 0; f < 2000 && director.IsPlaying; f++) Frames(1);
        Assert.False(director.IsPlaying);
        // Shows that the first run really moved the scout, compared to one decimal. Without this,
        // the check on its start position below would pass even if nothing were reset.
        Assert.NotEqual(start.X, scout.Position.X, 1);

        button.Activate();
        // No frame runs between Activate and these checks, so the reset must be done by the time
        // the call returns.
        Assert.Equal(start, scout.Position);
        Assert.Equal(startTurn, scout.Rotation);
        Assert.Equal(dimSun, sun.intensity, 3);
        // Starts at the lowest float so that a scout at negative X is still measured.
        float brightest = 0f, furthest = float.MinValue;
        for (int f = 0; f < 2000 && director.IsPlaying; f++)
        {
            Frames(1);
            brightest = MathF.Max(brightest, sun.intensity);
            furthest = MathF.Max(furthest, scout.Position.X);
        }
        Assert.True(brightest > dimSun + 1f, "the light never rose");
        // Compared in whole units, because a scout that walks there may halt within its stopping
        // distance of the beacon.
        Assert.Equal(director.FindInScene("Stage/Beacon")!.Transform.Position.X, furthest, 0);
        AssertNoErrors();
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("Start")]
    public void Enter_Space_or_the_start_button_skips_the_cut_scene_to_its_end_with_the_scout_at_the_beacon_and_normal_time(string skip)
    {
        Open("Gallery");
        var director = Find.Component<TimelineDirector>()!;
        var gallery = Find.Component<EffectsGallery>()!;
        Object("Canvas/Panel/Cutscene").GetComponent<UiButton>()!.Activate();
        // Five seconds of steps. Skipping from here gives the check for a normal Clock.Scale below
        // something to prove.
        Frames(250); // into the slow motion
        Assert.True(director.IsPlaying);
        var scout = Object("Stage/Scout").Transform;
        // "Start" is a gamepad button and needs raw events; the other two strings are parsed as
        // KeyCode names.
        if (skip == "Start")
        {
            GameInput.System.Feed.Add(new InputEvent(InputEventKind.GamepadDown, (int)GamepadButton.Start, default, 0f));
            Frames(1);
            GameInput.System.Feed.Add(new InputEvent(InputEventKind.GamepadUp, (int)GamepadButton.Start, default, 0f));
            Frames(1);
        }
        else Press(Enum.Parse<KeyCode>(skip));
        Assert.False(director.IsPlaying);
        // The press that skips does not also reach the button the gallery focuses when it comes back.
        Assert.Equal(0, gallery.Current);
        Assert.Equal(0f, Object("Canvas/Fader").GetComponent<UiImage>()!.color.a, 3);
        Assert.Equal(1f, Clock.Scale);
        // Three decimals, tighter than for a run played out: a skip must put the scout on the
        // beacon's X itself, not just within stopping distance.
        Assert.Equal(director.FindInScene("Stage/Beacon")!.Transform.Position.X, scout.Position.X, 3);
        Assert.True(Object("Canvas/Panel").ActiveSelf);
        AssertNoErrors();
    }

    [Fact]
    public void The_about_screen_shows_the_readme_and_its_link_opens_the_web_page()
    {
        var world = Open("About");
        var about = Find.Component<AboutScreen>()!;
        Assert.NotNull(about.Shown);
        Assert.Equal("About Arcade", Object("Canvas/Title").GetComponent<Label>()!.text);
        Assert.NotNull(Object("Canvas/Icon").GetComponent<UiImage>()!.sprite);
        var sections = Object("Canvas/Sections").Transform;
        // Only direct children with a Label of their own are read; the rest give null and are
        // dropped.
        var shown = sections.Children.Select(c => c.SceneObject.GetComponent<Label>()?.text).Where(t => t is not null).ToList();
        foreach (var s in about.Shown!.sections!) Assert.Contains(s.heading, shown);
        Assert.Contains(about.Shown.sections!, s => s.text?.Contains("The Lost Keys", StringComparison.Ordinal) == true); // both games, as on the front door
        var link = Assert.Single(about.Links);
        link.Activate();
        Frames(2);
        // The cast holds because Open gave the world this recorder. Single also fails if the link
        // opened two pages or none.
        var opened = Assert.Single(((RecordingUrlOpener)world.UrlOpener).Opened);
        Assert.EndsWith("web/index.html", opened.AbsolutePath);
        AssertNoErrors();
    }

    /// <summary>
    /// The three cases are a heading of the wrong type, a picture recipe that does not exist and a
    /// misspelt property. A fault inside a list is named with its index, as in sections[0].heading.
    /// </summary>
    [Theory]
    [InlineData("""{ "title": "x", "sections": [ { "heading": 3 } ] }""", "sections[0].heading")]
    [InlineData("""{ "title": "x", "icon": { "recipe": "NoSuchPicture" } }""", "icon")]
    [InlineData("""{ "titel": "x" }""", "titel")]
    public void A_bad_readme_is_refused_with_the_field_named(string json, string field)
    {
        var errors = new List<ContentError>();
        // Open is not called here, so the art has to be registered for this test too.
        ArtLibrary.RegisterWith(AssetRegistry.Shared);
        Assert.Null(ReadmeFile.TryRead(System.Text.Encoding.UTF8.GetBytes(json), "readme.json", errors));
        Assert.Equal(field, Assert.Single(errors).Field);
    }
}
