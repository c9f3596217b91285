using Arcade.Engine;
using Arcade.Kits.Ads;

namespace Arcade.Game.Shooter.Match;

/// <summary>Starts the advertising service with the game's identifier.</summary>
public class Done_Ad : Component
{
    /// <summary>The game's identifier at the advertising service (the settings may replace it).</summary>
    public string gameId = "3431270";

    /// <summary>The identifier in force: the configured one, else this component's.</summary>
    public string GameId => AdvertSettings.GameId.Length > 0 ? AdvertSettings.GameId : gameId;

    protected override void OnStart() => Adverts.Service.Initialize(GameId);
}
