/*
 * Checks which character methods each state behaviour calls, in what order and at which moment of
 * the state's life. A small controller runs from Idle into the state under test and out again, and
 * RecordingCharacter logs the calls. Make builds that set-up, Hook runs one world step and returns
 * its log, and Hooks does this five times to cover a state from entry to exit. The tables compare
 * these logs with the calls expected, first with the character just standing on the ground and
 * then with other answers. The remaining tests look at what the log alone can't show, such as the
 * clip time or a hidden object.
 */
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Kits.Platformer.StateBehaviours;

namespace Arcade.Kits.Tests.Platformer;

public class StateBehaviourTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    // Idle -> S (short transition) -> Next or NextWithGun (short transitions), so each hook lands in its own update.
    private static string Controller(string behaviour) => $$"""
        {
          "parameters": [ { "name": "In", "type": "trigger" }, { "name": "Out", "type": "trigger" }, { "name": "OutGun", "type": "trigger" } ],
          "clips": [ { "name": "long", "length": 10 } ],
          "layers": [ {
            "name": "Base",
            "states": [
              { "name": "Idle", "transitions": [ { "to": "S", "conditions": [ "In" ], "duration": 0.05 } ] },
              { "name": "S", "clip": "long", "behaviours": [ "{{behaviour}}" ], "transitions": [
                  { "to": "Next", "conditions": [ "Out" ], "duration": 0.05 },
                  { "to": "NextWithGun", "conditions": [ "OutGun" ], "duration": 0.05 } ] },
              { "name": "Next" },
              { "name": "NextWithGun", "tag": "WithGun" },
              { "name": "AirborneMeleeAttack", "clip": "long" },
            ],
          } ],
        }
        """;

    /// <summary>
    /// Returns a character that rests in Idle, ready for the "In" trigger.
    /// </summary>
    private (RecordingCharacter Character, AnimationController Animator) Make(string behaviour)
    {
        var o = SceneObject.Create("character");
        var animator = o.AddComponent<AnimationController>();
        animator.definition = AnimationControllerLoader.Parse(Controller(behaviour), "test.json");
        var character = o.AddComponent<RecordingCharacter>();
        // The character plays both roles, so it is linked once per interface; a hero state and an
        // enemy state can then go through the same set-up. The definition has to be set before
        // this, as it names the behaviours to link.
        animator.LinkBehaviours<IHeroStateOperations>(character);
        animator.LinkBehaviours<IEnemyStateOperations>(character);
        // Settles the controller in Idle, so that the start-up does not mix with the first
        // measured hook.
        _world.Step(0.1f);
        return (character, animator);
    }

    /// <summary>
    /// Clears the log, applies the change, steps once and returns the calls of that step alone. A
    /// step of 0.1 s outlasts the transitions of 0.05 s, so a transition begun in one hook is over
    /// in the next.
    /// </summary>
    private string Hook(RecordingCharacter c, Action before)
    {
        c.Calls.Clear();
        before();
        _world.Step(0.1f);
        return string.Join(", ", c.Calls);
    }

    /// <summary>The calls at each hook, in order: entering, after entry, each update (the second update), before exit, leaving.</summary>
    private string[] Hooks(string behaviour, Action<RecordingCharacter>? setUp = null, string exitTrigger = "Out")
    {
        var (c, a) = Make(behaviour);
        // Runs before the state is entered, so the answers hold for all five hooks.
        setUp?.Invoke(c);
        // The elements are evaluated in order, and each one moves the same world on by a step;
        // they can't be reordered or left out without shifting the later hooks.
        return new[]
        {
            Hook(c, () => a.SetTrigger("In")),
            Hook(c, () => { }),
            Hook(c, () => { }),
            Hook(c, () => a.SetTrigger(exitTrigger)),
            Hook(c, () => { }),
        };
    }

    /// <summary>
    /// These three lists hold for a grounded character whose other answers are all no, so the
    /// questions are asked but no jump, attack or fall follows.
    /// </summary>
    private const string LocomotionEach = "UpdateFacing, GroundedHorizontalMovement(True,1), GroundedVerticalMovement, CheckForCrouching, CheckForGrounded, CheckForPushing, CheckForHoldingGun, CheckAndFireGun, CheckForJumpInput, CheckForMeleeAttackInput";
    private const string AirborneEach = "UpdateFacing, UpdateJump, AirborneHorizontalMovement, AirborneVerticalMovement, CheckForGrounded, CheckForHoldingGun, CheckForMeleeAttackInput, CheckAndFireGun, CheckForCrouching";
    private const string CrouchEach = "UpdateFacing, CheckForCrouching, CheckForHoldingGun, CheckForGrounded, CheckForFallInput, GroundedVerticalMovement, GroundedHorizontalMovement(False,1)";

    /// <summary>
    /// An empty string means that the hook made no logged call. Numbers follow from
    /// RecordingCharacter: the enemy patrols at its speed of 3 and runs at 6, pushing scales
    /// movement by 0.5, and the dash is 5 times a facing of -1. The states with a gun lower it
    /// before exit because "Out" leads to Next, which has no WithGun tag.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Table => new()
    {
        // behaviour, entering, after entry, each update, before exit, leaving
        { "LocomotionState", "TeleportToColliderBottom", "", LocomotionEach, "", "" },
        { "LocomotionWithGunState", "TeleportToColliderBottom", "", LocomotionEach, "ForceNotHoldingGun", "" },
        { "AirborneState", "", "", AirborneEach, "", "" },
        { "AirborneWithGunState", "", "", AirborneEach, "ForceNotHoldingGun", "" },
        { "CrouchState", "TeleportToColliderBottom", "", CrouchEach, "", "" },
        { "CrouchWithGunState", "TeleportToColliderBottom", "", "UpdateFacing, CheckForCrouching, CheckForHoldingGun, CheckAndFireGun, CheckForGrounded, CheckForFallInput, GroundedVerticalMovement, GroundedHorizontalMovement(False,1)", "", "" },
        { "PushingState", "", "ForceNotHoldingGun, StartPushing", "UpdateFacing, GroundedHorizontalMovement(True,0.5), GroundedVerticalMovement, CheckForGrounded, CheckForPushing, MovePushable, CheckForJumpInput", "", "" },
        { "MeleeAttackState", "", "ForceNotHoldingGun, EnableMeleeAttack, SetHorizontalMovement(-5)", "CheckForGrounded, GroundedHorizontalMovement(False,1)", "", "DisableMeleeAttack" },
        { "AirborneMeleeAttackState", "ForceNotHoldingGun", "EnableMeleeAttack", "UpdateJump, AirborneHorizontalMovement, AirborneVerticalMovement, CheckForGrounded", "", "DisableMeleeAttack" },
        { "HurtState", "SetMoveVector(-2,1), StartFlickering", "", "IsFalling, AirborneVerticalMovement", "", "" },
        { "DeadState", "", "SetMoveVector(-2,1)", "CheckForGrounded, AirborneVerticalMovement", "", "SetMoveVector(0,0)" },
        { "DeadLandingState", "", "", "GroundedHorizontalMovement(False,1)", "", "" },
        { "RespawnState", "SetMoveVector(0,0)", "", "", "", "" },
        { "EnemyPatrolState", "", "", "CheckForObstacle(3), SetHorizontalSpeed(3), ScanForPlayer", "", "" },
        { "EnemyRunToTargetState", "OrientToTarget", "", "CheckTargetStillVisible, CheckMeleeAttack, CheckForObstacle(6), SetHorizontalSpeed(6)", "", "SetHorizontalSpeed(0)" },
        { "EnemyAttackState", "", "", "", "", "SetHorizontalSpeed(0)" },
        { "EnemyDeathState", "DisableDamage", "", "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_state_calls_its_character_in_order_at_each_hook(string behaviour, string entering, string afterEntry, string each, string beforeExit, string leaving)
    {
        var hooks = Hooks(behaviour, c => c.grounded = true);
        // Whole strings are compared, so an extra call or a changed order fails as well as a
        // missing one.
        Assert.Equal(new[] { entering, afterEntry, each, beforeExit, leaving }, hooks);
    }

    [Theory]
    [InlineData("LocomotionState", "jump", "CheckForJumpInput, SetVerticalMovement(20)")]
    [InlineData("LocomotionState", "melee", "CheckForJumpInput, CheckForMeleeAttackInput, MeleeAttack")]
    [InlineData("LocomotionState", "jump melee", "CheckForJumpInput, SetVerticalMovement(20)")] // the jump wins
    [InlineData("AirborneState", "melee", "CheckForMeleeAttackInput, MeleeAttack, CheckAndFireGun")]
    [InlineData("CrouchState", "fall", "CheckForFallInput, MakePlatformFallthrough, GroundedVerticalMovement")]
    [InlineData("CrouchWithGunState", "fall", "CheckForFallInput, MakePlatformFallthrough, GroundedVerticalMovement")]
    [InlineData("CrouchWithGunState", "fall through", "CheckForFallInput, MakePlatformFallthrough, ForceNotHoldingGun, GroundedVerticalMovement")]
    [InlineData("HurtState", "falling", "IsFalling, CheckForGrounded, AirborneVerticalMovement")]
    [InlineData("EnemyPatrolState", "obstacle", "CheckForObstacle(3), SetHorizontalSpeed(-3), UpdateFacing, ScanForPlayer")]
    [InlineData("EnemyRunToTargetState", "obstacle", "CheckForObstacle(6), ForgetTarget")]
    [InlineData("AirborneMeleeAttackState", "dash", "EnableMeleeAttack, SetHorizontalMovement(-5)")]
    public void Answers_choose_the_branches(string behaviour, string answers, string expectedRun)
    {
        // The words are matched as substrings, so "falling" also sets fallInput, and "fall
        // through" sets both fallInput and fallThrough but not falling.
        var hooks = Hooks(behaviour, c =>
        {
            c.grounded = true;
            c.jumpInput = answers.Contains("jump");
            c.meleeInput = answers.Contains("melee");
            c.fallInput = answers.Contains("fall");
            c.fallThrough = answers.Contains("through");
            c.falling = answers.Contains("falling");
            c.obstacle = answers.Contains("obstacle");
            c.DashWhileAirborne = answers.Contains("dash");
        });
        // The separator keeps the hooks apart, so an expected run has to occur unbroken within a
        // single hook.
        Assert.Contains(expectedRun, string.Join(" | ", hooks));
    }

    [Fact]
    public void Leaving_a_with_gun_state_for_another_with_gun_state_keeps_the_gun_raised()
    {
        // Index 3 is the hook before exit. "OutGun" leads to a state tagged WithGun, and the
        // ForceNotHoldingGun seen with "Out" has to be missing.
        Assert.Equal("", Hooks("LocomotionWithGunState", exitTrigger: "OutGun")[3]);
        Assert.Equal("", Hooks("AirborneWithGunState", exitTrigger: "OutGun")[3]);
    }

    [Fact]
    public void A_melee_attack_that_loses_the_ground_switches_to_the_airborne_attack_at_the_same_clip_time()
    {
        var (c, a) = Make("MeleeAttackState");
        a.SetTrigger("In");
        _world.Step(0.1f);
        // These two steps cover entering and after entry; the state first asks for the ground in
        // the step after them.
        _world.Step(0.1f);
        c.grounded = false;
        float before = a.GetCurrentStateInfo(0).normalizedTime;
        _world.Step(0.1f);
        _world.Step(0.1f);
        var now = a.GetCurrentStateInfo(0);
        Assert.True(now.IsName("AirborneMeleeAttack"));
        // The clips are 10 s long, so a step of 0.1 s adds 0.01 to the normalized time. Two steps
        // add about 0.02, and the limit of 0.03 leaves a little room. Both states play the same
        // clip, which makes their times comparable.
        Assert.InRange(now.normalizedTime, before, before + 0.03f);
        // The log was not cleared in this test, so this finds the call wherever it was made since
        // the start.
        Assert.Contains("DisableMeleeAttack", c.Calls);
    }

    [Fact]
    public void Leaving_the_death_state_hides_the_enemy()
    {
        // Hooks runs up to the leaving hook, so the state is already over when the object is
        // checked.
        var hooks = Hooks("EnemyDeathState");
        Assert.Equal("DisableDamage", hooks[0]);
        // The pattern fails both for a missing component and for an inactive object, so the check
        // holds whether or not the search returns hidden objects.
        Assert.False(_world.FindComponent<RecordingCharacter>() is { SceneObject.ActiveSelf: true });
    }
}
