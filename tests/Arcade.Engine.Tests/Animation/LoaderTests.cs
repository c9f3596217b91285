/*
 * Checks that controller JSON is turned into a definition and that mistakes in it are reported
 * with file, line and item. TryParse adds what it finds to a list supplied by the caller and
 * returns null for a bad file, so most tests feed it inline JSON and search that list. The last
 * two tests go through the library instead, which reads the real content folder and keeps loaded
 * controllers in static state.
 */
using System.Text;
using Arcade.Engine.Animation;

namespace Arcade.Engine.Tests.Animation;

public class LoaderTests
{
    /// <summary>
    /// Also asserts that the result is null, so each caller proves that a file with mistakes yields
    /// no definition.
    /// </summary>
    private static List<AnimationControllerError> Errors(string json)
    {
        var errors = new List<AnimationControllerError>();
        Assert.Null(AnimationControllerLoader.TryParse(Encoding.UTF8.GetBytes(json), "bad.json", "bad", errors));
        return errors;
    }

    /// <summary>
    /// A sheet on the clip is put before each frame name with a '#', so run_0 becomes Hero#run_0. A
    /// clip without a sheet writes the full name itself, and it is kept as it stands.
    /// </summary>
    [Fact]
    public void A_clip_with_a_sheet_names_frames_of_that_sheet()
    {
        var errors = new List<AnimationControllerError>();
        var definition = AnimationControllerLoader.TryParse(Encoding.UTF8.GetBytes("""
            { "clips": [ { "name": "run", "sheet": "Hero", "frames": [ "run_0", "run_1" ] }, { "name": "idle", "frames": [ "Hero#idle" ] } ],
              "layers": [ { "name": "Base", "states": [ { "name": "Run", "clip": "run" }, { "name": "Idle", "clip": "idle" } ] } ] }
            """), "hero.json", "hero", errors);
        Assert.Empty(errors);
        Assert.Equal(new[] { "Hero#run_0", "Hero#run_1" }, definition!.Clips[0].SpriteNames);
        Assert.Equal(new[] { "Hero#idle" }, definition.Clips[1].SpriteNames);
    }

    [Fact]
    public void Every_error_of_a_file_is_collected_with_its_line_and_item()
    {
        var errors = Errors("""
            {
              "parameters": [
                { "name": "Speed", "type": "float" },
                { "name": "Speed", "type": "bool" },
                { "name": "Mood", "type": "colour" },
              ],
              "clips": [ { "name": "run", "fps": 10, "frames": [ "a" ], "events": [ { "frame": 3, "operation": "Step" } ] } ],
              "layers": [ {
                "name": "Base",
                "defaultState": "Sleep",
                "states": [
                  { "name": "Idle", "clip": "walk", "transitions": [ { "to": "Run", "conditions": [ { "parameter": "Speed", "is": true } ] } ] },
                  { "name": "Idle" },
                  { "name": "Jump", "speeed": 2, "transitions": [ { "to": "Idle" } ] },
                ],
              } ],
            }
            """);
        var lines = errors.Select(e => (e.Line, e.ToString())).ToList();
        // The line and the text must match on the same error, so a right message reported at a
        // wrong line fails.
        void Has(int line, string text) => Assert.Contains(lines, l => l.Line == line && l.Item2.Contains(text));
        Has(4, "bad.json:4: parameter 'Speed': is defined twice");
        Has(5, "unknown type \"colour\"");
        Has(7, "clip 'run', event 0: 'frame' is 3; the clip has frames 0..0");
        Has(10, "layer 'Base': default state 'Sleep' is not a state of the layer");
        Has(12, "state 'Idle': unknown clip 'walk'");
        Has(12, "transition to 'Run': unknown state 'Run' in layer 'Base'");
        Has(12, "condition 0 on 'Speed': a float is tested with \"greater\" or \"less\"");
        Has(13, "state 'Idle': is defined twice");
        Has(14, "unknown property 'speeed'");
        Has(14, "state 'Jump', transition to 'Idle': a transition needs a condition or an exit time");
        // The exact count catches follow-on errors, such as a second report caused by an item that
        // was already rejected.
        Assert.Equal(10, errors.Count);
    }

    /// <summary>
    /// Each row needs only one error containing the expected text, so other errors may come with
    /// it. Two rows sit on a boundary: key times 0 and 0 are equal, which is not rising, and 1.5 is
    /// a valid number but not one an int can equal. The last row breaks off mid-file and must give
    /// an error in the list instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ "Nope" ] } ] } ] } ] }""", "unknown parameter 'Nope'")]
    [InlineData("""{ "parameters": [ { "name": "T", "type": "trigger" } ], "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "T", "is": true } ] } ] } ] } ] }""", "a trigger takes no test")]
    [InlineData("""{ "parameters": [ { "name": "N", "type": "int" } ], "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "N", "equals": 1.5 } ] } ] } ] } ] }""", "an int cannot equal 1.5")]
    [InlineData("""{ "parameters": [ { "name": "T", "type": "trigger", "default": true } ], "layers": [ { "states": [ { "name": "A" } ] } ] }""", "a trigger has no default")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "exitTime": 0.5, "offset": 2 } ] } ] } ] }""", "'offset' is 2, outside 0..1")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A.B" } ] } ] }""", "cannot contain '.'")]
    [InlineData("""{ "layers": [ { "states": [] } ] }""", "a layer needs at least one state")]
    [InlineData("""{ "parameters": [] }""", "'layers' is missing")]
    [InlineData("""{ "clips": [ { "name": "c", "length": 1, "events": [ { "operation": "X" } ] } ], "layers": [ { "states": [ { "name": "A" } ] } ] }""", "give the 'frame' or the 'time'")]
    [InlineData("""{ "clips": [ { "name": "c", "curves": [ { "target": "positionQ", "keys": [ [0, 1], [0, 2] ] } ] } ], "layers": [ { "states": [ { "name": "A" } ] } ] }""", "key times must rise")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "JumpOnUpdate", "target": 3 } ] } ] } ] }""", "field 'target' of 'JumpOnUpdate' is String")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" } ] }, ] """, "invalid JSON")]
    public void Mistakes_are_reported(string json, string expected)
    {
        var errors = Errors(json);
        Assert.Contains(errors, e => e.ToString().Contains(expected));
    }

    /// <summary>
    /// The file's folder and extension are dropped to make the name. The layer has no name either,
    /// yet its state is found as Base.Idle, so Base is the default, and with no defaultState the
    /// only state becomes the default.
    /// </summary>
    [Fact]
    public void Comments_and_trailing_commas_are_allowed_and_the_name_defaults_to_the_file_name()
    {
        var def = AnimationControllerLoader.Parse("""
            // a tiny controller
            { "layers": [ { "states": [ { "name": "Idle", "tag": "Calm", }, ], }, ], /* done */ }
            """, "content/animations/tiny.json");
        Assert.Equal("tiny", def.Name);
        var idle = def.Layers[0].FindState("Base.Idle")!;
        Assert.Same(idle, def.Layers[0].DefaultState);
        Assert.Equal(AnimationHash.Of("Calm"), idle.TagHash);
    }

    /// <summary>
    /// The folder must exist and hold at least one file, or the check would pass without having
    /// read anything. Errors are turned into text so that a failure shows file and line.
    /// </summary>
    [Fact]
    public void Every_controller_file_in_the_content_folder_loads_without_errors()
    {
        var folder = AnimationControllerLibrary.Folder;
        Assert.True(Directory.Exists(folder), folder);
        Assert.NotEmpty(Directory.GetFiles(folder, "*.json"));
        Assert.Empty(AnimationControllerLibrary.CheckAll(folder).Select(e => e.ToString()));
    }

    /// <summary>
    /// The name comes from whichever file is listed first, so the test does not depend on a
    /// particular controller being present.
    /// </summary>
    [Fact]
    public void The_library_loads_a_controller_once_by_name_and_reports_a_missing_one()
    {
        using var world = new World();
        // The cache is static and may already hold this controller from another test; clearing it
        // makes the first call below a real load.
        AnimationControllerLibrary.Clear();
        var name = Path.GetFileNameWithoutExtension(Directory.GetFiles(AnimationControllerLibrary.Folder, "*.json")[0]);
        var first = AnimationControllerLibrary.TryLoad(name);
        Assert.NotNull(first);
        // The same instance must come back, because controllers share one definition and loading
        // again would create a second.
        Assert.Same(first, AnimationControllerLibrary.TryLoad(name));
        Assert.True(AnimationControllerLibrary.Contains(name));
        // A missing controller gives null and a logged error, not an exception; the world created
        // above supplies the log book that receives it.
        Assert.Null(AnimationControllerLibrary.TryLoad("no-such-controller"));
        Assert.Contains(world.LogBook.Memory.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no animation controller named 'no-such-controller'"));
    }
}
