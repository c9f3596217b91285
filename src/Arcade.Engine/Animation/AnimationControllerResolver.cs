namespace Arcade.Engine.Animation;

/// <summary>Lets scene files name controller files: <c>"definition": {"controller": "hero"}</c> on an
/// <see cref="AnimationController"/>. The program adds it to the content library's shared asset registry. A controller file
/// with errors is not known: its errors go to the log and the scene reports the name as unknown before anything is built.</summary>
public sealed class AnimationControllerResolver : IAssetResolver
{
    /// <inheritdoc/>
    public bool Knows(string kind, string name, Type fieldType)
    {
        if (kind != "controller" || !fieldType.IsAssignableFrom(typeof(AnimationControllerDefinition))) return false;
        if (!AnimationControllerLibrary.Contains(name)) return false;
        var errors = new List<AnimationControllerError>();
        if (AnimationControllerLibrary.TryLoad(name, errors) is not null) return true;
        foreach (var e in errors) Log.Error(e.ToString());
        return false;
    }

    /// <inheritdoc/>
    public object Resolve(string kind, string name, Type fieldType)
    {
        var errors = new List<AnimationControllerError>();
        return AnimationControllerLibrary.TryLoad(name, errors) ?? throw new AnimationControllerLoadException(name, errors);
    }
}
