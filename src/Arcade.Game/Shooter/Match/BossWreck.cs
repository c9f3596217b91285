using Arcade.Engine;

namespace Arcade.Game.Shooter.Match;

/// <summary>Sits on a boss template: once the match registers this boss's kill, the boss goes up in a big explosion and
/// leaves the field. The kill may be completed by a contact on another object (a hazard or a missile hit during the
/// fight); without this the dead boss would stay on the field, still firing, and while any boss object exists no
/// contact scores again.</summary>
public class BossWreck : Component
{
    /// <summary>Which boss this is: 1, 2 or 3.</summary>
    public int boss = 1;

    /// <summary>The blast spawned where the boss dies.</summary>
    public SceneObject? explosion;

    private Done_GameController? _controller;

    protected override void OnStart() => _controller = Find.WithTag("GameController")?.GetComponent<Done_GameController>();

    protected override void OnUpdate()
    {
        if (_controller is null || SceneObject.IsDestroyRequested) return;
        bool dead = boss switch
        {
            1 => _controller.bossIsDead1,
            2 => _controller.bossIsDead2,
            _ => _controller.bossIsDead3,
        };
        if (!dead) return;
        if (explosion is not null) SceneObject.SpawnReusable(explosion, Transform.Position, Transform.Rotation);
        SceneObject.Destroy(SceneObject);
    }
}
