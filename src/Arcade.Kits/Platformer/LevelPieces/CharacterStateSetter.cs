using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;

namespace Arcade.Kits.Platformer.LevelPieces;

/// <summary>Puts a character into a set state when <see cref="SetCharacterState"/> runs (bound to a trigger, a button
/// or a timeline): its move vector, its facing, an animation state to jump to and a parameter to set, each only when
/// its flag is on. Cut-scenes and scripted moments use it.</summary>
public class CharacterStateSetter : Component
{
    /// <summary>The character (a component implementing <see cref="ICharacterStateTarget"/>, usually the hero).</summary>
    public Component? character;

    /// <summary>Whether the move vector is set.</summary>
    public bool setMoveVector;

    /// <summary>The move vector to set.</summary>
    public Vector2 moveVector;

    /// <summary>Whether the facing is set.</summary>
    public bool setFacing;

    /// <summary>Whether the character then faces left.</summary>
    public bool faceLeft;

    /// <summary>The character's animation controller, for the state and parameter below.</summary>
    public AnimationController? animationController;

    /// <summary>Whether the controller jumps to <see cref="animationStateName"/>.</summary>
    public bool setState;

    /// <summary>The state to jump to, on layer 0.</summary>
    public string animationStateName = "";

    /// <summary>Whether <see cref="parameterName"/> is set.</summary>
    public bool setParameter;

    /// <summary>The parameter to set.</summary>
    public string parameterName = "";

    /// <summary>True when the parameter is a trigger (set when the value is true, reset otherwise), false for a bool.</summary>
    public bool parameterIsTrigger;

    /// <summary>The bool value (for a trigger: set it or not).</summary>
    public bool parameterValue;

    /// <summary>Applies every part whose flag is on. A character that is missing or cannot take a state is skipped.</summary>
    public void SetCharacterState()
    {
        if (character.Exists() && character is ICharacterStateTarget target)
        {
            if (setMoveVector) target.SetMoveVector(moveVector);
            if (setFacing) target.UpdateFacing(faceLeft);
        }
        if (!animationController.Exists()) return;
        if (setState && animationStateName.Length > 0) animationController.Play(animationStateName, 0, 0f);
        if (setParameter && parameterName.Length > 0)
        {
            int hash = AnimationHash.Of(parameterName);
            if (parameterIsTrigger)
            {
                if (parameterValue) animationController.SetTrigger(hash);
                else animationController.ResetTrigger(hash);
            }
            else animationController.SetBool(hash, parameterValue);
        }
    }
}
