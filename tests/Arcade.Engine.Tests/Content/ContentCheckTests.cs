/*
 * Runs the content check over whole folders and looks at its exit code and printed lines. The
 * tests go through one helper that captures the output in memory, and they differ in the folder
 * and in the asset resolvers they hand over. A clean folder gives 0, and a folder with errors
 * gives 1 with the messages printed before the count. The last test leaves the check aside and
 * looks for the real content folder on disk.
 */
using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Content;

public class ContentCheckTests
{
    /// <summary>
    /// Splitting drops empty entries, so the newline that ends the output does not add a blank last
    /// line.
    /// </summary>
    private static (int Exit, string[] Lines) Check(string dir, AssetRegistry assets)
    {
        var output = new StringWriter();
        int exit = ContentCheck.Run(dir, output, assets);
        return (exit, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_valid_folder_passes_and_counts_its_files()
    {
        var assets = new AssetRegistry();
        // The Level scene uses the recipe "Star", so the check passes only with this resolver
        // present.
        assets.Add(new StarRecipes());
        var (exit, lines) = Check(FixturePaths.Content, assets);
        Assert.Equal(0, exit);
        // The files in the folder's broken/ subfolder do not take part, or the error count could
        // not be 0.
        Assert.Equal(new[] { "checked 5 files, 0 errors" }, lines);
    }

    [Fact]
    public void Errors_are_printed_one_a_line_before_the_count_and_fail_the_check()
    {
        var (exit, lines) = Check(FixturePaths.BrokenContent, new AssetRegistry());
        Assert.Equal(1, exit);
        // Four errors are listed here but the count says 5: the fifth is the animation controller
        // error, which the filter below removes and the last assertion checks separately.
        Assert.Equal(new[]
        {
            "build.json:4: field 'scenes[1].file': no scene file 'scenes/Gone.json'",
            "build.json:5: field 'scenes[2].name': scene 'Main' is listed twice",
            "templates/Bad.json:3: object 'Bad', component 'Target', field 'hits': expected an integer, got \"many\"",
            "templates/Loop/B.json:3: object 'B', field 'template': template 'Loop/A' cannot be placed here: it contains this template",
            "checked 6 files, 5 errors",
        }, lines.Where(l => !l.StartsWith("animations/", StringComparison.Ordinal)));
        // Controller files are read by their own loader, which words its errors.
        Assert.StartsWith("animations/Broken.json:2:", Assert.Single(lines, l => l.StartsWith("animations/", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Uses the same valid folder as the passing test but an empty registry, so the failure can
    /// come only from the missing resolver.
    /// </summary>
    [Fact]
    public void An_asset_the_resolvers_do_not_know_is_an_error()
    {
        var (exit, lines) = Check(FixturePaths.Content, new AssetRegistry());
        Assert.Equal(1, exit);
        Assert.Equal("scenes/Level.json:35: object 'Turret', component 'Gunner', field 'sprite': unknown recipe 'Star' for a field of type Star", lines[0]);
    }

    [Fact]
    public void The_shipped_content_folder_is_found_by_walking_up_from_the_program_folder()
    {
        // Depends on where the tests run: some folder above the program folder must lead to a
        // content folder with a build.json.
        var dir = ContentLibrary.FindContentDirectory();
        Assert.NotNull(dir);
        Assert.True(File.Exists(Path.Combine(dir, "build.json")));
    }
}
