using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Kits.Platformer.Cameras;

/// <summary>Lets game code shake the camera without knowing it: <see cref="Shake"/> reaches every enabled shaker
/// of the running scene, and each one shakes its camera rig. A scene without a shaker does not shake.</summary>
public sealed class CameraShaker : Component
{
    private static readonly List<CameraShaker> Active = new();

    /// <summary>The rig to shake; the one on this object when not set.</summary>
    public CameraRig? cameraRig;

    /// <summary>Number of enabled shakers in the running scene.</summary>
    public static int Count
    {
        get
        {
            Prune();
            return Active.Count;
        }
    }

    /// <summary>Shakes every enabled shaker's camera by <paramref name="amount"/> units for <paramref name="time"/>
    /// seconds; nothing happens without a shaker.</summary>
    public static void Shake(float amount, float time)
    {
        Prune();
        for (int i = 0; i < Active.Count; i++) Active[i].ShakeCamera(amount, time);
    }

    /// <summary>Shakes this shaker's camera rig.</summary>
    public void ShakeCamera(float amount, float time) => (cameraRig ??= GetComponent<CameraRig>())?.Shake(amount, time);

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => Active.Remove(this);

    // Shakers of a world that was thrown away without disabling them do not count.
    private static void Prune()
    {
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            var s = Active[i];
            if (!s.IsAlive || s.SceneObject.World != World.Current) Active.RemoveAt(i);
        }
    }
}
