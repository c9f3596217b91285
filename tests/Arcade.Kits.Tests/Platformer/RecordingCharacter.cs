/*
 * Stands in for the character behind the state behaviours and turns their calls into text, so that
 * a test can compare the order and the arguments as strings. Questions log their name first and
 * then return a field that the test has set. Speeds, facing, move vector and hurt direction are
 * handed out without a log entry, so they show up only through the arguments computed from them.
 */
using System.Globalization;
using System.Numerics;
using Arcade.Engine;
using Arcade.Kits.Platformer.StateBehaviours;

namespace Arcade.Kits.Tests.Platformer;

/// <summary>A hero and an enemy in one: records every call the state behaviours make and answers the questions
/// from its fields.</summary>
internal sealed class RecordingCharacter : Component, IHeroStateOperations, IEnemyStateOperations
{
    /// <summary>
    /// Holds the calls in the order made; StateBehaviourTests clears it before each hook it
    /// measures.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// With the default of false the character stands in the air, presses nothing and meets no
    /// obstacle.
    /// </summary>
    public bool grounded, jumpInput, meleeInput, fallInput, fallThrough, falling, obstacle;
    /// <summary>
    /// Facing -1 makes the sign visible: a dash at speed 5 is logged as -5.
    /// </summary>
    public float facing = -1f;

    private void Record(string call) => Calls.Add(call);

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.5 never becomes "0,5" on another
    /// machine.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The speeds from here on differ from each other, so a number in the log points to the
    /// property it came from.
    /// </summary>
    public float JumpSpeed => 20f;
    public float PushingSpeedProportion => 0.5f;
    public float MeleeAttackDashSpeed => 5f;
    public bool DashWhileAirborne { get; set; }
    public float HurtJumpSpeed => 2f;
    public float Speed => 3f;

    public void SetMoveVector(Vector2 v) => Record($"SetMoveVector({F(v.X)},{F(v.Y)})");
    public void SetHorizontalMovement(float v) => Record($"SetHorizontalMovement({F(v)})");
    public void SetVerticalMovement(float v) => Record($"SetVerticalMovement({F(v)})");
    public Vector2 GetMoveVector() => Vector2.Zero;
    public void UpdateFacing() => Record("UpdateFacing");
    public float GetFacing() => facing;
    public void GroundedHorizontalMovement(bool useInput, float speedScale = 1f) => Record($"GroundedHorizontalMovement({useInput},{F(speedScale)})");
    public void GroundedVerticalMovement() => Record("GroundedVerticalMovement");
    public void AirborneHorizontalMovement() => Record("AirborneHorizontalMovement");
    public void AirborneVerticalMovement() => Record("AirborneVerticalMovement");
    public void UpdateJump() => Record("UpdateJump");
    public bool CheckForJumpInput() { Record("CheckForJumpInput"); return jumpInput; }
    public bool CheckForGrounded() { Record("CheckForGrounded"); return grounded; }
    public bool IsFalling() { Record("IsFalling"); return falling; }
    public void CheckForCrouching() => Record("CheckForCrouching");
    public void TeleportToColliderBottom() => Record("TeleportToColliderBottom");
    public void CheckForPushing() => Record("CheckForPushing");
    public void StartPushing() => Record("StartPushing");
    public void MovePushable() => Record("MovePushable");
    public bool CheckForFallInput() { Record("CheckForFallInput"); return fallInput; }
    public bool MakePlatformFallthrough() { Record("MakePlatformFallthrough"); return fallThrough; }
    public bool CheckForMeleeAttackInput() { Record("CheckForMeleeAttackInput"); return meleeInput; }
    public void MeleeAttack() => Record("MeleeAttack");
    public void EnableMeleeAttack() => Record("EnableMeleeAttack");
    public void DisableMeleeAttack() => Record("DisableMeleeAttack");
    /// <summary>
    /// Answers no without a field behind it, so the tests can't choose a branch through this
    /// question.
    /// </summary>
    public bool CheckForHoldingGun() { Record("CheckForHoldingGun"); return false; }
    public void CheckAndFireGun() => Record("CheckAndFireGun");
    public void ForceNotHoldingGun() => Record("ForceNotHoldingGun");
    /// <summary>
    /// Multiplied by the hurt speed of 2 this gives the (-2,1) that the hurt and death states are
    /// expected to set.
    /// </summary>
    public Vector2 GetHurtDirection() => new(-1f, 0.5f);
    public void StartFlickering() => Record("StartFlickering");

    public bool CheckForObstacle(float forwardDistance) { Record($"CheckForObstacle({F(forwardDistance)})"); return obstacle; }
    public void SetHorizontalSpeed(float horizontalSpeed) => Record($"SetHorizontalSpeed({F(horizontalSpeed)})");
    public void ScanForPlayer() => Record("ScanForPlayer");
    public void OrientToTarget() => Record("OrientToTarget");
    public void CheckTargetStillVisible() => Record("CheckTargetStillVisible");
    public void CheckMeleeAttack() => Record("CheckMeleeAttack");
    public void ForgetTarget() => Record("ForgetTarget");
    public void DisableDamage() => Record("DisableDamage");
}
