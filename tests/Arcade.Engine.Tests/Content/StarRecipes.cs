using Arcade.Engine.Content;

namespace Arcade.Engine.Tests.Content;

/// <summary>Resolves the recipe "Star" to one shared asset, as the game's art recipes will.</summary>
public sealed class StarRecipes : IAssetResolver
{
    public ContentParts.Star Star { get; } = new() { name = "Star" };

    public bool Knows(string kind, string name, Type fieldType) => kind == "recipe" && name == "Star" && fieldType.IsAssignableFrom(typeof(ContentParts.Star));

    public object Resolve(string kind, string name, Type fieldType) => Star;
}
