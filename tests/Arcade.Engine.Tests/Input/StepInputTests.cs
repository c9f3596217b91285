using Arcade.Engine.Input;

namespace Arcade.Engine.Tests.Input;

/// <summary>Edges since the last physics step, as code acting in physics steps reads them.</summary>
public class StepInputTests
{
    // Writes what each physics step sees: d = went down, u = went up, h = held, - = nothing; one letter group per step.
    private sealed class StepReader : Component
    {
        public readonly List<string> Steps = new();

        protected internal override void OnPhysicsStep()
        {
            string Of(bool down, bool up, bool held) => (down ? "d" : "") + (up ? "u" : "") + (held ? "h" : "") is { Length: > 0 } s ? s : "-";
            var key = Of(GameInput.GetKeyDownThisStep(KeyCode.Space), GameInput.GetKeyUpThisStep(KeyCode.Space), GameInput.System.GetKeyThisStep(KeyCode.Space));
            var button = Of(GameInput.GetButtonDownThisStep("Jump"), GameInput.GetButtonUpThisStep("Jump"), GameInput.GetButtonThisStep("Jump"));
            // The key and the button bound to it must always agree.
            Steps.Add(key == button ? key : $"{key}≠{button}");
        }
    }

    // Each frame: its length (steps are 0.02 s; after 0.025 s a frame of up to 0.015 s has none, 0.04 s has two) and the key events fed before it.
    public static TheoryData<string, float[], string[], string> Cases => new()
    {
        // A press in a frame without a step is seen by the next step.
        { "press between steps", [0.025f, 0.01f, 0.02f, 0.02f], ["", "down", "", ""], "- dh h" },
        // A frame with two steps reports the press once, to the first.
        { "two steps in a frame", [0.02f, 0.04f, 0.02f], ["", "down", "up"], "- dh h u" },
        // A tap inside one frame without a step still reaches the next step as down, held and up.
        { "tap between steps", [0.025f, 0.01f, 0.02f, 0.02f], ["", "down up", "", ""], "- duh -" },
        // Down in one stepless frame, up in the next: the step sees both.
        { "press and release over stepless frames", [0.025f, 0.005f, 0.005f, 0.02f], ["", "down", "up", ""], "- duh" },
        // A frame-long hold across frames without a step stays held, with no new edge.
        { "held through", [0.02f, 0.02f, 0.01f, 0.01f], ["down", "", "", "up"], "dh h u" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_step_sees_every_edge_since_the_previous_step_exactly_once(string name, float[] frames, string[] feeds, string expected)
    {
        _ = name;
        using var world = new World();
        var input = world.GetOrAddSystem<InputSystem>();
        var reader = SceneObject.Create("reader").AddComponent<StepReader>();
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (var e in feeds[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (e == "down") input.Feed.KeyDown(KeyCode.Space);
                else input.Feed.KeyUp(KeyCode.Space);
            }
            world.Step(frames[f]);
        }
        Assert.Equal(expected, string.Join(" ", reader.Steps));
    }

    [Fact]
    public void Frame_edges_stay_per_frame_beside_the_step_edges()
    {
        using var world = new World();
        var input = world.GetOrAddSystem<InputSystem>();
        world.Step(0.025f);
        input.Feed.KeyDown(KeyCode.Space);
        world.Step(0.01f); // no physics step in this frame
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.False(input.GetKeyDownThisStep(KeyCode.Space));
        world.Step(0.02f);
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKeyDownThisStep(KeyCode.Space));
    }
}
