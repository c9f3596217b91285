using Arcade.Engine;

namespace Arcade.Kits.Network;

/// <summary>The game's say in the hand-over from the lobby to the match: put on the lobby manager's object, it is
/// called on the host once per player after the match scene has loaded and that player's ship exists.</summary>
public abstract class LobbyHook : Component
{
    /// <summary>Hands <paramref name="lobbyPlayer"/>'s choices over to <paramref name="gamePlayer"/>.</summary>
    public abstract void OnLobbyServerSceneLoadedForPlayer(LobbyManager manager, SceneObject lobbyPlayer, SceneObject gamePlayer);
}
