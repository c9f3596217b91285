namespace Arcade.Engine;

/// <summary>Finding objects and components in the running world.</summary>
public static class Find
{
    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? WithTag(string tag) => World.RequireCurrent().FindWithTag(tag);

    /// <summary>The first active object with the tag, also one whose destruction was requested this frame and has not
    /// yet been carried out, or null.</summary>
    public static SceneObject? WithTagUntilGone(string tag) => World.RequireCurrent().FindWithTagUntilGone(tag);

    /// <summary>Every active object with the tag.</summary>
    public static SceneObject[] AllWithTag(string tag) => World.RequireCurrent().FindAllWithTag(tag);

    /// <summary>An active object by name (or path of names), or null.</summary>
    public static SceneObject? ByName(string name) => World.RequireCurrent().FindByName(name);

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public static T? Component<T>() where T : class => World.RequireCurrent().FindComponent<T>();
}
