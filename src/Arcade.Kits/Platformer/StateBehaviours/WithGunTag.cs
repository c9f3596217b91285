using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.StateBehaviours;

/// <summary>The tag that marks the hero's states in which the gun stays raised.</summary>
public static class WithGunTag
{
    /// <summary>The tag's name.</summary>
    public const string Name = "WithGun";

    /// <summary>Its hash, taken once.</summary>
    public static readonly int Hash = AnimationHash.Of(Name);

    /// <summary>Lowers the gun unless the state the layer is going to carries the tag.</summary>
    internal static void LowerGunUnlessNextKeepsIt(IHeroStateOperations hero, AnimationController controller, int layer)
    {
        var next = controller.GetNextStateInfo(layer);
        if (!next.IsValid || next.tagHash != Hash) hero.ForceNotHoldingGun();
    }
}
