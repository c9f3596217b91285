using System.Numerics;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>What the hero's animation-state behaviours call on the hero. The hero component implements it and links
/// its controller's behaviours to itself once before its first frame update:
/// <c>animator.LinkBehaviours&lt;IHeroStateOperations&gt;(this)</c>. The tuning values are read through properties so
/// that the hero keeps them as its own editor-set fields.</summary>
public interface IHeroStateOperations
{
    /// <summary>Vertical speed given at the start of a jump.</summary>
    float JumpSpeed { get; }

    /// <summary>Speed scale while pushing.</summary>
    float PushingSpeedProportion { get; }

    /// <summary>Forward dash speed of a melee attack.</summary>
    float MeleeAttackDashSpeed { get; }

    /// <summary>Whether an airborne melee attack dashes too.</summary>
    bool DashWhileAirborne { get; }

    /// <summary>Knock-back speed when hurt or killed.</summary>
    float HurtJumpSpeed { get; }

    void SetMoveVector(Vector2 newMoveVector);
    void SetHorizontalMovement(float newHorizontalMovement);
    void SetVerticalMovement(float newVerticalMovement);
    Vector2 GetMoveVector();

    void UpdateFacing();
    float GetFacing();
    void GroundedHorizontalMovement(bool useInput, float speedScale = 1f);
    void GroundedVerticalMovement();
    void AirborneHorizontalMovement();
    void AirborneVerticalMovement();
    void UpdateJump();
    bool CheckForJumpInput();
    bool CheckForGrounded();
    bool IsFalling();
    void CheckForCrouching();

    void TeleportToColliderBottom();
    void CheckForPushing();
    void StartPushing();
    void MovePushable();
    bool CheckForFallInput();
    bool MakePlatformFallthrough();

    bool CheckForMeleeAttackInput();
    void MeleeAttack();
    void EnableMeleeAttack();
    void DisableMeleeAttack();
    bool CheckForHoldingGun();
    void CheckAndFireGun();
    void ForceNotHoldingGun();

    Vector2 GetHurtDirection();
    void StartFlickering();
}
