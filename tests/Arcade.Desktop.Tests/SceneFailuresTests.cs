/*
 * Checks what SceneFailures does when building a scene throws. The world gets two scenes, Title at
 * index 0, which works, and Game at index 1, which fails. Each test loads by index, steps the
 * world and then calls Check, whose result is an exit code, or null to carry on.
 */
using Arcade.Engine;
using Arcade.Game.Frontend;

namespace Arcade.Desktop.Tests;

public sealed class SceneFailuresTests : IDisposable
{
    private readonly World _world = new();

    public SceneFailuresTests()
    {
        _world.Scenes.SetBuildList(
        [
            new SceneEntry("Title", (_, _) => SceneObject.Create("Title Logo")),
            new SceneEntry("Game", (_, _) => throw new InvalidOperationException("the level file is missing\nmore detail")),
        ]);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_start_scene_that_fails_ends_the_run_with_an_error_and_a_non_zero_code()
    {
        var failures = new SceneFailures(_world);
        var stderr = new StringWriter();
        _world.Scenes.Load(1);
        _world.Step(1f / 60f);

        Assert.Equal(SceneFailures.StartSceneExitCode, failures.Check(stderr));
        // The exception message has two lines and just the first may appear, so the error stays on
        // one line.
        Assert.Equal("Arcade: the scene 'Game' could not be loaded: the level file is missing", stderr.ToString().Trim());
    }

    [Fact]
    public void A_later_scene_that_fails_returns_to_the_title_with_a_message_on_screen()
    {
        var failures = new SceneFailures(_world);
        var stderr = new StringWriter();
        _world.Scenes.Load(0);
        _world.Step(1f / 60f);
        // This successful check comes first on purpose: it makes the next failure a later one, not
        // a failed start.
        Assert.Null(failures.Check(stderr));

        _world.Scenes.Load(1);
        _world.Step(1f / 60f);
        // Stands for a game that was paused when the load failed. The scale must be back at 1
        // below, or the title would stand still.
        Clock.Scale = 0f;
        Assert.Null(failures.Check(stderr));
        _world.Step(1f / 60f);
        Assert.Null(failures.Check(stderr));

        Assert.Equal("Title", _world.Scenes.Active!.Name);
        Assert.NotNull(_world.FindByName("Title Logo"));
        Assert.Equal(1f, Clock.Scale);
        var notice = _world.FindComponent<ScreenNotice>();
        Assert.NotNull(notice);
        Assert.Contains("'Game' could not be opened (the level file is missing)", notice.Text);
        Assert.Equal("", stderr.ToString());
    }
}
