namespace Arcade.Engine;

/// <summary>One member of a JSON object in a content file.</summary>
public readonly record struct ContentProperty(string Name, int Line, ContentNode Value);
