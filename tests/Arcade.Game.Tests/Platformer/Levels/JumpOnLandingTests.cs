using System.Numerics;
using Arcade.Engine.Input;

namespace Arcade.Game.Tests.Platformer.Levels;

/// <summary>A jump pressed just before the hero lands, or on the very step it lands, is a jump: players press early.</summary>
public sealed class JumpOnLandingTests : IDisposable
{
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(12, false)]   // far too early: a press that long before the ground is not kept
    public void A_press_a_few_steps_before_landing_jumps_once_the_hero_is_down(int stepsEarly, bool jumps)
    {
        HeroRig.Floor(-10, 20);
        _rig.Spawn(new Vector2(0f, 3f));
        _rig.Step(2);
        // Fall until the ground is that many steps away at the present speed.
        for (int f = 0; f < 200 && _rig.Feet.Y + _rig.Hero.GetMoveVector().Y * HeroRig.Dt * (stepsEarly + 1) > 0f; f++) _rig.Step();
        Assert.False(_rig.Mover.IsGrounded);
        _rig.Tap(KeyCode.Space);
        float highest = 0f;
        bool landed = false;
        for (int f = 0; f < 40; f++)
        {
            _rig.Step();
            landed |= _rig.Mover.IsGrounded;
            if (landed) highest = MathF.Max(highest, _rig.Feet.Y);
        }
        if (jumps) Assert.True(highest > 0.3f, $"a press {stepsEarly} steps before landing was lost (highest {highest:0.00})");
        else Assert.True(highest < 0.05f, $"a press {stepsEarly} steps before landing still jumped ({highest:0.00})");
    }
}
