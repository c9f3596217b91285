/*
 * Checks that a scene file can bind a slider's value event to component operations. Library writes
 * a small content folder holding a Knob and a UiSlider, and each test supplies the JSON for
 * onValueChanged. One test loads the scene, raises the event by hand and reads the result from the
 * Knob; the other only asks for the scene's errors.
 */
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.UI;

namespace Arcade.Engine.Tests.Content;

/// <summary>Value events (a slider's value, a toggle's state, a text input's text) bound in scene files.</summary>
public sealed class ValueEventBindingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-value-events-" + Guid.NewGuid().ToString("N"));

    public sealed class Knob : Component
    {
        public float volume;
        public int clicks;
        public void SetVolume(float v) => volume = v;
        public void Click() => clicks++;
    }

    public void Dispose()
    {
        // The folder exists only once Library has run, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// sliderEvent is inserted as raw JSON, so it must be a complete value such as an array of
    /// bindings. The doubled braces mark the insertion point and leave single braces to the JSON.
    /// </summary>
    private ContentLibrary Library(string sliderEvent)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "build.json"), """{ "scenes": [ { "name": "Settings", "file": "scenes/Settings.json" } ] }""");
        File.WriteAllText(Path.Combine(_dir, "scenes", "Settings.json"), $$"""
        {
          "objects": [
            { "name": "Knob", "components": [ { "type": "Knob" } ] },
            { "name": "Slider", "components": [ { "type": "UiSlider", "onValueChanged": {{sliderEvent}} } ] }
          ]
        }
        """);
        return new ContentLibrary(_dir);
    }

    [Fact]
    public void A_value_event_passes_its_value_to_an_operation_that_takes_it_and_just_calls_one_without_arguments()
    {
        using var world = new World();
        ComponentTypes.Register(typeof(Knob).Assembly);
        var library = Library("""[ { "target": "Knob", "component": "Knob", "operation": "SetVolume" }, { "target": "Knob", "component": "Knob", "operation": "Click" } ]""");
        Assert.Empty(library.SceneErrors("scenes/Settings.json"));
        library.RegisterWith(world);
        Scenes.Load(0);
        // Load only queues the scene; its objects can be found after this step.
        world.Step(0.02f);
        var slider = Find.ByName("Slider")!.GetComponent<UiSlider>()!;
        slider.onValueChanged.Invoke(0.25f);
        var knob = Find.ByName("Knob")!.GetComponent<Knob>()!;
        Assert.Equal(0.25f, knob.volume);
        Assert.Equal(1, knob.clicks);
    }

    [Fact]
    public void An_operation_that_cannot_take_the_value_is_an_error()
    {
        ComponentTypes.Register(typeof(Knob).Assembly);
        // No world is needed here, because SceneErrors judges the binding without loading the
        // scene.
        var library = Library("""[ { "target": "Knob", "component": "Knob", "operation": "Dispose" } ]""");
        Assert.NotEmpty(library.SceneErrors("scenes/Settings.json"));
    }
}
