/*
 * Checks routines and delayed calls against frames and game time. Waiter notes its progress in
 * marks and counts calls in ticks; the tests start its routines or schedule Tick, advance the
 * world with Step or Run, and then read those notes. A routine runs at once up to its first yield
 * and after that only moves on inside a step. Time waits and delayed calls count game time, so
 * TimeState.Scale stretches or stops them.
 */
using System.Collections;
using Arcade.Engine;

namespace Arcade.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Waiter : Component
    {
        public readonly List<string> marks = new();
        public int ticks;

        public IEnumerator Wait(float seconds)
        {
            marks.Add("begin");
            yield return new WaitSeconds(seconds);
            // The invariant culture keeps the mark "after 0.1" on machines that write a decimal
            // comma.
            marks.Add("after " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Goes through the wait kinds one after another and adds the frame number to each mark, so
        /// a test can tell in which frame each wait ended.
        /// </summary>
        public IEnumerator Kinds()
        {
            marks.Add("f" + Clock.FrameCount);
            yield return null;
            marks.Add("next frame f" + Clock.FrameCount);
            yield return WaitPhysicsStep.Instance;
            marks.Add("physics " + Clock.FrameCount);
            yield return WaitEndOfFrame.Instance;
            marks.Add("end of frame " + Clock.FrameCount);
            yield return Nested();
            marks.Add("after nested " + Clock.FrameCount);
        }

        private IEnumerator Nested()
        {
            yield return null;
            marks.Add("nested " + Clock.FrameCount);
        }

        public void Tick() => ticks++;
    }

    private Waiter NewWaiter() => SceneObject.Create("w").AddComponent<Waiter>();

    private void Run(float seconds, float dt = 0.02f)
    {
        // Rounded, since the float division can land just below a whole number and a plain cast
        // would then lose a frame.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) _world.Step(dt);
    }

    /// <summary>
    /// Done means scale * realSeconds reaches 1: 0.0001 * 100 is only 0.01, while 0.0001 * 10000.4
    /// is 1.00004.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, true)]
    [InlineData(1f, 0.9, false)]
    [InlineData(0f, 100.0, false)]
    [InlineData(0.0001f, 100.0, false)]
    [InlineData(0.0001f, 10000.4, true)]
    [InlineData(0.001f, 1000.4, true)]
    public void A_game_time_wait_follows_the_time_scale(float scale, double realSeconds, bool done)
    {
        var w = NewWaiter();
        _world.TimeState.Scale = scale;
        w.StartRoutine(w.Wait(1f));
        Assert.Equal(new[] { "begin" }, w.marks);
        // Big real frames would be clamped, so feed at most a third of a second per frame.
        double left = realSeconds + 1e-6;
        // The added 1e-6 s becomes a short last frame, for 1.0 after four frames of 0.25, so
        // rounding cannot leave the wait just short. The loop stops at 1e-9 to ignore what
        // rounding leaves over.
        while (left > 1e-9)
        {
            float dt = (float)Math.Min(left, 0.25);
            _world.Step(dt);
            left -= dt;
        }
        Assert.Equal(done, w.marks.Contains("after 1"));
    }

    [Fact]
    public void Each_wait_kind_resumes_at_its_point_of_the_frame()
    {
        var w = NewWaiter();
        w.StartRoutine(w.Kinds());
        Assert.Equal(new[] { "f0" }, w.marks);
        _world.Step(0.02f); // frame 1
        Assert.Equal("next frame f1", w.marks[1]);
        _world.Step(0.02f); // frame 2: physics step, then end of frame
        // Frame 1's physics step was already over when the routine began to wait for one, so it
        // resumes in frame 2. The end of that same frame then serves the next wait.
        Assert.Equal(new[] { "physics 2", "end of frame 2" }, w.marks.Skip(2).Take(2));
        _world.Step(0.02f);
        // The outer routine goes on in the same frame in which the nested one ends.
        Assert.Equal(new[] { "nested 3", "after nested 3" }, w.marks.Skip(4));
    }

    [Fact]
    public void A_null_wait_started_during_a_frame_resumes_on_the_next_frame_not_the_same_one()
    {
        var w = NewWaiter();
        _world.Step(0.02f);
        w.StartRoutine(w.Kinds());
        Assert.Equal(new[] { "f1" }, w.marks);
        _world.Step(0.02f);
        Assert.Equal("next frame f2", w.marks[1]);
    }

    [Fact]
    public void Stopping_deactivating_and_destroying_end_routines()
    {
        var w = NewWaiter();
        var r = w.StartRoutine(w.Wait(0.1f));
        w.StopRoutine(r);
        Assert.False(r.IsRunning);
        var r2 = w.StartRoutine(w.Wait(0.1f));
        w.SceneObject.SetActive(false);
        Assert.False(r2.IsRunning);
        // Activating the object again must not revive r2; the last assertion would find its mark.
        w.SceneObject.SetActive(true);
        var r3 = w.StartRoutine(w.Wait(0.1f));
        SceneObject.Destroy(w.SceneObject);
        // 0.5 s is well past the 0.1 s wait, so any routine still alive would have left its mark
        // by now.
        Run(0.5f);
        Assert.False(r3.IsRunning);
        Assert.DoesNotContain("after 0.1", w.marks);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        var w = NewWaiter();
        var r = w.StartRoutine(Failing());
        _world.Step(0.02f);
        Assert.False(r.IsRunning);
        Assert.Contains(_world.LogBook.Memory.Texts, t => t.Contains("NullReferenceException") && t.Contains("'w'"));

        static IEnumerator Failing()
        {
            // Puts the failure inside Step instead of inside StartRoutine.
            yield return null;
            object? missing = null;
            _ = missing!.ToString();
        }
    }

    /// <summary>
    /// Calls fall at delay, delay + interval and so on: 1, 2 and 3 within 3.05 s, or 0, 0.5 up to
    /// 2.5 within 2.55 s, which makes 6. In the last row 10 s pass as only 0.001 s of game time.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 3.05f, 3)]
    [InlineData(0f, 0.5f, 1f, 2.55f, 6)]
    [InlineData(1f, 0.5f, 0.0001f, 10f, 0)]
    public void Repeating_calls_run_after_the_delay_then_at_the_interval_in_game_time(float delay, float interval, float scale, float seconds, int expected)
    {
        var w = NewWaiter();
        _world.TimeState.Scale = scale;
        w.CallRepeating(nameof(Waiter.Tick), delay, interval);
        Assert.True(w.IsCallPending(nameof(Waiter.Tick)));
        Run(seconds);
        Assert.Equal(expected, w.ticks);
        w.CancelCalls();
        // Long enough for several more intervals in the first two rows, so a call that survived
        // the cancel would show.
        Run(2f);
        Assert.Equal(expected, w.ticks);
    }

    [Fact]
    public void A_single_delayed_call_runs_once_and_an_unknown_operation_is_an_error_line()
    {
        var w = NewWaiter();
        w.CallLater(nameof(Waiter.Tick), 0.1f);
        w.CallLater("NoSuchOperation", 0.1f);
        Run(1f);
        Assert.Equal(1, w.ticks);
        Assert.Contains(_world.LogBook.Memory.OfLevel(LogLevel.Error), l => l.Text.Contains("NoSuchOperation"));
    }

    [Fact]
    public void Ten_thousand_timed_routines_resume_once_each()
    {
        var w = NewWaiter();
        int resumed = 0;
        // The waits run from 0 to 0.49 s and 200 routines share each length, so many fall due in
        // the same frame.
        for (int i = 0; i < 10_000; i++) w.StartRoutine(Count(i % 50 * 0.01f));
        Run(1f);
        // A routine can add only one before it ends, so the full total proves that none was lost.
        Assert.Equal(10_000, resumed);

        IEnumerator Count(float s)
        {
            yield return new WaitSeconds(s);
            resumed++;
        }
    }
}
