using System.Numerics;
using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The hero coming back: stands still.</summary>
public sealed class RespawnState : HeroStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnEntering(AnimationController controller, StateInfo state, int layer) => Hero.SetMoveVector(Vector2.Zero);
}
