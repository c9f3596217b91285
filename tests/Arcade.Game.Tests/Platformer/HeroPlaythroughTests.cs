using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Input;
using Arcade.Kits.Platformer.Combat;

namespace Arcade.Game.Tests.Platformer;

/// <summary>The shipped hero, driven by keys through its real animation controller on a small level: run, jump and
/// land, up onto a one-way platform, crouch and drop through it, push a crate, attack, get hurt, die and come back.</summary>
public class HeroPlaythroughTests : IDisposable
{
    private readonly HeroRig _rig = new();
    private readonly List<string> _visited = new();

    public void Dispose() => _rig.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _rig.Step();
            string s = _rig.State;
            if (_visited.Count == 0 || _visited[^1] != s) _visited.Add(s);
        }
    }

    private void Until(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Step();
        Assert.True(done(), $"{what}: never happened; at {_rig.Feet}, states {string.Join(" ", _visited)}");
    }

    [Fact]
    public void Runs_jumps_drops_through_pushes_attacks_gets_hurt_dies_and_respawns_at_its_start()
    {
        HeroRig.Floor(-12, 50);
        HeroRig.OneWay(new Vector2(6f, 2.5f), 3f);
        var crate = HeroRig.Crate(14f);
        var spikes = SceneObject.Create("spikes");
        spikes.Transform.Position = new Vector3(-8f, 0f, 0f);
        var dealer = spikes.AddComponent<DamageDealer>();
        dealer.offset = new Vector2(0f, 0.5f);
        dealer.size = new Vector2(1f, 1f);
        _rig.Spawn(new Vector2(0f, 0.01f));
        var feed = _rig.Feed;
        Step(5);

        // Run right and jump on the way.
        feed.KeyDown(KeyCode.D);
        Until(() => _rig.Feet.X > 2f, 60, "running");
        feed.KeyDown(KeyCode.Space);
        Step();
        feed.KeyUp(KeyCode.Space);
        Until(() => _rig.State is "Idle" or "Run", 80, "landing");
        // Stop under the platform and jump up through it onto its top.
        Until(() => _rig.Feet.X > 5.6f, 60, "reaching the platform");
        feed.KeyUp(KeyCode.D);
        Step(20);
        feed.KeyDown(KeyCode.Space);
        Step(12);
        feed.KeyUp(KeyCode.Space);
        Until(() => _rig.State == "Idle" && _rig.Feet.Y > 2.4f, 100, "standing on the platform");

        // Crouch, drop through, and stand up on the floor.
        feed.KeyDown(KeyCode.S);
        Until(() => _rig.State == "Crouch", 10, "crouching");
        feed.KeyDown(KeyCode.Space);
        Step();
        feed.KeyUp(KeyCode.Space);
        feed.KeyUp(KeyCode.S);
        Until(() => _rig.Feet.Y < 0.05f && _rig.State == "Idle", 100, "dropping to the floor");

        // Push the crate to the right, then attack.
        feed.KeyDown(KeyCode.D);
        Until(() => _rig.State == "Pushing", 120, "pushing");
        float crateStart = crate.Transform.Position.X;
        Step(40);
        Assert.True(crate.Transform.Position.X > crateStart + 1f, "the crate did not move");
        feed.KeyUp(KeyCode.D);
        Step(5);
        _rig.Tap(KeyCode.K);
        Until(() => _rig.State == "MeleeAttack", 5, "attacking");
        Until(() => _rig.State == "Idle", 40, "finishing the attack");

        // Walk left into the spikes: hurt, then, at one heart left, killed.
        feed.KeyDown(KeyCode.A);
        Until(() => _rig.State == "Hurt", 400, "getting hurt");
        feed.KeyUp(KeyCode.A);
        Assert.Equal(4, _rig.Health.CurrentHealth);
        Until(() => !_rig.Health.IsInvulnerable, 200, "the invulnerability ending");
        _rig.Health.SetHealth(1);
        feed.KeyDown(KeyCode.A);
        Until(() => _rig.State == "Dead", 200, "dying");
        feed.KeyUp(KeyCode.A);
        Until(() => _rig.State == "Idle" && _rig.Input.HaveControl, 400, "coming back");

        Assert.Equal(0f, _rig.Feet.X, 2);
        Assert.InRange(_rig.Feet.Y, -0.05f, 0.1f);
        Assert.Equal(5, _rig.Health.CurrentHealth);
        string path = string.Join(" ", _visited);
        foreach (var leg in new[] { "Run Jump", "Crouch Fall", "Pushing", "MeleeAttack Idle", "Hurt", "Dead DeadLanding Respawn Idle" })
            Assert.Contains(leg, path);
        Assert.True(path.IndexOf("Crouch Fall", StringComparison.Ordinal) < path.IndexOf("Pushing", StringComparison.Ordinal), path);
    }
}
