namespace Arcade.Engine.Content;

/// <summary>One scene of <c>build.json</c>: its name and its file, relative to the content folder.</summary>
public sealed record BuildListEntry(string Name, string File);
