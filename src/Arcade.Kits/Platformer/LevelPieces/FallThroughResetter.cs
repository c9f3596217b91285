using System.Collections;
using Arcade.Engine;
using Arcade.Engine.Physics2D;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>Added to a one-way platform's object when a character drops through it: <see cref="StartFall"/> lets
/// bodies pass down through the platform for <see cref="fallDuration"/> seconds of game time, after which the
/// platform holds from above again and the resetter removes itself. Several resetters on one platform each keep it
/// passable for their own time.</summary>
public class FallThroughResetter : Component
{
    /// <summary>How long the platform stays passable.</summary>
    public float fallDuration = 0.5f;

    /// <summary>The platform being let through, while it is.</summary>
    public OneWayPlatform2D? Platform { get; private set; }

    /// <summary>Lets bodies drop through <paramref name="effector"/> for <see cref="fallDuration"/>.</summary>
    public void StartFall(OneWayPlatform2D effector)
    {
        if (!effector.Exists()) return;
        Platform = effector;
        effector.LetThrough(fallDuration);
        StartRoutine(ResetAfterFall());
    }

    private IEnumerator ResetAfterFall()
    {
        yield return new WaitSeconds(fallDuration);
        Platform = null;
        SceneObject.Destroy(this);
    }
}
