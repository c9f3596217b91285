using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Shooter.Match;
using Arcade.Game.Tests.Shooter.Match;

namespace Arcade.Game.Tests.Shooter.Advert;

public sealed class CountdownTests : IDisposable
{
    private readonly ShooterFixture _f = new();
    private readonly Done_Timer _timer;
    private readonly Label _text;

    public CountdownTests()
    {
        var panel = _f.Controller.timer1!;
        _text = panel.AddComponent<Label>();
        _timer = panel.AddComponent<Done_Timer>();
        _timer.countdownText = _text;
        _timer.done = panel;
        _timer.control = _f.Controller;
        _f.World.Step(0.02f);
        Assert.False(panel.ActiveSelf);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Shows the countdown at <paramref name="scale"/> as the end of an advert leaves it, and returns the
    /// frames of 0.02 s it runs (at most <paramref name="limit"/>) with the text after the first.</summary>
    private (int Frames, string First) RunCountdown(float scale, int limit)
    {
        _f.Controller.pauser!.SetActive(false);
        _f.Controller.timer1!.SetActive(true);
        Clock.Scale = scale;
        string first = "";
        int frames = 0;
        while (_f.Controller.timer1.ActiveSelf && frames < limit)
        {
            _f.World.Step(0.02f);
            if (frames++ == 0) first = _text.text;
        }
        return (frames, first);
    }

    [Theory]
    [InlineData(1f, 1, 1)]
    // 5 / (8500 × 0.001 × 0.02) = 29.4 frames: about 0.6 s.
    [InlineData(0.001f, 30, 30)]
    // 5 / (8500 × 0.0001 × 0.02) = 294.1 frames: about 5.9 s.
    [InlineData(0.0001f, 295, 295)]
    public void The_countdown_lasts_as_long_as_the_time_scale_the_advert_left_and_then_restores_normal_play(float scale, int min, int max)
    {
        var (frames, _) = RunCountdown(scale, 1000);
        Assert.InRange(frames, min, max);
        Assert.False(_f.Controller.timer1!.ActiveSelf);
        Assert.True(_f.Controller.pauser!.ActiveSelf);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(0f, _timer.CurrentTime);
        // The last frame lands just below zero: a whole count of 0, not "-0"; at full speed it overshoots far.
        Assert.Equal(scale == 1f ? "-165" : "0", _text.text);
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.0001f)]
    public void The_first_frame_after_an_advert_shows_a_whole_five(float scale)
    {
        var (_, first) = RunCountdown(scale, 1);
        Assert.Equal("5", first);
    }

    [Fact]
    public void The_text_is_the_count_rounded_to_a_whole_number_and_stands_still_while_time_is_frozen()
    {
        var (_, first) = RunCountdown(0f, 50);
        Assert.Equal("5", first);
        Assert.Equal(5f, _timer.CurrentTime);
        Assert.True(_f.Controller.timer1!.ActiveSelf);
        Assert.Equal(0f, Clock.Scale);

        Clock.Scale = 0.0001f;
        // 4.983, 4.966, … : the text reads 4 once the count is below 4.5, never a fraction.
        var seen = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            _f.World.Step(0.02f);
            seen.Add(_text.text);
        }
        Assert.Equal(new[] { "4", "5" }, seen.Order());
    }
}
