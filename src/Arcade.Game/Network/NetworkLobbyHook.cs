using Arcade.Engine;
using Arcade.Kits.Network;

namespace Arcade.Game.Network;

/// <summary>Hands each player's lobby choices over to the ship made for that player when the match starts: the name,
/// the colour, a score of 0 and 3 lives.</summary>
public class NetworkLobbyHook : LobbyHook
{
    /// <inheritdoc/>
    public override void OnLobbyServerSceneLoadedForPlayer(LobbyManager manager, SceneObject lobbyPlayer, SceneObject gamePlayer)
    {
        LobbyPlayer lobby = lobbyPlayer.GetComponent<LobbyPlayer>()!;
        NetworkSpaceship spaceship = gamePlayer.GetComponent<NetworkSpaceship>()!;

        spaceship.SceneObject.Name = lobby.SceneObject.Name;
        spaceship.SetColor(lobby.playerColor);
        spaceship.SetScore(0);
        spaceship.SetLifeCount(3);
    }
}
