using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Content;

/// <summary>The scenes and templates of one content folder. Files are read and validated once, when first needed;
/// templates are kept as detached object trees to spawn from. Used on the main thread.</summary>
public sealed class ContentLibrary : ITemplateSource
{
    /// <summary>The build list file, relative to the content folder.</summary>
    public const string BuildFile = "build.json";

    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CompiledScene> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelEntry> _levels = new(StringComparer.Ordinal);
    private List<BuildListEntry>? _buildList;
    private readonly List<ContentError> _buildListErrors = new();

    /// <summary>A library over the folder <paramref name="directory"/>, naming assets through <paramref name="assets"/>
    /// (<see cref="AssetRegistry.Shared"/> when null).</summary>
    public ContentLibrary(string directory, AssetRegistry? assets = null)
    {
        Directory = Path.GetFullPath(directory);
        Assets = assets ?? AssetRegistry.Shared;
        string templates = Path.Combine(Directory, "templates");
        if (System.IO.Directory.Exists(templates))
        {
            var files = System.IO.Directory.GetFiles(templates, "*.json", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var full in files)
            {
                string rel = Relative(full);
                string name = Path.GetRelativePath(templates, full).Replace('\\', '/');
                name = name[..^".json".Length];
                _templates[name] = new TemplateEntry(name, rel, full);
            }
        }
    }

    /// <summary>The content folder.</summary>
    public string Directory { get; }

    /// <summary>Where asset names are looked up.</summary>
    public AssetRegistry Assets { get; }

    /// <summary>Every template's name: its path below <c>templates/</c> without ".json" ("Shooter/Asteroid1").</summary>
    public IReadOnlyCollection<string> TemplateNames => _templates.Keys;

    /// <summary>The scenes of <c>build.json</c>, in build order (the valid entries, when it has errors).</summary>
    public IReadOnlyList<BuildListEntry> BuildList
    {
        get
        {
            if (_buildList is null) ReadBuildList();
            return _buildList!;
        }
    }

    /// <summary>The errors of <c>build.json</c>.</summary>
    public IReadOnlyList<ContentError> BuildListErrors
    {
        get
        {
            if (_buildList is null) ReadBuildList();
            return _buildListErrors;
        }
    }

    /// <summary>Every scene file: those of <c>scenes/</c> and those the build list names, relative to the folder.</summary>
    public IReadOnlyList<string> SceneFiles
    {
        get
        {
            var files = new SortedSet<string>(StringComparer.Ordinal);
            string scenes = Path.Combine(Directory, "scenes");
            if (System.IO.Directory.Exists(scenes))
            {
                foreach (var f in System.IO.Directory.GetFiles(scenes, "*.json", SearchOption.TopDirectoryOnly)) files.Add(Relative(f));
            }
            foreach (var e in BuildList)
            {
                if (File.Exists(Path.Combine(Directory, e.File))) files.Add(e.File);
            }
            return files.ToList();
        }
    }

    private readonly Dictionary<(Texture, float, Vector2), Sprite> _imageSprites = new();
    private readonly Dictionary<(Texture, int, int, float, Vector2, string), SpriteSheet> _imageSheets = new();

    /// <summary>The texture of PNG file <paramref name="file"/> (relative to the folder), decoded once; null with
    /// <paramref name="problem"/> when it is outside the folder, missing or not a picture.</summary>
    internal Texture? Image(string file, out string? problem)
    {
        problem = null;
        if (!Inside(file)) { problem = $"image '{file}' is outside the content folder"; return null; }
        var texture = ImageFiles.TryLoad(Path.Combine(Directory, file), out string? error);
        if (texture is null) problem = $"image '{file}': {error}";
        return texture;
    }

    /// <summary>The whole picture as a sprite, one per texture, scale and pivot (so two fields naming it share it).</summary>
    internal Sprite SpriteOf(Texture texture, float pixelsPerUnit, Vector2 pivot)
    {
        var key = (texture, pixelsPerUnit, pivot);
        if (!_imageSprites.TryGetValue(key, out var sprite))
            _imageSprites[key] = sprite = new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit, texture.Name);
        return sprite;
    }

    /// <summary>The picture cut into a grid of frames, made once per texture and cut.</summary>
    internal SpriteSheet SheetOf(Texture texture, int cellWidth, int cellHeight, float pixelsPerUnit, Vector2 pivot, IReadOnlyList<string>? names)
    {
        var key = (texture, cellWidth, cellHeight, pixelsPerUnit, pivot, names is null ? "" : string.Join('\u0001', names));
        if (!_imageSheets.TryGetValue(key, out var sheet))
        {
            sheet = new SpriteSheet(texture, pixelsPerUnit, texture.Name);
            sheet.SliceGrid(cellWidth, cellHeight, pivot, names: names);
            _imageSheets[key] = sheet;
        }
        return sheet;
    }

    /// <summary>Every level file under <c>levels/</c>, relative to the folder ("levels/Level1.tmj").</summary>
    public IReadOnlyList<string> LevelFiles
    {
        get
        {
            string levels = Path.Combine(Directory, "levels");
            if (!System.IO.Directory.Exists(levels)) return Array.Empty<string>();
            var files = System.IO.Directory.GetFiles(levels, "*.tmj", SearchOption.AllDirectories);
            var list = new List<string>(files.Length);
            foreach (var f in files) list.Add(Relative(f));
            list.Sort(StringComparer.Ordinal);
            return list;
        }
    }

    /// <summary>Builds level file <paramref name="file"/> ("levels/Level1.tmj") as a detached object "Level" holding a
    /// <see cref="Levels.Level"/> and one child per layer, ready to add to a world.</summary>
    /// <exception cref="ContentLoadException">The level or a template it places has errors; nothing is built.</exception>
    public SceneObject BuildLevel(string file)
    {
        var errors = LevelErrors(file);
        if (errors.Count > 0) throw new ContentLoadException($"Level '{file}'", errors);
        var entry = CompileLevel(file, out _)!;
        var root = new SceneObject("Level");
        var level = new Levels.Level { file = entry.File };
        root.AddComponent(level);
        TreeBuilder.BuildLevel(entry, root, this);
        return root;
    }

    /// <summary>Every error that keeps level file <paramref name="file"/> from loading: its own and those of the templates it places.</summary>
    public IReadOnlyList<ContentError> LevelErrors(string file)
    {
        var entry = CompileLevel(file, out string? problem);
        if (entry is null) return new[] { new ContentError(file.Replace('\\', '/'), 0, null, null, null, problem!) };
        return AllErrors(entry.Errors, entry.Uses, null);
    }

    /// <summary>The compiled level file <paramref name="file"/> (relative to the folder), compiling it on first use;
    /// null with <paramref name="problem"/> when the name does not lead to a level file inside the folder.</summary>
    internal LevelEntry? CompileLevel(string file, out string? problem)
    {
        problem = null;
        file = file.Replace('\\', '/');
        if (_levels.TryGetValue(file, out var entry)) return entry;
        // The name comes from a content file: it must stay inside the content folder.
        string full = Path.GetFullPath(Path.Combine(Directory, file));
        if (!Inside(file))
        {
            problem = $"level file '{file}' is outside the content folder (name it from there: \"levels/Name.tmj\")";
            return null;
        }
        if (!file.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase))
        {
            problem = $"'{file}' is not a level file (levels are maps saved as .tmj)";
            return null;
        }
        if (!File.Exists(full))
        {
            problem = $"no level file '{file}'";
            return null;
        }
        entry = new LevelEntry(file);
        _levels[file] = entry;
        // The reader orders its own errors: causes first, then by line.
        new Levels.LevelCompiler(this, entry, full).Compile();
        return entry;
    }

    /// <summary>Reads level file <paramref name="file"/> again (it changed on disk); the new reading replaces the kept
    /// one only when it has no errors, so a failed save leaves the level as it was.</summary>
    internal LevelEntry? RecompileLevel(string file, out LevelEntry? kept, out IReadOnlyList<ContentError> errors)
    {
        file = file.Replace('\\', '/');
        _levels.TryGetValue(file, out kept);
        _levels.Remove(file);
        errors = LevelErrors(file);
        if (errors.Count == 0) return _levels[file];
        if (kept is null) _levels.Remove(file);
        else _levels[file] = kept;
        return null;
    }

    /// <summary>The stored template <paramref name="name"/>: a detached object tree (it never runs) to spawn copies of.
    /// Throws <see cref="ContentLoadException"/> with every error when it or a template it uses has errors.</summary>
    public SceneObject Template(string name)
    {
        var entry = CompileTemplate(name)
            ?? throw new ContentLoadException($"Template '{name}'", new[] { new ContentError("templates/" + name + ".json", 0, null, null, null, $"unknown template '{name}'") });
        var errors = AllErrors(entry.Errors, entry.Uses, entry.Levels);
        if (errors.Count > 0) throw new ContentLoadException($"Template '{name}'", errors);
        return Built(entry);
    }

    /// <summary>The errors of one file of the folder ("build.json", "scenes/Menu.json", "templates/Shooter/Ship.json"),
    /// not counting those of the templates it uses.</summary>
    public IReadOnlyList<ContentError> CheckFile(string file)
    {
        file = file.Replace('\\', '/');
        if (file == BuildFile) return BuildListErrors;
        if (file.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase))
        {
            var level = CompileLevel(file, out string? problem);
            return level is null ? new[] { new ContentError(file, 0, null, null, null, problem!) } : level.Errors;
        }
        const string prefix = "templates/";
        if (file.StartsWith(prefix, StringComparison.Ordinal) && file.EndsWith(".json", StringComparison.Ordinal))
        {
            var entry = CompileTemplate(file[prefix.Length..^".json".Length]);
            if (entry is not null) return entry.Errors;
        }
        return CompileScene(file).Errors;
    }

    /// <summary>Every error that keeps the scene file from loading: its own and those of the templates it uses.</summary>
    public IReadOnlyList<ContentError> SceneErrors(string file)
    {
        var scene = CompileScene(file.Replace('\\', '/'));
        return AllErrors(scene.Errors, scene.Uses, scene.Levels);
    }

    /// <summary>Creates the objects of a scene file in the world's active scene: every object first, then they are added
    /// root by root, in file order (during a scene load their set-up runs once the load is complete). When the file or a
    /// template it uses has errors, each is logged and nothing is created.</summary>
    /// <returns>True when the objects were created.</returns>
    public bool LoadScene(World world, string file)
    {
        file = file.Replace('\\', '/');
        var scene = CompileScene(file);
        var errors = AllErrors(scene.Errors, scene.Uses, scene.Levels);
        if (errors.Count > 0)
        {
            foreach (var e in errors) world.LogBook.Write(LogLevel.Error, e.ToString());
            world.LogBook.Write(LogLevel.Error, $"Scene file '{file}' was not loaded: {errors.Count} error(s).");
            return false;
        }
        var ctx = new BuildContext(this);
        var roots = new SceneObject[scene.Roots.Count];
        for (int i = 0; i < roots.Length; i++) roots[i] = TreeBuilder.BuildObject(scene.Roots[i], null, ctx, null);
        for (int i = 0; i < roots.Length; i++) TreeBuilder.ApplyFields(scene.Roots[i], ctx);
        for (int i = 0; i < roots.Length; i++) world.AddObject(roots[i]);
        return true;
    }

    /// <summary>Like <see cref="LoadScene"/>, for a build list entry: a file with errors throws (after they are
    /// logged), so the scene manager reports the scene as failed.</summary>
    public void LoadSceneOrThrow(World world, string file)
    {
        if (!LoadScene(world, file)) throw new ContentLoadException($"Scene file '{file}'", SceneErrors(file));
    }

    /// <summary>Gives the world the build list of this folder: each scene loads its file. Errors of <c>build.json</c> are logged.</summary>
    public void RegisterWith(World world)
    {
        foreach (var e in BuildListErrors) world.LogBook.Write(LogLevel.Error, e.ToString());
        var entries = new List<SceneEntry>();
        foreach (var e in BuildList)
        {
            string file = e.File;
            entries.Add(new SceneEntry(e.Name, (w, _) => LoadSceneOrThrow(w, file)));
        }
        world.Scenes.SetBuildList(entries);
        world.TemplateSource = this;
    }

    /// <inheritdoc/>
    public SceneObject? FindTemplate(string name, out string? error)
    {
        try
        {
            error = null;
            return Template(name);
        }
        catch (ContentLoadException ex)
        {
            error = ex.Errors.Count > 0 ? ex.Errors[0].ToString() : ex.Message;
            return null;
        }
    }

    /// <summary>The content folder of the program: the nearest <c>content/</c> holding a <c>build.json</c>, looking from
    /// <paramref name="start"/> (the program's folder when null) up to the root; null when there is none.</summary>
    public static string? FindContentDirectory(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildFile))) return candidate;
        }
        return null;
    }

    // ------------------------------------------------------------------------------------------------

    /// <summary>Deepest objects may nest, counting the objects of templates placed inside each other: deeper content is
    /// an error rather than a stack overflow.</summary>
    public const int MaxNestingDepth = 64;

    // How many template files are being read inside each other right now.
    internal int TemplateDepth { get; private set; }

    internal TemplateEntry? CompileTemplate(string name)
    {
        if (!_templates.TryGetValue(name, out var entry)) return null;
        if (entry.Compiled || entry.Compiling) return entry;
        entry.Compiling = true;
        TemplateDepth++;
        try
        {
            var node = Read(entry.FullPath, entry.File, entry.Errors);
            if (node is not null)
            {
                var compiler = new FileCompiler(this, entry.File, entry.Errors);
                compiler.CompileTemplate(node, root => entry.Root = root);
                entry.Uses = compiler.Uses;
                entry.Levels = compiler.Levels;
                SortByLine(entry.Errors);
            }
        }
        finally
        {
            TemplateDepth--;
            entry.Compiling = false;
            entry.Compiled = true;
        }
        return entry;
    }

    /// <summary>The built tree of a validated template, building it on first use.</summary>
    internal SceneObject Built(TemplateEntry entry)
    {
        if (entry.Built is not null) return entry.Built;
        var ctx = new BuildContext(this);
        try
        {
            TreeBuilder.BuildObject(entry.Root!, null, ctx, entry);
            TreeBuilder.ApplyFields(entry.Root!, ctx);
        }
        catch
        {
            entry.Built = null;
            throw;
        }
        return entry.Built!;
    }

    private CompiledScene CompileScene(string file)
    {
        if (_scenes.TryGetValue(file, out var scene)) return scene;
        scene = new CompiledScene();
        _scenes[file] = scene;
        var node = Read(Path.Combine(Directory, file), file, scene.Errors);
        if (node is not null)
        {
            var compiler = new FileCompiler(this, file, scene.Errors);
            scene.Roots = compiler.CompileScene(node);
            scene.Uses = compiler.Uses;
            scene.Levels = compiler.Levels;
            SortByLine(scene.Errors);
        }
        return scene;
    }

    private static ContentNode? Read(string fullPath, string file, List<ContentError> errors)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, 0, null, null, null, ex is FileNotFoundException or DirectoryNotFoundException ? "no such file" : "cannot be read: " + ex.Message));
            return null;
        }
        var node = ContentParser.Parse(bytes, out string? error, out int line);
        if (node is null) errors.Add(new ContentError(file, line, null, null, null, error!));
        return node;
    }

    private void ReadBuildList()
    {
        _buildList = new List<BuildListEntry>();
        var node = Read(Path.Combine(Directory, BuildFile), BuildFile, _buildListErrors);
        if (node is null) return;
        void Error(int line, string? field, string message) => _buildListErrors.Add(new ContentError(BuildFile, line, null, null, field, message));
        if (node.Kind != NodeKind.Object) { Error(node.Line, null, $"build.json holds {{\"scenes\": [...]}}, got {node.Describe()}"); return; }
        foreach (var p in node.Properties)
        {
            if (p.Name != "scenes") { Error(p.Line, p.Name, "unknown key (build.json holds \"scenes\")"); continue; }
            if (p.Value.Kind != NodeKind.Array) { Error(p.Value.Line, "scenes", $"expected an array of scenes, got {p.Value.Describe()}"); continue; }
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < p.Value.Items.Count; i++)
            {
                var item = p.Value.Items[i];
                string field = $"scenes[{i}]";
                if (item.Kind != NodeKind.Object) { Error(item.Line, field, $"expected {{\"name\": ..., \"file\": ...}}, got {item.Describe()}"); continue; }
                bool ok = true;
                foreach (var k in item.Properties)
                {
                    if (k.Name is "name" or "file") continue;
                    Error(k.Line, $"{field}.{k.Name}", "unknown key (a scene takes \"name\" and \"file\")");
                    ok = false;
                }
                var name = item.Get("name");
                var file = item.Get("file");
                if (name is not { Kind: NodeKind.String } || name.Text.Length == 0) { Error(name?.Line ?? item.Line, field + ".name", name is null ? "a scene needs a name" : $"expected a text, got {name.Describe()}"); ok = false; }
                else if (!names.Add(name.Text)) { Error(name.Line, field + ".name", $"scene '{name.Text}' is listed twice"); ok = false; }
                if (file is not { Kind: NodeKind.String } || file.Text.Length == 0) { Error(file?.Line ?? item.Line, field + ".file", file is null ? "a scene needs a file" : $"expected a text, got {file.Describe()}"); ok = false; }
                else if (!Inside(file.Text)) { Error(file.Line, field + ".file", $"'{file.Text}' is outside the content folder (scene files are named from it, like \"scenes/Title.json\")"); ok = false; }
                else if (!File.Exists(Path.Combine(Directory, file.Text))) { Error(file.Line, field + ".file", $"no scene file '{file.Text}'"); ok = false; }
                if (ok) _buildList.Add(new BuildListEntry(name!.Text, file!.Text.Replace('\\', '/')));
            }
        }
    }

    // A content path names a file below the folder: no root, no drive, no climbing out with "..".
    private bool Inside(string file)
    {
        if (Path.IsPathRooted(file) || file.Contains(':')) return false;
        string root = Directory.EndsWith(Path.DirectorySeparatorChar) ? Directory : Directory + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(Directory, file.Replace('\\', '/')));
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    private static List<ContentError> AllErrors(List<ContentError> own, HashSet<TemplateEntry> uses, HashSet<LevelEntry>? levels)
    {
        var all = new List<ContentError>(own);
        var seen = new HashSet<TemplateEntry>(ReferenceEqualityComparer.Instance);
        var seenLevels = new HashSet<LevelEntry>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<TemplateEntry>(uses);
        void AddLevels(HashSet<LevelEntry>? ls)
        {
            if (ls is null) return;
            foreach (var l in ls)
            {
                if (!seenLevels.Add(l)) continue;
                all.AddRange(l.Errors);
                foreach (var u in l.Uses) queue.Enqueue(u);
            }
        }
        AddLevels(levels);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (!seen.Add(t)) continue;
            all.AddRange(t.Errors);
            foreach (var u in t.Uses) queue.Enqueue(u);
            AddLevels(t.Levels);
        }
        return all;
    }

    // Pass two finds some errors after later lines of pass one; a file's errors read best top to bottom.
    private static void SortByLine(List<ContentError> errors)
    {
        var sorted = errors.OrderBy(e => e.Line).ToList();
        errors.Clear();
        errors.AddRange(sorted);
    }

    private string Relative(string fullPath) => Path.GetRelativePath(Directory, fullPath).Replace('\\', '/');

    private sealed class CompiledScene
    {
        public List<ObjectPlan> Roots = new();
        public readonly List<ContentError> Errors = new();
        public HashSet<TemplateEntry> Uses = new();
        public HashSet<LevelEntry> Levels = new();
    }
}
