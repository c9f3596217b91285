namespace Arcade.Desktop.Tests;

/// <summary>The shipped content folder passes the program's own <c>--check</c>, with the game's types and assets known.</summary>
public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_scene_and_template_file_checks_without_errors()
    {
        string? dir = ContentFolder.Find();
        Assert.NotNull(dir);
        var output = new StringWriter();
        int exit = ContentGateway.Check(dir, output);
        Assert.True(exit == 0, output.ToString());
        Assert.EndsWith(" 0 errors", output.ToString().TrimEnd());
    }
}
