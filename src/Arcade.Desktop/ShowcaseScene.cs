using Arcade.Engine;

namespace Arcade.Desktop;

/// <summary>The showcase built in code, until it is read from its scene file.</summary>
internal static class ShowcaseScene
{
    public static void Build(World world, Scene scene)
    {
        SceneObject.Create("Showcase");
    }
}
