namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>What starts a <see cref="TransitionPoint"/>.</summary>
public enum TransitionWhen
{
    /// <summary>The transitioning object entering its trigger volume.</summary>
    OnTriggerEnter,

    /// <summary>Only a call of <see cref="TransitionPoint.Transition"/> (an interaction trigger, a button).</summary>
    ExternalCall,
}
