using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.Pools;

/// <summary>Where kit pieces reach the game's visual-effects controller, and the name hash both sides use. The
/// game's controller must key its effects with <see cref="StringToHash"/>, so a hash a kit piece computed once
/// finds the same effect.</summary>
public static class VisualEffects
{
    private static IVisualEffects? s_Service;

    /// <summary>The effects controller, or null when the game has none (effects are then skipped): the one set here,
    /// else what <see cref="Provider"/> answers.</summary>
    public static IVisualEffects? Service
    {
        get => s_Service ?? Provider?.Invoke();
        set => s_Service = value;
    }

    /// <summary>Finds (or makes) the game's controller when no <see cref="Service"/> is set; the game installs it once,
    /// so kit pieces reach a controller that is made on first use.</summary>
    public static Func<IVisualEffects?>? Provider { get; set; }

    /// <summary>The stable 32-bit hash of an effect name.</summary>
    public static int StringToHash(string name) => AnimationHash.Of(name);
}
