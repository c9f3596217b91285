using Arcade.Engine.Animation;

namespace Arcade.Engine.Content;

/// <summary>The content check of the program's <c>--check [DIR]</c>: validates every file of a content folder.</summary>
public static class ContentCheck
{
    /// <summary>Checks <c>build.json</c>, every scene file, every template, every level map and every animation controller file of <paramref name="contentDirectory"/>,
    /// writes each error on its own line and then <c>checked N files, M errors</c>.</summary>
    /// <param name="contentDirectory">The content folder.</param>
    /// <param name="output">Where the errors and the summary line go.</param>
    /// <param name="assets">The assets files may name (default the shared registry).</param>
    /// <param name="more">Checks of further file kinds (the kits' timelines).</param>
    /// <returns>The exit code: 0 when there are no errors, 1 otherwise.</returns>
    public static int Run(string contentDirectory, TextWriter output, AssetRegistry? assets = null, IReadOnlyList<IContentFolderCheck>? more = null)
    {
        if (!Directory.Exists(contentDirectory))
        {
            output.WriteLine($"{contentDirectory}: no such content folder");
            output.WriteLine("checked 0 files, 1 errors");
            return 1;
        }
        var library = new ContentLibrary(contentDirectory, assets);
        int files = 0, errors = 0;
        void Check(string file)
        {
            files++;
            foreach (var e in library.CheckFile(file))
            {
                output.WriteLine(e.ToString());
                errors++;
            }
        }
        Check(ContentLibrary.BuildFile);
        foreach (var scene in library.SceneFiles) Check(scene);
        var templates = library.TemplateNames.ToList();
        templates.Sort(StringComparer.Ordinal);
        foreach (var name in templates) Check("templates/" + name + ".json");
        foreach (var level in library.LevelFiles) Check(level);
        string animations = Path.Combine(contentDirectory, "animations");
        if (Directory.Exists(animations))
        {
            var controllers = Directory.GetFiles(animations, "*.json");
            Array.Sort(controllers, StringComparer.Ordinal);
            foreach (var full in controllers)
            {
                files++;
                var problems = new List<AnimationControllerError>();
                string file = "animations/" + Path.GetFileName(full);
                try { AnimationControllerLoader.TryParse(File.ReadAllBytes(full), file, Path.GetFileNameWithoutExtension(full), problems); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problems.Add(new AnimationControllerError(file, 0, null, "cannot be read: " + ex.Message)); }
                foreach (var e in problems)
                {
                    output.WriteLine(e.ToString());
                    errors++;
                }
            }
        }
        if (more is not null)
        {
            foreach (var check in more)
            {
                var found = new List<ContentError>();
                files += check.Check(contentDirectory, found);
                foreach (var e in found) output.WriteLine(e.ToString());
                errors += found.Count;
            }
        }
        output.WriteLine($"checked {files} files, {errors} errors");
        return errors == 0 ? 0 : 1;
    }
}
