/*
 * Checks that mistakes in content files are reported in full and that a scene with errors puts no
 * objects into the world. The rows of BrokenFiles feed one theory, which first asks the library
 * for a file's errors and then tries to load the same file, expecting the same messages from both.
 * A second test uses a folder with a bad build list and a bad template, and goes through
 * registration and a scene load by name instead of calling LoadScene. xUnit creates the class anew
 * for a test case and disposes it afterwards, so the log assertions see the messages of one case
 * alone.
 */
using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Content;

public sealed class BrokenContentTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, string[]> BrokenFiles => new()
    {
        {
            "types", new[]
            {
                "broken/types.json:4: object 'Ship', component 'Gunnr': unknown component type 'Gunnr' (did you mean 'Gunner'?)",
                "broken/types.json:5: object 'Ship', component 'Twin': component type 'Twin' is ambiguous: write the full name (Arcade.Engine.Tests.Content.ContentParts.Twin, Arcade.Engine.Tests.Content.ContentPartsAlt.Twin)",
                "broken/types.json:7: object 'Ship': a component needs a \"type\"",
            }
        },
        {
            "fields", new[]
            {
                "broken/fields.json:5: object 'Canvas/Score', component 'Gunner', field 'ammo': expected an integer, got \"ten\"",
                "broken/fields.json:6: object 'Canvas/Score', component 'Gunner', field 'rat': unknown field (did you mean 'rate'?)",
                "broken/fields.json:7: object 'Canvas/Score', component 'Gunner', field 'rate': expected a number, got \"fast\"",
                "broken/fields.json:8: object 'Canvas/Score', component 'Gunner', field 'title': expected a text, got 5",
                "broken/fields.json:9: object 'Canvas/Score', component 'Gunner', field 'mode': expected one of Single, Burst, Auto, got \"burst\"",
                "broken/fields.json:10: object 'Canvas/Score', component 'Gunner', field 'offset': expected [x, y, z], got [1, 2]",
                "broken/fields.json:11: object 'Canvas/Score', component 'Gunner', field 'tint': colour channels go from 0 to 1, got 2",
                "broken/fields.json:12: object 'Canvas/Score', component 'Gunner', field 'flash': expected a colour ([r, g, b], [r, g, b, a] from 0 to 255, \"#rrggbb\" or \"#rrggbbaa\"), got \"red\"",
                "broken/fields.json:13: object 'Canvas/Score', component 'Gunner', field 'counts[1]': expected an integer, got 2.5",
                "broken/fields.json:14: object 'Canvas/Score', component 'Gunner', field 'area.xMinn': unknown field (did you mean 'xMin'?)",
                "broken/fields.json:15: object 'Canvas/Score', component 'Gunner', field 'pair.a': expected an integer from -2147483648 to 2147483647, got 3000000000",
                "broken/fields.json:16: object 'Canvas/Score', component 'Gunner', field 'shots': this field is run-time state, not editor-set, so files cannot set it",
                "broken/fields.json:17: object 'Canvas/Score', component 'Gunner', field 'ammo': given twice",
            }
        },
        {
            "references", new[]
            {
                "broken/references.json:6: object 'Turret', component 'Gunner', field 'muzzle': no object 'Canvas/Scor' in this file",
                "broken/references.json:7: object 'Turret', component 'Gunner', field 'target': 'Canvas/Score' has no Target component",
                "broken/references.json:8: object 'Turret', component 'Gunner', field 'shotTemplate': unknown template 'Shots/Blot' (did you mean 'Shots/Bolt'?)",
                "broken/references.json:9: object 'Turret', component 'Gunner', field 'pivot': expected a reference ({\"ref\": \"path\"}), got \"Canvas\"",
                "broken/references.json:10: object 'Turret', component 'Gunner', field 'sprite': unknown recipe 'Sun' for a field of type Star",
                "broken/references.json:11: object 'Turret', component 'Gunner', field 'spares[0]': a field of type SceneObject takes the object itself, not a component",
                "broken/references.json:13: object 'Wing', field 'components': a template instance cannot add components or children; give field values in \"overrides\" or change the template",
                "broken/references.json:13: object 'Wing', component 'Gunner': the template's object 'Wing' has no component 'Gunner'",
                "broken/references.json:13: object 'Wing/Gun', component 'Link', field 'peer': no object 'Wing/Barrel' in this file",
            }
        },
        {
            "events", new[]
            {
                "broken/events.json:5: object 'Button', component 'Gunner', field 'onFire[0]': no object 'Scor' in this file",
                "broken/events.json:6: object 'Button', component 'Gunner', field 'onFire[1]': 'Button' has no component 'Target'",
                "broken/events.json:7: object 'Button', component 'Gunner', field 'onFire[2]': 'Target' has no public operation 'Hti' (did you mean 'Hit'?)",
                "broken/events.json:8: object 'Button', component 'Gunner', field 'onFire[3].argument': expected an integer, got \"three\"",
                "broken/events.json:9: object 'Button', component 'Gunner', field 'onFire[4]': 'Target.Hit' takes no single argument (leave \"argument\" out)",
                "broken/events.json:10: object 'Button', component 'Gunner', field 'onFire[5]': an event target needs \"operation\"",
            }
        },
        {
            "objects", new[]
            {
                "broken/objects.json:3: object 'Ship', field 'layer': expected an integer from 0 to 31, got 40",
                "broken/objects.json:3: object 'Ship', field 'actve': unknown key (did you mean 'active'?)",
                "broken/objects.json:3: object 'Ship', field 'transform.rotation': expected Euler degrees [x, y, z], got \"up\"",
                "broken/objects.json:4: an object needs a \"name\"",
                "broken/objects.json:5: object '?', field 'name': a name must not be empty or contain '/'",
                "broken/objects.json:7: unknown key 'camera' (a scene file holds \"objects\")",
            }
        },
        {
            "syntax", new[] { "broken/syntax.json:4: invalid JSON: '{' is invalid after a value. Expected either ',', '}', or ']'." }
        },
    };

    /// <summary>
    /// Runs one row through both ways of reading a file. Checking needs no world and returns the
    /// errors; loading takes the world, returns false and writes the errors to that world's log.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_reports_every_error_with_its_line_object_component_and_field(string file, string[] expected)
    {
        // No resolver is registered here. The one asset message in the rows is for the recipe
        // 'Sun', which has to be unknown for that message to appear.
        var library = new ContentLibrary(FixturePaths.Content, new AssetRegistry());
        Assert.Equal(expected, library.CheckFile($"broken/{file}.json").Select(e => e.ToString()));

        // A single error is enough to refuse the whole file, as the "syntax" row shows with its
        // one message.
        Assert.False(library.LoadScene(_world, $"broken/{file}.json"));
        // Loading is all or nothing: objects in the file that have no errors of their own must not
        // be left behind in the world.
        Assert.Equal(0, _world.ObjectCount);
        // Only error-level entries are taken, so messages at other levels would not disturb the
        // comparison.
        var logged = _world.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text).ToList();
        // The log must hold the same messages in the same order, then one summary line with their
        // number; the "types" row ends with "3 error(s).". Because the match is exact, it also
        // shows that the earlier CheckFile call added nothing to this world's log.
        Assert.Equal(expected.Append($"Scene file 'broken/{file}.json' was not loaded: {expected.Length} error(s)."), logged);
    }

    /// <summary>
    /// Follows one template error through the ways it can surface: the scene's error list, an
    /// exception from a direct template request, and the log after a load.
    /// </summary>
    [Fact]
    public void A_scene_that_uses_a_broken_template_is_not_started_and_the_build_list_keeps_its_good_entries()
    {
        var library = new ContentLibrary(FixturePaths.BrokenContent, new AssetRegistry());
        // Of the three entries in build.json only the first survives: index 1 names a missing file
        // and index 2 repeats the name 'Main'. Bad entries are dropped one by one, without
        // emptying the list.
        Assert.Equal(new[] { new BuildListEntry("Main", "scenes/Main.json") }, library.BuildList);
        // CheckFile judges the scene file by itself, so the scene passes although the template it
        // uses is broken. SceneErrors, called below, also brings in the errors of the templates
        // used, and it is what decides whether the scene can start.
        Assert.Empty(library.CheckFile("scenes/Main.json"));
        const string templateError = "templates/Bad.json:3: object 'Bad', component 'Target', field 'hits': expected an integer, got \"many\"";
        Assert.Equal(new[] { templateError }, library.SceneErrors("scenes/Main.json").Select(e => e.ToString()));
        // Asking the library directly for a broken template throws, and the exception carries the
        // same error with the template's own file and line, not those of the scene.
        var thrown = Assert.Throws<ContentLoadException>(() => library.Template("Bad"));
        Assert.Equal(templateError, Assert.Single(thrown.Errors).ToString());

        // Registration has to come before the load, since the name "Main" is known to the world
        // only through the library's build list.
        library.RegisterWith(_world);
        Scenes.Load("Main");
        _world.Step(0.02f);
        // The failed scene still becomes the active one, but it stays empty.
        Assert.Equal("Main", _world.Scenes.Active!.Name);
        Assert.Equal(0, _world.ObjectCount);
        // Build list errors come first, then the template error and the summary. The summary
        // counts 1 because only the template error belongs to this scene. The template error
        // appears once, although SceneErrors and Template met it before the world was registered.
        Assert.Equal(new[]
        {
            "build.json:4: field 'scenes[1].file': no scene file 'scenes/Gone.json'",
            "build.json:5: field 'scenes[2].name': scene 'Main' is listed twice",
            templateError,
            "Scene file 'scenes/Main.json' was not loaded: 1 error(s).",
        }, _world.LogBook.Memory.OfLevel(LogLevel.Error).Select(l => l.Text));
    }
}
