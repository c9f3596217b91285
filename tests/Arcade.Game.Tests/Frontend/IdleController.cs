using Arcade.Engine;
using Arcade.Game.Shooter.Match;

namespace Arcade.Game.Tests.Frontend;

/// <summary>A match controller on an inactive object: its fields are there, the match never starts.</summary>
public sealed class IdleController
{
    public readonly Done_GameController Controller;

    public IdleController()
    {
        var o = SceneObject.Create("GameController");
        o.SetActive(false);
        Controller = o.AddComponent<Done_GameController>();
    }
}
