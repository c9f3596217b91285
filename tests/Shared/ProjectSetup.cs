namespace Arcade.Tests.Shared;

/// <summary>Gives the engine the game's sorting layers, level layers and key map before any test runs, as the program
/// does at start-up, so a test builds its worlds on the project the game ships. The engine's and the kits' tests
/// compile the game's <c>GameProject.cs</c> in as source (they may not reference the game), so the data cannot drift.</summary>
internal static class ProjectSetup
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Apply() => Arcade.Game.GameProject.Apply();
}
