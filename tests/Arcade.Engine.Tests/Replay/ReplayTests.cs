/*
 * Checks that a recorded match replays to the same state, and that a replay which drifts is
 * noticed. Record plays a scripted match with uneven frames and returns the recording's text with
 * a checksum of the final world; Replay rebuilds the match from that text and steps it until the
 * player stops. Both build their world through NewMatch, because the checksums can agree only if
 * the scene and seed do. The remaining tests edit, damage or cut the text, or change one thing in
 * a world to see whether the checksum notices.
 */
using System.Numerics;
using Arcade.Engine.Input;
using Arcade.Engine.Physics3D;
using Arcade.Engine.Replay;

namespace Arcade.Engine.Tests.Replay;

public class ReplayTests
{
    // Steered by the horizontal axis, nudged by the random source, so both input and random draws move it.
    private sealed class Pilot : Component
    {
        /// <summary>
        /// Overwrites the velocity in each physics step, so a different axis value or one random
        /// draw more or less sends the ship along another path.
        /// </summary>
        protected internal override void OnPhysicsStep()
        {
            var body = GetComponent<RigidBody3D>()!;
            body.velocity = new Vector3(GameInput.GetAxis("Horizontal") * 3f + GameRandom.Range(-0.5f, 0.5f), 0f, 1f);
        }
    }

    // Counts presses of Space: state that only the game knows about.
    private sealed class Tally : Component, IMatchState
    {
        public int presses;

        protected internal override void OnUpdate()
        {
            if (GameInput.GetKeyDown(KeyCode.Space)) presses++;
        }

        /// <summary>
        /// Puts the count into the checksum under a name; a game figure is covered because its
        /// component contributes it here.
        /// </summary>
        public void AddState(StateHash state) => state.Figure("presses", presses);
    }

    /// <summary>
    /// The last event is due at 1.3 s, well inside the 120 frames of a full recording, which last
    /// more than 3 s.
    /// </summary>
    private const string Keys = """
        0.1 key down D
        0.5 key up D
        0.6 key down Space
        0.65 key up Space
        0.7 key down A
        0.9 text "go"
        1.2 key up A
        1.3 pad axis LeftStickX -0.25
        """;

    /// <summary>
    /// Builds the match for recording, replaying and checksum tests alike. Any change here alters
    /// both sides of a comparison together. The caller disposes the world.
    /// </summary>
    private static World NewMatch(int seed)
    {
        var world = new World(new WorldOptions { Seed = seed });
        var ship = SceneObject.Create("ship");
        ship.AddComponent<RigidBody3D>();
        ship.AddComponent<SphereCollider3D>();
        ship.AddComponent<Pilot>();
        SceneObject.Create("score").AddComponent<Tally>();
        return world;
    }

    // Uneven frame times, as a window gives them, some past the longest frame the world takes into account.
    private static float FrameTime(int i) => i % 37 == 5 ? 0.5f : 1f / 60f + (i % 7) * 0.00123457f;

    /// <summary>
    /// Returns the recording and the checksum of the world it ended in. AfterFrame must follow each
    /// Step, since it sees the state that the frame produced, and Finish comes once after the last
    /// frame.
    /// </summary>
    private static (string Text, ulong Final) Record(int frames = 120)
    {
        using var world = NewMatch(seed: 7);
        var input = world.GetOrAddSystem<InputSystem>();
        input.Source = new InputScriptPlayer(InputScript.Parse(Keys));
        var writer = new StringWriter();
        var info = new RecordingInfo { Version = "test 1", Scene = "Field", Seed = 7 };
        info.Settings.Add(new("mode", "hard and fast"));
        var recorder = new InputRecorder(writer, info) { CheckpointInterval = 0.25 };
        input.Recorder = recorder;
        for (int i = 0; i < frames; i++)
        {
            world.Step(FrameTime(i));
            recorder.AfterFrame(world);
        }
        recorder.Finish(world);
        return (writer.ToString(), StateChecksum.Compute(world, new StateHash()));
    }

    /// <summary>
    /// Plays a recording into a fresh world built with the recorded seed, without using the frame
    /// times or keys above. The world is gone when the player is returned, so callers read only its
    /// results.
    /// </summary>
    private static (ReplayPlayer Player, ulong Final) Replay(string text)
    {
        var recording = Recording.Parse(new StringReader(text));
        using var world = NewMatch(recording.Info.Seed);
        var player = new ReplayPlayer(recording);
        world.GetOrAddSystem<InputSystem>().Source = player;
        // StepFrame returns false when the recording is used up, and also after a mismatch, so the
        // loop ends in both cases.
        while (player.StepFrame(world)) { }
        return (player, StateChecksum.Compute(world, new StateHash()));
    }

    [Fact]
    public void A_recording_replays_to_the_same_state_at_every_checkpoint_and_at_the_end()
    {
        var (text, final) = Record();
        var recording = Recording.Parse(new StringReader(text));
        Assert.Equal("test 1", recording.Info.Version);
        Assert.Equal("Field", recording.Info.Scene);
        Assert.Equal(7, recording.Info.Seed);
        Assert.Equal("hard and fast", recording.Info.Setting("mode"));
        Assert.True(recording.IsComplete);
        Assert.Equal(120, recording.FrameCount);
        // Recorded frames are numbered from 1, hence i + 1. A frame of 0.5 s, such as i = 5, is
        // stored as the 1/3 s the world takes into account; the others must come back from the
        // text exactly.
        for (int i = 0; i < 120; i++) Assert.Equal(Math.Clamp(FrameTime(i), 0f, 1f / 3f), recording.FrameTime(i + 1));

        // Two replays of the same text must agree, so nothing may carry over from one run to the
        // next.
        for (int run = 0; run < 2; run++)
        {
            var (player, replayed) = Replay(text);
            Assert.Null(player.Mismatch);
            Assert.True(player.IsFinished);
            Assert.True(recording.Checkpoints.Count > 5, "too few checkpoints to mean anything");
            // Without this count, a player that skipped its checkpoints would also report no
            // mismatch.
            Assert.Equal(recording.Checkpoints.Count, player.CheckpointsMatched);
            Assert.Equal(final, replayed);
        }
    }

    [Fact]
    public void A_key_press_moved_by_a_few_frames_is_caught_at_the_first_checkpoint_after_it()
    {
        var (text, _) = Record();
        var lines = text.Split('\n').ToList();
        int up = lines.IndexOf("  key up D");
        // Frame lines start with a digit, while events are indented and other lines start with a
        // letter. Counting the digit lines above the event therefore gives the number of the frame
        // it belongs to.
        int frameOfUp = lines.Take(up).Count(l => l.Length > 0 && char.IsAsciiDigit(l[0]));
        lines.RemoveAt(up);
        // Five frames later.
        int at = up, seen = 0;
        while (seen < 5) if (lines[at++].Length > 0 && char.IsAsciiDigit(lines[at - 1][0])) seen++;
        // The index now stands just after the fifth frame line passed, so a release from frame n
        // becomes the first event of frame n + 5. The recorded checksums stay as they were and
        // disagree with the longer key press.
        lines.Insert(at, "  key up D");
        var edited = Recording.Parse(new StringReader(string.Join('\n', lines)));

        var (player, _) = Replay(string.Join('\n', lines));
        var mismatch = Assert.NotNull(player.Mismatch);
        // The ship already moves differently in the frame that lost its release, so a checkpoint
        // in that very frame counts, hence >= and not >.
        var expected = edited.Checkpoints.First(c => c.Frame >= frameOfUp);
        Assert.Equal(expected.Frame, mismatch.Frame);
        Assert.Equal(expected.Time, mismatch.Time, 9);
        Assert.True(mismatch.LastMatchTime < mismatch.Time);
        Assert.Equal(expected.Frame, player.FramesPlayed); // it stops there
        Assert.Contains($"at {expected.Time:0.00} s (frame {expected.Frame})", mismatch.ToString());
    }

    public enum Change { None, MovedShip, ShipVelocity, RandomDraw, GameFigure, MovedScenery, Frame }

    [Theory]
    [InlineData(Change.None, false)]
    [InlineData(Change.MovedShip, true)]
    [InlineData(Change.ShipVelocity, true)]
    [InlineData(Change.RandomDraw, true)]
    [InlineData(Change.GameFigure, true)]
    [InlineData(Change.Frame, true)]
    [InlineData(Change.MovedScenery, false)] // an object with no part in physics (the interface, a backdrop)
    public void The_checksum_covers_bodies_random_source_clock_and_game_state_but_not_scenery(Change change, bool differs)
    {
        // Builds a new match each time, makes one change after one step and returns the checksum.
        // The None row compares two untouched matches and so shows that equal worlds give equal
        // checksums.
        ulong Take(Change c)
        {
            using var world = NewMatch(seed: 3);
            var scenery = SceneObject.Create("backdrop");
            world.Step(0.02f);
            var ship = world.FindByName("ship")!;
            switch (c)
            {
                case Change.MovedShip: ship.Transform.Position += new Vector3(0f, 0f, 1e-4f); break;
                case Change.ShipVelocity: ship.GetComponent<RigidBody3D>()!.velocity.Y = 0.5f; break;
                // One number drawn and thrown away moves the random source on, though nothing in
                // the scene has changed yet.
                case Change.RandomDraw: world.Random.NextUInt(); break;
                case Change.GameFigure: world.FindByName("score")!.GetComponent<Tally>()!.presses = 1; break;
                case Change.MovedScenery: scenery.Transform.Position = new Vector3(5f, 5f, 5f); break;
                // A step of zero length adds a frame without adding time, and must still alter the
                // checksum.
                case Change.Frame: world.Step(0f); break;
            }
            return StateChecksum.Compute(world, new StateHash());
        }
        Assert.Equal(differs, Take(Change.None) != Take(change));
    }

    [Theory]
    [InlineData("0.1 key down A\n", "line 1: expected 'arcade-recording 1'")]
    [InlineData("# nothing but a comment\n", "not a recording")]
    [InlineData("arcade-recording 2\n", "a recording format this program does not read")]
    [InlineData("arcade-recording 1\n  key down A\n", "line 2: an event before the first frame")]
    [InlineData("arcade-recording 1\n0.016\n  key sideways A\n", "line 3: expected down or up")]
    [InlineData("arcade-recording 1\n0.016\n0.01x\n", "line 3: bad frame length '0.01x'")]
    [InlineData("arcade-recording 1\n0.016\n1e30\n", "line 3: bad frame length '1e30'")]
    [InlineData("arcade-recording 1\n0.016\n3600\n", "line 3: bad frame length '3600'")]
    [InlineData("arcade-recording 1\nseed many\n", "line 2: bad seed 'many'")]
    [InlineData("arcade-recording 1\n0.016\nstate 12\n", "line 3: bad state checksum '12'")]
    [InlineData("arcade-recording 1\nweather fine\n", "line 2: unknown line 'weather'")]
    [InlineData("arcade-recording 1\n0.016\nend\n0.016\n", "line 4: text after the end mark")]
    public void Broken_recordings_are_refused_naming_the_line(string text, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => Recording.Parse(new StringReader(text)));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_recording_cut_off_in_the_middle_of_a_line_keeps_everything_before_it()
    {
        var (text, _) = Record(frames: 30);
        // Cuts 9 characters after the start of a state line: "state " takes 6, which leaves 3
        // characters of the checksum. Such a stump is tolerated at the very end, with no line
        // break after it, whereas the complete line "state 12" in the test above is an error.
        int cut = text.IndexOf("state ", text.Length / 2, StringComparison.Ordinal) + 9;
        var recording = Recording.Parse(new StringReader(text[..cut]));
        Assert.False(recording.IsComplete);
        var (player, _) = Replay(text[..cut]);
        Assert.Null(player.Mismatch);
        // The replay plays all the frames that were kept and does not stop early at the broken
        // checkpoint.
        Assert.Equal(recording.FrameCount, player.FramesPlayed);
    }
}
