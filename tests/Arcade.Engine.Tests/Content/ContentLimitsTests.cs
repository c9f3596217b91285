/*
 * Writes small content folders to the temp directory and checks the limits on nesting and on file
 * locations. The constructor creates a scene that places template T0 and a build list that names
 * the scene; a nesting test must then call WriteChain to supply T0 and its successors before it
 * creates a library. The build list test replaces build.json instead. Dispose deletes the folder
 * after a test case.
 */
using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Content;

/// <summary>Content a player can edit is bounded: deep nesting is a content error, not a stack overflow, and the
/// build list names only files inside the content folder.</summary>
public sealed class ContentLimitsTests : IDisposable
{
    /// <summary>
    /// Part of a new GUID keeps test cases out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-content-" + Guid.NewGuid().ToString("N")[..12]);

    public ContentLimitsTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "templates"));
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "scenes", "Main.json"), "{ \"objects\": [ { \"template\": \"T0\" } ] }");
        File.WriteAllText(Path.Combine(_dir, "build.json"), "{ \"scenes\": [ { \"name\": \"Main\", \"file\": \"scenes/Main.json\" } ] }");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // T0 holds T1 holds T2 ... each template 'levels' objects deep.
    private void WriteChain(int templates, int levels)
    {
        for (int i = 0; i < templates; i++)
        {
            // The last template ends the chain with a plain "Leaf" object; the others place the
            // next template.
            string inner = i + 1 < templates ? $"{{ \"template\": \"T{i + 1}\" }}" : "{ \"name\": \"Leaf\" }";
            // The template's root counts as one level, so levels - 1 wrappers are added, built
            // from the inside out; with levels = 1 there are none.
            for (int l = 1; l < levels; l++) inner = $"{{ \"name\": \"L{l}\", \"children\": [ {inner} ] }}";
            File.WriteAllText(Path.Combine(_dir, "templates", $"T{i}.json"), $"{{ \"name\": \"T{i}\", \"children\": [ {inner} ] }}");
        }
    }

    /// <summary>
    /// The first case breaks the limit on placed templates. The second stays below it with 40
    /// templates but nests too many objects: 40 templates of 2 levels plus the leaf make 40 * 2 + 1
    /// = 81.
    /// </summary>
    [Theory]
    [InlineData(12_000, 1, "templates are placed inside each other more than 64 deep")]
    [InlineData(40, 2, "objects nest 81 deep")]
    public void Nesting_past_the_limit_is_a_content_error(int templates, int levels, string expected)
    {
        WriteChain(templates, levels);
        var library = new ContentLibrary(_dir, new AssetRegistry());
        var errors = library.SceneErrors("scenes/Main.json");
        Assert.Contains(errors, e => e.ToString().Contains(expected));

        using var world = new World();
        library.RegisterWith(world);
        string? failure = null;
        // Subscribed before the load, so that the failure raised by the time the step ends is
        // caught.
        world.Scenes.LoadFailed += (_, why) => failure = why;
        world.Scenes.Load(0);
        world.Step(0.02f);
        Assert.NotNull(failure);
    }

    /// <summary>
    /// 20 templates of 3 levels plus the leaf give 61 nested objects, and finding "Leaf" proves
    /// that the innermost one was built.
    /// </summary>
    [Fact]
    public void Nesting_within_the_limit_loads()
    {
        WriteChain(20, 3);
        var library = new ContentLibrary(_dir, new AssetRegistry());
        Assert.Empty(library.SceneErrors("scenes/Main.json"));
        using var world = new World();
        library.RegisterWith(world);
        world.Scenes.Load(0);
        world.Step(0.02f);
        Assert.NotNull(world.FindByName("Leaf"));
    }

    /// <summary>
    /// The paths leave the folder in three ways: climbing at once, climbing after entering a real
    /// subfolder, and starting from the root.
    /// </summary>
    [Theory]
    [InlineData("../../../etc/hostname")]
    [InlineData("scenes/../../outside.json")]
    [InlineData("/etc/hostname")]
    public void A_build_list_file_outside_the_content_folder_is_an_error(string file)
    {
        // This file really exists where the second path leads, so that case must be refused for
        // its location and not because the file is missing.
        File.WriteAllText(Path.Combine(_dir, "..", "outside.json"), "{ \"objects\": [] }");
        try
        {
            File.WriteAllText(Path.Combine(_dir, "build.json"), $"{{ \"scenes\": [ {{ \"name\": \"Away\", \"file\": \"{file}\" }} ] }}");
            var library = new ContentLibrary(_dir, new AssetRegistry());
            Assert.Empty(library.BuildList);
            var error = Assert.Single(library.BuildListErrors);
            Assert.Contains("outside the content folder", error.ToString());
        }
        finally
        {
            // Dispose removes only the test's own folder, and this file lies beside it.
            File.Delete(Path.Combine(_dir, "..", "outside.json"));
        }
    }
}
