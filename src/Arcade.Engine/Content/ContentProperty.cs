namespace Arcade.Engine.Content;

/// <summary>One member of a JSON object in a content file.</summary>
internal readonly record struct ContentProperty(string Name, int Line, ContentNode Value);
