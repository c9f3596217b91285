namespace Arcade.Engine;

/// <summary>Turns a named asset of a scene file into the object a field holds: <c>{"recipe": "ShipMesh"}</c> (generated
/// art and sound) or <c>{"controller": "hero"}</c> (animation controller files). The game registers resolvers with the content
/// library's asset registry.</summary>
public interface IAssetResolver
{
    /// <summary>True when this resolver has asset <paramref name="name"/> of <paramref name="kind"/> ("recipe" or
    /// "controller") that fits a field of <paramref name="fieldType"/>. Called while validating, so it should be cheap.</summary>
    bool Knows(string kind, string name, Type fieldType);

    /// <summary>The asset for a field of <paramref name="fieldType"/>; made once and shared (it is only asked after <see cref="Knows"/> said yes).</summary>
    object Resolve(string kind, string name, Type fieldType);
}
