/*
 * Tests the static template lookup that game code uses, which answers from the content registered
 * with the world. Found templates can be spawned, while a failed lookup returns null and leaves an
 * error in the world's log. A test therefore creates a world first, registers a library if it
 * needs one, and only then calls Find.
 */
using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Content;

public sealed class TemplateLookupTests
{
    [Fact]
    public void A_registered_content_folder_answers_templates_by_name_and_spawned_copies_run()
    {
        using var world = new World();
        new ContentLibrary(FixturePaths.Content, new AssetRegistry()).RegisterWith(world);
        var template = Templates.Find("Shots/Bolt");
        Assert.NotNull(template);
        Assert.Same(template, Templates.Find("Shots/Bolt"));
        var copy = SceneObject.Spawn(template!);
        Assert.NotSame(template, copy);
        Assert.Equal(template!.Name, copy.Name);
    }

    /// <summary>
    /// One case asks for a name that does not exist, the other for a template whose file has an
    /// error. Unlike the library's own Template method, which throws for the broken one, the lookup
    /// returns null.
    /// </summary>
    [Theory]
    [InlineData(false, "Shots/Blot", "unknown template 'Shots/Blot'")]
    [InlineData(true, "Bad", "field 'hits': expected an integer, got \"many\"")]
    public void A_missing_or_broken_template_is_null_and_reported_once(bool broken, string name, string reason)
    {
        using var world = new World();
        new ContentLibrary(broken ? FixturePaths.BrokenContent : FixturePaths.Content, new AssetRegistry()).RegisterWith(world);
        Assert.Null(Templates.Find(name));
        // The second call repeats the failure on purpose: Single below fails if it logs another
        // line.
        Assert.Null(Templates.Find(name));
        var line = Assert.Single(world.LogBook.Memory.OfLevel(LogLevel.Error), l => l.Text.StartsWith($"Template '{name}'", StringComparison.Ordinal));
        Assert.Contains(reason, line.Text);
    }

    /// <summary>
    /// With no library registered, the message names that cause instead of calling the template
    /// unknown.
    /// </summary>
    [Fact]
    public void Without_registered_content_the_lookup_says_so()
    {
        using var world = new World();
        Assert.Null(Templates.Find("Anything"));
        Assert.Contains(world.LogBook.Memory.OfLevel(LogLevel.Error), l => l.Text == "Template 'Anything' could not be found: no content is registered.");
    }
}
