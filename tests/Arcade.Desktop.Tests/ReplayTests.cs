/*
 * Checks that a recorded match can be played back to exactly the same game state. WindowRecording
 * plays one match in a virtual X display and keeps its recording, its state line and the F9 clip;
 * the window tests share that one run and compare later replays with it. Each replay is a new
 * process started with --state, and StateLine picks the hash line out of its stdout. Exit code 0
 * means the replay matched, 1 that it departed from the recording and 2 that it was refused. Tests
 * that edit a recording write a new file, because the shared one must stay as it was.
 */
using System.Text.RegularExpressions;
using Arcade.Desktop.Tests.Support;
using Arcade.Engine.Replay;

namespace Arcade.Desktop.Tests;

/// <summary>A shooter match played in a real window with scripted keys, recorded, then replayed: headless to the same
/// state (twice), edited, from another version, from the F9 clip taken during it, and in a window with its mark.</summary>
public sealed class ReplayTests : IClassFixture<ReplayTests.WindowRecording>
{
    /// <summary>The window run the tests replay, made once on first use (so nothing runs when the tests are skipped).</summary>
    public sealed class WindowRecording : IDisposable
    {
        /// <summary>
        /// Lazy runs Make once even if several threads ask, and it also keeps an exception: if the
        /// window run fails, each test that needs it reports that same failure instead of playing
        /// the match again.
        /// </summary>
        private readonly Lazy<Made> _made;

        public WindowRecording() => _made = new Lazy<Made>(Make);

        /// <summary>
        /// Shared by the tests of the class, so the files they write here need different names.
        /// </summary>
        public TempHome Home { get; } = new();

        public Made Run => _made.Value;

        public sealed record Made(string Recording, string StateLine, string Clip);

        private Made Make()
        {
            // The display has to outlive the program run, so it is disposed when Make returns and
            // not before.
            using var x = XvfbServer.Start();
            string keys = Home.File("keys.txt");
            // Steer both ways with fire held, and ask for a clip half way.
            File.WriteAllText(keys, """
                0.3 key down LeftArrow
                0.4 key down Space
                1.5 key up LeftArrow
                3.0 key down RightArrow
                4.2 key up RightArrow
                5.0 key down F9
                5.1 key up F9
                6.0 key down LeftArrow
                7.0 key up LeftArrow
                """);
            string recording = Home.File("match.replay");
            string profile = Home.File("profile");
            int code = ProgramRun.Run(Home.Path, x.Display, out var run, "--scene", "Shooter", "--input", keys, "--seconds", "8",
                "--record", recording, "--profile", profile, "--state");
            using (run)
            {
                Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
                // One F9 press must give exactly one clip; the log check below then ties the
                // message to that very file.
                var clips = Directory.GetFiles(Path.Combine(profile, "replays"), "*.replay");
                Assert.Single(clips);
                Assert.Contains("Recording saved to " + clips[0], File.ReadAllText(Path.Combine(profile, "arcade.log")));
                // The state line is copied out as text here because the run is disposed on leaving
                // this block. The files stay until the fixture disposes Home.
                return new Made(recording, StateLine(run.Stdout), clips[0]);
            }
        }

        public void Dispose() => Home.Dispose();
    }

    private readonly WindowRecording _fixture;

    /// <summary>
    /// xunit builds this class anew for each test but hands in the same fixture, which is how the
    /// recorded match is shared.
    /// </summary>
    public ReplayTests(WindowRecording fixture) => _fixture = fixture;

    private TempHome Home => _fixture.Home;

    private static string StateLine(string stdout)
    {
        // Multiline lets the line stand anywhere in the output. The dot also takes in a carriage
        // return, so TrimEnd removes it before lines are compared.
        var m = Regex.Match(stdout, @"^state=[0-9a-f]{16} .*$", RegexOptions.Multiline);
        Assert.True(m.Success, "no state line in:\n" + stdout);
        return m.Value.TrimEnd();
    }

    /// <summary>
    /// The caller owns the returned run and must dispose it. No display is passed, so a replay that
    /// tried to open a window would fail.
    /// </summary>
    private ProgramRun ReplayHeadless(string file, out int code)
    {
        code = ProgramRun.Run(Home.Path, null, out var run, "--headless", "--replay", file, "--state");
        return run;
    }

    [WindowFact]
    public void A_window_recording_replays_headless_to_the_same_state_and_score_every_time()
    {
        var made = _fixture.Run;
        Assert.Contains(" score=", made.StateLine);
        // Two replays are made because a single match could be luck: state that varies between
        // processes may agree once.
        for (int i = 0; i < 2; i++)
        {
            using var run = ReplayHeadless(made.Recording, out int code);
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            Assert.Equal(made.StateLine, StateLine(run.Stdout));
        }
    }

    [WindowFact]
    public void A_key_press_moved_in_the_recording_is_caught_at_the_next_checksum_after_it()
    {
        // ToList makes a copy in memory, and the edit is saved under another name further down, so
        // the shared recording is not changed.
        var lines = File.ReadAllLines(_fixture.Run.Recording).ToList();
        // The first shot: the ship may be stopped by a wall while a steering key is held, but a shot fired later is
        // a bullet somewhere else.
        int up = lines.IndexOf("  key down Space");
        Assert.True(up > 0, "the recording holds no press of the fire key");
        static bool IsFrame(string l) => l.Length > 0 && char.IsAsciiDigit(l[0]);
        // Frame lines start with a digit and event lines are indented, so counting the frame lines
        // above the key press gives its frame number.
        int frameOfUp = lines.Take(up).Count(IsFrame);
        // Pressed three frames later.
        lines.RemoveAt(up);
        // After the removal, up is the index of the line that followed the press. The loop walks
        // on until it has passed three frame lines and leaves at just behind the third: frame,
        // press, frame, frame, frame becomes four frames and then the press. It relies on at least
        // three frames following the shot.
        int at = up, seen = 0;
        while (seen < 3) if (IsFrame(lines[at++])) seen++;
        lines.Insert(at, "  key down Space");
        string edited = Home.File("edited.replay");
        File.WriteAllLines(edited, lines);
        // Checkpoints before the edited press still match, so the first one at or after that frame
        // is where the difference must be reported.
        var expected = Recording.Load(edited).Checkpoints.First(c => c.Frame >= frameOfUp);

        using var run = ReplayHeadless(edited, out int code);
        // Code 1 tells a replay that ran and came out different from one refused at the start,
        // which gives 2.
        Assert.True(code == 1, $"exit {code}\n{run.Stderr}");
        Assert.Contains($"the game differs from the recording at {expected.Time:0.00} s (frame {expected.Frame})", run.Stderr);
    }

    [WindowFact]
    public void A_recording_of_another_version_is_refused()
    {
        var lines = File.ReadAllLines(_fixture.Run.Recording);
        // Only the version line is replaced. The input and checksums stay valid, so nothing else
        // can be the reason for the refusal.
        int v = Array.FindIndex(lines, l => l.StartsWith("version ", StringComparison.Ordinal));
        lines[v] = "version 0.9.0+older";
        string other = Home.File("older.replay");
        File.WriteAllLines(other, lines);

        using var run = ReplayHeadless(other, out int code);
        Assert.Equal(2, code);
        Assert.Contains("recorded by version 0.9.0+older", run.Stderr);
        Assert.Contains("not replayed", run.Stderr);
        // A missing state line shows that the game was not played at all, not merely that the
        // result was rejected.
        Assert.DoesNotContain("state=", run.Stdout);
    }

    [WindowFact]
    public void The_F9_clip_replays_and_ends_where_it_was_taken()
    {
        // The upper limit of 6.5 seconds lies well below the eight of the whole run, so a clip
        // that was only cut off at the end of the match would be noticed.
        var clip = Recording.Load(_fixture.Run.Clip);
        Assert.True(clip.IsComplete);
        // Taken at five seconds of an eight-second run.
        Assert.InRange(clip.Duration, 4.9, 6.5);
        using var run = ReplayHeadless(_fixture.Run.Clip, out int code);
        Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
        Assert.Contains($"frames={clip.FrameCount} ", StateLine(run.Stdout));
        // The text "state=" takes six characters and the hash sixteen hex digits, so the range
        // 6..22 is the hash alone. The format x16 pads with zeros to that same width.
        Assert.Equal(clip.Checkpoints[^1].Hash.ToString("x16"), StateLine(run.Stdout)[6..22]);
    }

    [WindowFact]
    public void A_replay_in_the_window_plays_the_match_again_under_the_replay_mark()
    {
        var made = _fixture.Run;
        // The display used for the recording was closed when Make returned, so this test starts
        // its own.
        using var x = XvfbServer.Start();
        string shot = Home.File("replay.png");
        int code = ProgramRun.Run(Home.Path, x.Display, out var run, "--replay", made.Recording, "--state", "--screenshot", shot);
        using (run)
        {
            Assert.True(code == 0, $"exit {code}\n{run.Stderr}");
            Assert.Equal(made.StateLine, StateLine(run.Stdout));
        }
        var p = new Picture(shot);
        // The red mark at the top right, with white letters on it.
        int red = 0, white = 0;
        // The area is 200 by 50, or 10,000 pixels. The limits below therefore ask for more than 15
        // percent red and 1.5 percent white; blended pixels at the letter edges count as neither.
        for (int y = 660; y < 710; y++)
            for (int xx = 1000; xx < 1200; xx++)
            {
                var c = p.At(xx, y);
                if (c.R > 150 && c.G < 60 && c.B < 70) red++;
                else if (c.R > 220 && c.G > 220 && c.B > 220) white++;
            }
        Assert.True(red > 1500, $"no replay mark ({red} red pixels)");
        Assert.True(white > 150, $"the replay mark has no text ({white} white pixels)");
    }

    [Fact]
    public void An_autopilot_run_replays_to_the_same_summary()
    {
        string recording = Home.File("autopilot.replay");
        // This run is headless and does not touch the lazy window recording, so it works as a
        // plain Fact on machines without a virtual display.
        int code = ProgramRun.Run(Home.Path, null, out var first, "--headless", "--scene", "Shooter", "--autopilot", "--seed", "9",
            "--seconds", "40", "--record", recording, "--state");
        using (first)
        {
            Assert.True(code == 0, first.Stderr);
            using var again = ReplayHeadless(recording, out code);
            Assert.True(code == 0, again.Stderr);
            Assert.Equal(StateLine(first.Stdout), StateLine(again.Stdout));
            Assert.Contains("summary: score=", again.Stdout);
            // Both summaries are compared as well as the state, after a check that the replay
            // printed one: Summary returns an empty string when nothing matches, and two empty
            // strings would be equal.
            Assert.Equal(Summary(first.Stdout), Summary(again.Stdout));
        }

        static string Summary(string stdout) => Regex.Match(stdout, "^summary: .*$", RegexOptions.Multiline).Value.TrimEnd();
    }

    [Theory]
    [InlineData("--scene")]
    [InlineData("--seed")]
    [InlineData("--autopilot")]
    public void A_replay_takes_scene_seed_and_pilot_from_its_recording(string option)
    {
        // --autopilot stands alone while the other two need a value. No r.replay exists, so the
        // refusal has to come from the options themselves.
        string[] args = option == "--autopilot" ? ["--replay", "r.replay", option] : ["--replay", "r.replay", option, "3"];
        Assert.False(ProgramOptions.TryParse(args, out _, out string error));
        Assert.Contains($"cannot be combined with {option}", error);
    }
}
