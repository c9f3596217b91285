using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer;

/// <summary>Where kit pieces reach the game's visual-effects controller, and the name hash both sides use. The
/// game's controller must key its effects with <see cref="StringToHash"/>, so a hash a kit piece computed once
/// finds the same effect.</summary>
public static class VisualEffects
{
    /// <summary>The effects controller, or null when the game has none (effects are then skipped).</summary>
    public static IVisualEffects? Service { get; set; }

    /// <summary>The stable 32-bit hash of an effect name.</summary>
    public static int StringToHash(string name) => AnimationHash.Of(name);
}
