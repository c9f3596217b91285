/*
 * Checks that the rig's hero has settled in Idle after 10 frames and that holding D for 30 frames,
 * 0.6 s, carries it past x = 2.
 */
using System.Numerics;
using Arcade.Engine.Input;

namespace Arcade.Game.Tests.Platformer;

public class HeroSmokeTests
{
    [Fact]
    public void Stands_and_runs()
    {
        using var rig = new HeroRig();
        HeroRig.Floor(-20, 40);
        rig.Spawn(new Vector2(0f, 0.05f));
        rig.Step(10);
        Assert.Equal("Idle", rig.State);
        rig.Hold(KeyCode.D, 30);
        Assert.True(rig.Feet.X > 2f, rig.Feet.ToString());
    }
}
