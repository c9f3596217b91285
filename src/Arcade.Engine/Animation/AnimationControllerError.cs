namespace Arcade.Engine.Animation;

/// <summary>One problem in a controller file: where (file, line, the item in question) and what is wrong.</summary>
/// <param name="File">The file as given to the loader.</param>
/// <param name="Line">1-based line, or 0 for the file as a whole.</param>
/// <param name="Item">The item: "layer 'Base', state 'Run', transition to 'Jump'", or null.</param>
/// <param name="Message">What is wrong.</param>
public sealed record AnimationControllerError(string File, int Line, string? Item, string Message)
{
    /// <summary><c>file:line: item: message</c>.</summary>
    public override string ToString()
        => File + (Line > 0 ? ":" + Line : "") + ": " + (Item is null ? "" : Item + ": ") + Message;
}
