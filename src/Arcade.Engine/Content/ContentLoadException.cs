namespace Arcade.Engine.Content;

/// <summary>Thrown when a template or scene asked for in code has errors; <see cref="Errors"/> lists them all.</summary>
public sealed class ContentLoadException : Exception
{
    /// <summary>Creates the exception for the errors of <paramref name="what"/>.</summary>
    public ContentLoadException(string what, IReadOnlyList<ContentError> errors)
        : base($"{what} has {errors.Count} error(s):" + Environment.NewLine + string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    /// <summary>Every error found.</summary>
    public IReadOnlyList<ContentError> Errors { get; }
}
