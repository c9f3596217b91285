namespace Arcade.Game.Art;

/// <summary>One named recipe: what it makes and how. <paramref name="Make"/> gets the library (for the recipes it
/// builds on) and a seed drawn from the library's seed and the recipe's name.</summary>
internal sealed record ArtRecipe(string Name, Type Type, Func<ArtLibrary, int, object> Make, string About);
