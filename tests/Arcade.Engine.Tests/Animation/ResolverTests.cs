/*
 * Checks how templates that name an animation controller file get their definition through the
 * asset registry, using a throwaway content folder on disk. The constructor writes two controller
 * files and points the static AnimationControllerLibrary.Folder at them, and Template adds
 * template files beside them. The test then reads those through a ContentLibrary. Dispose puts the
 * previous folder back, since that setting outlives the test object, and deletes the tree.
 */
using Arcade.Engine.Animation;
using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Animation;

public class ResolverTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcade-anim-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the folder as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly string _previousFolder = AnimationControllerLibrary.Folder;

    public ResolverTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "templates"));
        Directory.CreateDirectory(Path.Combine(_dir, "animations"));
        AnimationControllerLibrary.Folder = Path.Combine(_dir, "animations");
        File.WriteAllText(Path.Combine(_dir, "animations", "blob.json"), """{ "layers": [ { "states": [ { "name": "Wobble" } ] } ] }""");
        File.WriteAllText(Path.Combine(_dir, "animations", "broken.json"), """{ "layers": [ { "states": [ { "name": "A", "clip": "none" } ] } ] }""");
    }

    public void Dispose()
    {
        AnimationControllerLibrary.Folder = _previousFolder;
        Directory.Delete(_dir, recursive: true);
    }

    private void Template(string name, string controller) => File.WriteAllText(Path.Combine(_dir, "templates", name + ".json"), $$"""
        { "name": "{{name}}", "components": [ { "type": "AnimationController", "definition": { "controller": "{{controller}}" } } ] }
        """);

    [Fact]
    public void Scene_files_name_controller_files_and_copies_share_one_definition()
    {
        using var world = new World();
        Template("a", "blob");
        Template("b", "blob");
        Template("c", "broken");
        var assets = new AssetRegistry();
        assets.Add(new AnimationControllerResolver());
        var library = new ContentLibrary(_dir, assets);
        var a = library.Template("a").GetComponent<AnimationController>()!;
        var b = library.Template("b").GetComponent<AnimationController>()!;
        Assert.Equal("blob", a.definition!.Name);
        Assert.Same(a.definition, b.definition);

        // A bad controller shows up in two places: the template check only says the name is
        // unknown, while the cause, with file and line, goes to the world's log book.
        var errors = library.CheckFile(Path.Combine("templates", "c.json")).Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains("unknown controller 'broken'"));
        Assert.Contains(world.LogBook.Memory.Lines, l => l.Text.Contains("broken.json:1: layer 'Base', state 'A': unknown clip 'none'"));
    }
}
