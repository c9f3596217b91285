namespace Arcade.Engine;

/// <summary>Templates by name at run time, for components that make a default instance of something when the scene
/// gives them none: <c>Templates.Find("VFXController")</c>, then spawn a copy.</summary>
public static class Templates
{
    /// <summary>The template <paramref name="name"/> of the running world's content, or null (after one error line per
    /// name) when there is no such template, it has errors, or no content is registered.</summary>
    public static SceneObject? Find(string name)
    {
        var world = World.RequireCurrent();
        string? error = "no content is registered";
        var source = world.TemplateSource;
        var found = source?.FindTemplate(name, out error);
        if (found is not null) return found;
        if (world.MissingTemplates.Add(name)) Log.Error($"Template '{name}' could not be found: {error ?? "unknown template"}.");
        return null;
    }
}
