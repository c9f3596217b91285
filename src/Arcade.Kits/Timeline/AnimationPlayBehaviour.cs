namespace Arcade.Kits.Timeline;

/// <summary>The record of an animation clip: the animation state the bound controller plays while the clip is the heaviest.</summary>
public sealed class AnimationPlayBehaviour : PlayableBehaviour
{
    /// <summary>The state to play.</summary>
    public string state = "";

    /// <summary>The controller's speed during the clip.</summary>
    public float speed = 1f;
}
