namespace Arcade.Engine.Animation;

/// <summary>The kind of argument an animation event passes to its operation.</summary>
public enum AnimationEventArgumentKind
{
    /// <summary>No argument: the operation takes none.</summary>
    None,
    /// <summary>A number: passed to an operation taking a float or an int (whole numbers only), else to one taking none.</summary>
    Number,
    /// <summary>A text.</summary>
    Text,
    /// <summary>A bool.</summary>
    Bool,
}
