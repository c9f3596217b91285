using System.Numerics;
using Arcade.Engine;
using Arcade.Kits.Platformer.LevelPieces;

namespace Arcade.Game.Tests.Platformer.Levels;

/// <summary>The shipped spikes and acid as a pit floor the hero lands on: one heart less and back at the checkpoint,
/// however many hazard pieces it lies across and however long the way back takes.</summary>
public sealed class HazardRespawnTests : IDisposable
{
    private readonly HeroRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A floor with a pit from x = 4 to 8 whose bottom (y = -2) is covered with <paramref name="hazard"/>.</summary>
    private static void PitOf(string hazard)
    {
        HeroRig.Floor(-10, 14);
        HeroRig.Floor(8, 20);
        HeroRig.Block("pit bottom", new Vector2(6f, -2.5f), new Vector2(4f, 1f));
        var template = Templates.Find("Platformer/" + hazard) ?? throw new InvalidOperationException("no " + hazard);
        for (int i = 0; i < 4; i++) SceneObject.Spawn(template, new Vector3(4.5f + i, -1.5f, 0f), Quaternion.Identity);
    }

    [Theory]
    [InlineData("Spikes")]
    [InlineData("Acid")]
    public void Landing_on_a_row_of_hazards_costs_one_heart_and_sends_the_hero_back_to_its_checkpoint(string hazard)
    {
        PitOf(hazard);
        var flag = SceneObject.Create("checkpoint");
        flag.Transform.Position = new Vector3(-4f, 0f, 0f);
        var checkpoint = flag.AddComponent<Checkpoint>();
        var hero = _rig.Spawn(new Vector2(6f, 0.5f));
        hero.SetChekpoint(checkpoint);

        // The fall, the wait and the fade: about three seconds, all of it lying across the hazards.
        _rig.Seconds(4f);
        Assert.Equal(4, _rig.Health.CurrentHealth);
        Assert.Equal(-4f, _rig.Feet.X, 2);
        Assert.InRange(_rig.Feet.Y, -0.05f, 0.1f);
        Assert.True(_rig.Input.HaveControl, "control did not come back after the respawn");
        Assert.Equal("Idle", _rig.State);
    }

    [Fact]
    public void Without_control_the_hero_still_loses_no_more_than_a_heart_per_invulnerability_to_hazards_it_lies_on()
    {
        PitOf("Spikes");
        _rig.Spawn(new Vector2(6f, -1.99f));
        _rig.Input.ReleaseControl(true);
        // One and a quarter invulnerability periods on four spikes: two hits at most.
        _rig.Seconds(_rig.Health.invulnerabilityDuration * 1.25f);
        Assert.InRange(_rig.Health.CurrentHealth, 3, 4);
    }
}
