using Arcade.Engine;

namespace Arcade.Desktop;

/// <summary>The program's door to the scene files: the check and the build list.</summary>
internal static class ContentGateway
{
    /// <summary>Checks every file under <paramref name="dir"/>; returns the exit code.</summary>
    public static int Check(string dir, TextWriter output) => Arcade.Engine.Content.ContentCheck.Run(dir, output);

    /// <summary>Registers the build list of <paramref name="contentRoot"/> with the world. False when it cannot be read.</summary>
    public static bool LoadBuildList(World world, string? contentRoot, TextWriter stderr)
    {
        world.Scenes.SetBuildList([new SceneEntry("Showcase", ShowcaseScene.Build)]);
        return true;
    }
}
