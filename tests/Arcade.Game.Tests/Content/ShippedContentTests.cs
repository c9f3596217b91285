using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Game.Tests.Content;

/// <summary>The shipped content folder passes the same check as <c>--check</c>, with the game's component types known.</summary>
public class ShippedContentTests
{
    [Fact]
    public void Every_shipped_scene_and_template_file_checks_without_errors()
    {
        // The game's types are found through this assembly's references; make sure they are loaded.
        ComponentTypes.Register(typeof(Arcade.Game.Shooter.Entities.Done_Mover).Assembly);
        string? dir = ContentLibrary.FindContentDirectory();
        Assert.NotNull(dir);
        var output = new StringWriter();
        int exit = ContentCheck.Run(dir, output);
        Assert.True(exit == 0, output.ToString());
        Assert.EndsWith(" 0 errors", output.ToString().TrimEnd());
    }
}
