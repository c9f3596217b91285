using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Kits.Network;
using Arcade.Kits.Shooter;

namespace Arcade.Game.Network;

/// <summary>Feeds this player's steering and fire to the networking layer every frame, with the shooter's controls:
/// the "Horizontal" and "Vertical" axes (arrows, WASD, the left stick) and "Fire1". Stands aside while the LAN
/// autopilot flies. "Cancel" (Esc, the gamepad's east button) leaves the match for the lobby; a host leaving ends
/// the game for everyone, who are told so.</summary>
public class NetworkShipInput : Component
{
    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var world = SceneObject.World!;
        if (world.GetSystem<LanAutopilot>() is not null) return;
        if (GameInput.GetButtonDown("Cancel"))
        {
            LobbyManager.In(world)?.Leave();
            return;
        }
        var steer = new Vector2(GameInput.GetAxis("Horizontal"), GameInput.GetAxis("Vertical"));
        var stick = GameInput.LeftStick;
        if (stick.LengthSquared() > steer.LengthSquared()) steer = stick;
        NetworkSystem.Of(world).SetLocalInput(new NetworkInput(steer, ShooterInput.GetButton("Fire1")));
    }
}
