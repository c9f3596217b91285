namespace Arcade.Engine.Animation;

/// <summary>Thrown when a controller file has errors; <see cref="Errors"/> lists every one found.</summary>
public sealed class AnimationControllerLoadException : Exception
{
    /// <summary>Creates the exception for the errors of <paramref name="file"/>.</summary>
    public AnimationControllerLoadException(string file, IReadOnlyList<AnimationControllerError> errors)
        : base($"{file} has {errors.Count} error(s):" + Environment.NewLine + string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    /// <summary>Every error found.</summary>
    public IReadOnlyList<AnimationControllerError> Errors { get; }
}
