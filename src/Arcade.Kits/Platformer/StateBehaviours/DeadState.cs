using System.Numerics;
using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The hero killed: thrown back like a hurt, falling until it lands; leaving stops it.</summary>
public sealed class DeadState : HeroStateBehaviour
{
    /// <inheritdoc/>
    protected override void OnAfterEntry(AnimationController controller, StateInfo state, int layer)
        => Hero.SetMoveVector(Hero.GetHurtDirection() * Hero.HurtJumpSpeed);

    /// <inheritdoc/>
    protected override void OnEachUpdate(AnimationController controller, StateInfo state, int layer)
    {
        Hero.CheckForGrounded();
        Hero.AirborneVerticalMovement();
    }

    /// <inheritdoc/>
    protected override void OnLeaving(AnimationController controller, StateInfo state, int layer) => Hero.SetMoveVector(Vector2.Zero);
}
