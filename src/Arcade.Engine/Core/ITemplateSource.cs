namespace Arcade.Engine;

/// <summary>Where templates are found by name at run time (the content folder, once registered with a world).</summary>
public interface ITemplateSource
{
    /// <summary>The template <paramref name="name"/> (a detached object tree to spawn copies of), or null with the reason
    /// in <paramref name="error"/> when there is none or it has errors.</summary>
    SceneObject? FindTemplate(string name, out string? error);
}
