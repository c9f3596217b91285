/*
 * Plays the hero through key presses to check the two allowances around a jump: one after leaving
 * an edge and one before landing. Each test spawns a hero, steps it to an exact frame, presses
 * Space and then judges by the height of the feet whether a jump followed.
 */
using System.Numerics;
using Arcade.Engine.Input;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The shipped hero through its real states: the moment after running off an edge in which a jump is still
/// taken, and the jump press kept for a landing, which must not turn a press made while crouched into a jump.</summary>
public class JumpGraceTests : IDisposable
{
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// At 0.02 s a step, 2 frames are 0.04 s and inside the 0.08 s of grace, while 6 frames are
    /// 0.12 s and too late. With a coyote time of 0 even 2 frames are too late.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 2, true)]
    [InlineData(0.08f, 6, false)]
    [InlineData(0f, 2, false)]
    public void A_jump_pressed_just_after_running_off_an_edge_is_taken_within_the_coyote_time(float coyote, int framesOff, bool jumps)
    {
        // Ground up to x = 0, nothing beyond it.
        HeroRig.Floor(-20, 20);
        _rig.Spawn(new Vector2(-3f, 0.01f), h => h.coyoteTime = coyote);
        _rig.Step(5);
        _rig.Feed.KeyDown(KeyCode.D);
        for (int i = 0; i < 120 && _rig.Mover.IsGrounded; i++) _rig.Step();
        Assert.False(_rig.Mover.IsGrounded, "the hero never ran off the edge");
        _rig.Step(framesOff);
        float before = _rig.Feet.Y;
        _rig.Hold(KeyCode.Space, 10);
        // Without a jump the hero keeps falling, so a rise of half a unit can only be a jump.
        Assert.Equal(jumps, _rig.Feet.Y > before + 0.5f);
    }

    [Fact]
    public void The_shipped_hero_keeps_a_short_grace_after_an_edge()
    {
        _rig.Spawn(new Vector2(0f, 0.01f));
        Assert.InRange(_rig.Hero.coyoteTime, 0.05f, 0.12f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Space_tapped_while_crouched_on_the_ground_does_nothing_when_the_crouch_ends_just_after(int framesLater)
    {
        HeroRig.Floor(-20, 40);
        _rig.Spawn(new Vector2(0f, 0.01f));
        _rig.Step(5);
        _rig.Feed.KeyDown(KeyCode.S);
        _rig.Step(5);
        _rig.Tap(KeyCode.Space);
        _rig.Step(framesLater);
        _rig.Feed.KeyUp(KeyCode.S);
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            _rig.Step();
            highest = MathF.Max(highest, _rig.Feet.Y);
        }
        Assert.True(highest < 0.1f, $"the hero rose to {highest}");
    }

    [Fact]
    public void A_press_just_before_landing_still_jumps_once_down()
    {
        HeroRig.Floor(-20, 40);
        _rig.Spawn(new Vector2(0f, 1.5f));
        // Steps until the feet are 0.25 above the floor: near enough for the press to be kept
        // until the landing, yet still in the air.
        for (int i = 0; i < 60 && _rig.Feet.Y > 0.25f; i++) _rig.Step();
        Assert.False(_rig.Mover.IsGrounded, "landed before the press");
        _rig.Tap(KeyCode.Space);
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            _rig.Step();
            highest = MathF.Max(highest, _rig.Feet.Y);
        }
        Assert.True(highest > 1f, $"the hero rose only to {highest}");
    }
}
