/*
 * Checks the text scripts that stand in for live input, from parsing to playback and recording.
 * InputScript.Parse turns lines into timed or frame-stamped events, InputScriptPlayer feeds them
 * to an InputSystem through its Source, and an InputRecorder writes what the system received back
 * out as text. The playback tests step a World by 0.02 s a frame and look at the input state after
 * each step. Run holds the shared loop for the recording test, so both passes are sampled in the
 * same way.
 */
using System.Numerics;
using Arcade.Engine.Input;
using Arcade.Engine.Replay;

namespace Arcade.Engine.Tests.Replay;

public class InputScriptTests
{
    /// <summary>
    /// Parses a sample of the script forms, spot-checks the tricky ones, then compares the whole
    /// event list after a trip through ToText.
    /// </summary>
    [Fact]
    public void Every_event_kind_reads_and_writes_back_the_same()
    {
        const string text = """
            # comment
            0.5 key down Space
            0.5 key up LeftArrow
            f3 pointer move 120.5 340
            f3 pointer down 1
            1 pointer up 0 10 20
            1.25 scroll -1
            1.25 text "a\"b\\\n\u00e9"
            2 touch begin 4 1 2
            2 touch move 4 3 4
            2 touch end 4 5 6
            3 pad down South
            3 pad up DPadLeft
            3 pad axis LeftStickY -0.75
            3 pad connect
            3 pad disconnect
            """;
        var script = InputScript.Parse(text);
        // Lines and events do not match one to one: the comment gives none, "pointer up 0 10 20"
        // gives a move and a release, and the text line gives one event for each of its 6
        // characters. The other 13 lines give one each, so 13 + 2 + 6 = 21.
        Assert.Equal(21, script.Events.Count);
        // An event stamped with a frame, here f3, carries -1 as its time.
        Assert.Equal(new ScriptedInputEvent(-1, 3, new InputEvent(InputEventKind.PointerMove, 0, new Vector2(120.5f, 340), 0)), script.Events[2]);
        // The position on a pointer up line comes first as a move, so the release at index 5
        // happens at (10, 20).
        Assert.Equal(new InputEvent(InputEventKind.PointerMove, 0, new Vector2(10, 20), 0), script.Events[4].Event);
        Assert.Equal(InputEventKind.PointerUp, script.Events[5].Event.Kind);
        Assert.Equal("a\"b\\\né", new string(script.Events.Where(e => e.Event.Kind == InputEventKind.Text).Select(e => (char)e.Event.Code).ToArray()));

        var again = InputScript.Parse(script.ToText());
        Assert.Equal(script.Events, again.Events);
    }

    [Theory]
    [InlineData("key down Space", 1)]
    [InlineData("0.5 key sideways Space", 1)]
    [InlineData("0.5 key down Spacebar", 1)]
    [InlineData("0.5 pointer down 3", 1)]
    [InlineData("0.5 text \"open", 1)]
    [InlineData("0.5 wiggle", 1)]
    [InlineData("# ok\n\n0.5 key down A extra", 3)]
    [InlineData("fx key down A", 1)]
    [InlineData("0.5 pad axis LeftStickX", 1)]
    public void Mistakes_name_their_line(string text, int line)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith($"Input script line {line}:", ex.Message);
    }

    [Fact]
    public void A_runaway_line_in_a_file_is_refused_without_reading_it_whole()
    {
        string path = Path.Combine(Path.GetTempPath(), "arcade-script-" + Guid.NewGuid().ToString("N")[..12] + ".txt");
        try
        {
            using (var w = new StreamWriter(path))
            {
                w.WriteLine("0.1 key down A");
                w.Write("0.2 text \"");
                w.Write(new string('x', 4 * 1024 * 1024));
                w.WriteLine('"');
            }
            var ex = Assert.Throws<FormatException>(() => InputScript.Load(path));
            Assert.Equal($"Input script line 2: longer than {InputScript.MaxLineLength} characters", ex.Message);

            // A long line is not refused as such: this comment of 10,002 characters loads, and the
            // Windows line ends do not disturb the two events around it.
            File.WriteAllText(path, "0.1 key down A\r\n# " + new string('x', 10_000) + "\r\n0.2 key up A\r\n");
            Assert.Equal(2, InputScript.Load(path).Events.Count);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_player_hands_over_events_when_they_are_due()
    {
        using var world = new World();
        var input = world.GetOrAddSystem<InputSystem>();
        var player = new InputScriptPlayer(InputScript.Parse("""
            0.05 key down Space
            0.1 key up Space
            f5 pointer down 0 40 30
            """));
        input.Source = player;

        // Collects the frames that report the press, so a press reported twice or in the wrong
        // frame fails the comparison below.
        var downs = new List<int>();
        for (int frame = 1; frame <= 6; frame++)
        {
            world.Step(0.02f);
            if (input.GetKeyDown(KeyCode.Space)) downs.Add(frame);
            if (frame == 4) Assert.True(input.GetKey(KeyCode.Space));
            // Frame 5 ends at 0.1 s, when the release is due, and is also the frame named by f5,
            // so a timed and a frame-stamped event arrive together.
            if (frame == 5)
            {
                Assert.True(input.GetKeyUp(KeyCode.Space));
                Assert.True(input.GetPointerButtonDown(0));
                Assert.Equal(new Vector2(40, 30), input.PointerPosition);
            }
        }
        Assert.Equal(new[] { 3 }, downs); // 0.06 is the first frame at or after 0.05
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void A_recording_replays_to_the_same_input_states()
    {
        var script = InputScript.Parse("""
            0.02 key down D
            0.04 text "Hi"
            0.06 touch begin 1 10 10
            0.08 touch move 1 20 15
            0.1 key up D
            0.1 touch end 1 20 15
            0.12 pad axis LeftStickX 0.5
            """);
        var writer = new StringWriter();
        // The first pass plays the script and records it; the second plays the recording without a
        // recorder.
        var first = Run(script, new InputRecorder(writer));
        var recorded = InputScript.Parse(writer.ToString());
        Assert.Contains(recorded.Events, e => e.Event.Kind == InputEventKind.Text);
        var second = Run(recorded, null);
        Assert.Equal(first, second);
        // Characters typed in one frame stay one line under that frame's line.
        Assert.Contains("0.02\n  text \"Hi\"\n", writer.ToString());
    }

    /// <summary>
    /// Plays the script for ten frames, 0.2 s in all, which runs past the last event at 0.12 s, and
    /// returns one line of input state per frame for comparison.
    /// </summary>
    private static List<string> Run(InputScript script, InputRecorder? recorder)
    {
        using var world = new World();
        var input = world.GetOrAddSystem<InputSystem>();
        input.Source = new InputScriptPlayer(script);
        input.Recorder = recorder;
        var states = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            world.Step(0.02f);
            states.Add($"{input.GetAxis("Horizontal"):F3} {input.TypedText} {input.GetPointerButton(0)} {input.PointerPosition} {input.TouchCount}");
        }
        // The recorder is closed before the caller reads the text it wrote.
        recorder?.Dispose();
        return states;
    }
}
