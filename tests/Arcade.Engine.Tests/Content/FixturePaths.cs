namespace Arcade.Engine.Tests.Content;

/// <summary>The fixture content folders, copied next to the test assembly.</summary>
public static class FixturePaths
{
    /// <summary>A folder whose scenes and templates are all valid (broken single files live in its broken/ folder).</summary>
    public static string Content => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "Content");

    /// <summary>A folder with a bad build list and a template with an error that a scene uses.</summary>
    public static string BrokenContent => Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "BrokenContent");
}
