/*
 * Checks the platformer's screen fader, random clip player and pause menu in a world stepped by
 * hand at 0.02 s a step. The fader tests time a routine that waits on each fade, and load two
 * scenes that each bring a fader. The audio tests tell clips apart by name and read volumes from
 * the headless backend's events. The menu tests build small scenes through OpenMenuOver, which
 * freezes time and adds the pause scene over a level. Clock, ScreenFader.Instance and
 * AudioMixer.Current are reached statically, so tests set them before the step or call that
 * depends on them.
 */
using System.Collections;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.UI;
using Arcade.Kits.Platformer.Audio;
using Arcade.Kits.Platformer.UI;
using static Arcade.Kits.Tests.Platformer.TestLevel;
using static Arcade.Tests.Shared.LevelBlocks;

namespace Arcade.Kits.Tests.Platformer;

public sealed class FaderAudioAndMenuTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Runs a routine and notes the frame on which each of its waits finished.</summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Each name may be noted once per waiter: the test turns the list into a dictionary, which
        /// throws on a duplicate key.
        /// </summary>
        public readonly List<(string What, float Time)> Marks = new();
        /// <summary>
        /// Taken between the two fades, because the alpha is back at 0 by the time the test can
        /// look.
        /// </summary>
        public float AlphaWhenOut;

        public void Run(IEnumerator body) => StartRoutine(body);

        /// <summary>
        /// Each yield holds the routine until that fade has ended. The marks use unscaled time, as
        /// scaled time stands still in the paused case and would give zero durations.
        /// </summary>
        public IEnumerator FadeOutAndIn(FadeType type)
        {
            Marks.Add(("start", Clock.UnscaledTime));
            yield return ScreenFader.FadeSceneOut(type);
            Marks.Add(("out", Clock.UnscaledTime));
            AlphaWhenOut = ScreenFader.Instance.Alpha;
            yield return ScreenFader.FadeSceneIn();
            Marks.Add(("in", Clock.UnscaledTime));
        }
    }

    [Theory]
    [InlineData(FadeType.Black, "Black", 1f)]
    [InlineData(FadeType.GameOver, "GameOver", 1f)]
    [InlineData(FadeType.Loading, "Loading", 0f)]   // runs while the game is paused
    public void A_fade_out_covers_the_screen_over_its_duration_and_the_fade_in_uncovers_it(FadeType type, string screen, float timeScale)
    {
        var waiter = SceneObject.Create("waiter").AddComponent<Waiter>();
        ScreenFader.Instance.fadeDuration = 0.5f;
        Clock.Scale = timeScale;
        waiter.Run(waiter.FadeOutAndIn(type));

        // No step has run yet: starting the routine runs it up to its first wait, so the fade is
        // already under way.
        Assert.True(ScreenFader.IsFading);
        Steps(_world, 13); // 0.26 s
        // 0.26 s of a 0.5 s fade is just over half, about 0.52.
        Assert.InRange(ScreenFader.Instance.Alpha, 0.4f, 0.6f);
        Assert.Equal(screen, ScreenFader.Instance.ShownScreen!.Name);
        // Makes 58 steps, or 1.16 s, enough for both half-second fades and the steps lost between
        // them.
        Steps(_world, 45);

        Assert.False(ScreenFader.IsFading);
        Assert.Equal(0f, ScreenFader.Instance.Alpha);
        Assert.Null(ScreenFader.Instance.ShownScreen);
        var marks = waiter.Marks.ToDictionary(m => m.What, m => m.Time);
        // A wait can only end on a step, so up to two steps of 0.02 s are allowed beyond the 0.5
        // s.
        Assert.InRange(marks["out"] - marks["start"], 0.5f, 0.54f);
        Assert.Equal(1f, waiter.AlphaWhenOut);
        Assert.InRange(marks["in"] - marks["out"], 0.5f, 0.54f);
    }

    [Fact]
    public void There_is_one_fader_and_it_outlives_scene_changes()
    {
        // Both scenes create a fader, so loading the second one brings in a rival to the survivor
        // of the first.
        _world.Scenes.SetBuildList(new[]
        {
            new SceneEntry("One", (_, _) => SceneObject.Create("fader").AddComponent<ScreenFader>()),
            new SceneEntry("Two", (_, _) => SceneObject.Create("fader").AddComponent<ScreenFader>()),
        });
        _world.Scenes.Load("One");
        Steps(_world, 1);
        var first = ScreenFader.Instance;
        _world.Scenes.Load("Two");
        Steps(_world, 2);

        Assert.Same(first, ScreenFader.Instance);
        Assert.True(first.IsAlive);
        // Instance alone would not reveal a duplicate left alive in the world, so the faders are
        // counted too.
        var faders = new List<ScreenFader>();
        _world.FindComponents(faders);
        Assert.Single(faders);
    }

    /// <summary>
    /// Makes a new player on each call, with silent clips named so a test can see which was picked;
    /// no names gives an empty clip list.
    /// </summary>
    private RandomAudioPlayer Player(params string[] clipNames)
    {
        var player = SceneObject.Create("feet").AddComponent<RandomAudioPlayer>();
        player.clips = clipNames.Select(n => AudioClip.Silent(n, 0.05f)).ToArray();
        return player;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_random_audio_player_never_plays_the_same_clip_twice_in_a_row_and_uses_every_clip(int clipCount)
    {
        var player = Player(Enumerable.Range(0, clipCount).Select(i => "step" + i).ToArray());
        var played = new List<string>();
        // With two clips the no-repeat rule forces strict alternation; with more, 300 picks leave
        // practically no chance of missing one.
        for (int i = 0; i < 300; i++) played.Add(player.PlayRandomSound()!.Name);

        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        Assert.Equal(clipCount, played.Distinct().Count());
    }

    [Fact]
    public void The_random_audio_player_uses_a_tiles_override_varies_pitch_and_volume_and_copes_with_one_or_no_clip()
    {
        var grass = new Arcade.Engine.Rendering.Tile("grass", null);
        var stone = new Arcade.Engine.Rendering.Tile("stone", null);
        var player = Player("plain0", "plain1");
        // Only grass has an override, so stone must fall back to the player's own clips.
        player.overrides = new[] { new TileClipOverride { tiles = new[] { grass }, clips = new[] { AudioClip.Silent("grass0", 0.05f), AudioClip.Silent("grass1", 0.05f) } } };
        player.pitchRandomRange = 0.2f;
        for (int i = 0; i < 50; i++)
        {
            Assert.StartsWith("grass", player.PlayRandomSound(grass)!.Name, StringComparison.Ordinal);
            // A range of 0.2 spreads the pitch to either side of 1.
            Assert.InRange(player.Source.pitch, 0.8f, 1.2f);
            Assert.StartsWith("plain", player.PlayRandomSound(stone)!.Name, StringComparison.Ordinal);
        }
        Steps(_world, 1);
        var backend = (HeadlessAudioBackend)AudioSystem.Of(_world).Backend;
        var volumes = backend.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Volume).ToList();
        Assert.All(volumes, v => Assert.InRange(v, 0.89f, 1.0001f));
        Assert.True(volumes.Distinct().Count() > 1, "volume varies");

        // With a single clip the no-repeat rule has to give way, or the second call would have
        // nothing to play.
        var single = Player("only");
        Assert.Equal("only", single.PlayRandomSound()!.Name);
        Assert.Equal("only", single.PlayRandomSound()!.Name);
        // An empty clip list yields null, not an exception.
        Assert.Null(Player().PlayRandomSound());
    }

    // ---- the pause menu ----

    private PauseMenu OpenMenuOver(string level, bool withHero, out Walker? hero)
    {
        // A lambda cannot capture an out parameter, so the level's builder fills this local and it
        // is copied to hero once the scene has loaded. It stays null without a hero.
        Walker? made = null;
        // Order matters: BackToMenu goes to the entry before the level, so Menu must stand
        // directly ahead of Level.
        _world.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Menu", (_, _) => SceneObject.Create("menu")),
            new SceneEntry("Level", (_, _) => { if (withHero) made = Hero(default); }),
            new SceneEntry(PauseMenu.SceneName, (_, _) =>
            {
                var root = SceneObject.Create("pause");
                var menu = root.AddComponent<PauseMenu>();
                menu.musicSlider = SceneObject.Create("music", root.Transform).AddComponent<UiSlider>();
                menu.effectsSlider = SceneObject.Create("effects", root.Transform).AddComponent<UiSlider>();
                menu.controlsPanel = SceneObject.Create("controls", root.Transform);
                menu.mainPanel = SceneObject.Create("buttons", root.Transform);
            }),
        });
        _world.Scenes.Load(level);
        Steps(_world, 1);
        // Frozen as in a real pause, so a later scale of 1 shows that the menu restored it. Steps
        // still carry out scene loads meanwhile.
        Clock.Scale = 0f;
        _world.Scenes.LoadAdded(PauseMenu.SceneName);
        Steps(_world, 2);
        hero = made;
        return Find.Component<PauseMenu>()!;
    }

    [Fact]
    public void Resume_hands_back_to_the_hero_and_without_one_closes_the_menu_and_lets_time_run()
    {
        var menu = OpenMenuOver("Level", withHero: true, out var hero);
        menu.Resume();
        // With a hero present the menu only asks it to unpause, once; the hero takes it from
        // there.
        Assert.Equal(1, hero!.Unpauses);

        // Loading Level again replaces the scenes of the first half, so the earlier hero cannot
        // answer for this menu.
        menu = OpenMenuOver("Level", withHero: false, out _);
        menu.Resume();
        Steps(_world, 1);
        Assert.Equal(1f, Clock.Scale);
        Assert.Null(_world.Scenes.Find(PauseMenu.SceneName));
    }

    [Fact]
    public void Restart_reloads_the_level_and_back_to_the_menu_loads_the_scene_before_it_both_with_time_running()
    {
        var menu = OpenMenuOver("Level", withHero: true, out var hero);
        menu.RestartLevel();
        Steps(_world, 1);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal("Level", _world.Scenes.Active!.Name);
        // Only the level remains open: the added pause scene went with the reload.
        Assert.Single(_world.Scenes.Open);
        // The old hero is dead and a new one is found, which tells a true reload from merely
        // closing the menu.
        Assert.False(hero!.IsAlive);
        Assert.NotNull(Find.Component<Walker>());

        // Opening the menu freezes time again, so the scale check below tests BackToMenu and not
        // the restart above.
        menu = OpenMenuOver("Level", withHero: true, out _);
        menu.BackToMenu();
        Steps(_world, 1);
        Assert.Equal("Menu", _world.Scenes.Active!.Name);
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void The_menus_sliders_show_and_set_the_volumes_and_the_controls_panel_swaps_with_the_buttons()
    {
        // Set before the menu opens, because the slider has to pick up the current volume as the
        // menu starts.
        AudioMixer.Current.MusicVolume = 0.3f;
        var menu = OpenMenuOver("Level", withHero: true, out _);
        Assert.Equal(0.3f, menu.musicSlider!.Value, 3);

        menu.effectsSlider!.Value = 0.25f;
        Assert.Equal(0.25f, AudioMixer.Current.EffectsVolume, 3);

        // The scene builder leaves both panels on, so it is the menu that hides the controls at
        // the start.
        Assert.False(menu.controlsPanel!.ActiveSelf);
        menu.ShowControls();
        Assert.True(menu.controlsPanel.ActiveSelf);
        Assert.False(menu.mainPanel!.ActiveSelf);
        menu.HideControls();
        Assert.True(menu.mainPanel.ActiveSelf);
    }
}
