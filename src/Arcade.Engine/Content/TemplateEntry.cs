namespace Arcade.Engine.Content;

/// <summary>One template file: its compiled form, its own errors, the templates it uses, and the detached object tree
/// built from it (made once, then spawned from).</summary>
internal sealed class TemplateEntry(string name, string file, string fullPath)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public string FullPath { get; } = fullPath;
    public bool Compiled;
    public bool Compiling;
    public ObjectPlan? Root;
    public List<ContentError> Errors = new();
    public HashSet<TemplateEntry> Uses = new();
    public HashSet<LevelEntry> Levels = new();
    public SceneObject? Built;
}
