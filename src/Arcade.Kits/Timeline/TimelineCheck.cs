/*
 * Works in two passes, because targets are paths that only mean something inside a particular
 * scene. The first pass parses the timeline files into a table keyed by file name without
 * extension, keeping for each the asset and the scene references found in it. The second pass
 * turns each scene file into a SceneOutline, a flat map of object paths to component type names,
 * and checks each director's timeline against it. Nothing is spawned or bound; the answers come
 * from the JSON alone. Problems are appended to the caller's error list.
 */
using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Kits.Timeline;

/// <summary>The content check of timelines: reads every <c>timelines/*.json</c>, then looks in every scene for
/// directors and checks that the timeline they name exists and that each of its tracks and scene references finds
/// its object in that scene, with the component the track drives.</summary>
public sealed class TimelineCheck : IContentFolderCheck
{
    /// <summary>
    /// Returns the number of timeline files found, counting those that failed to read or parse;
    /// scene files are not counted. A missing timelines folder does not end the check, so a
    /// director naming a timeline is still reported.
    /// </summary>
    public int Check(string contentDirectory, List<ContentError> errors)
    {
        int files = 0;
        var timelines = new Dictionary<string, (TimelineAsset? Asset, List<TimelineReference> References)>(StringComparer.Ordinal);
        string folder = Path.Combine(contentDirectory, "timelines");
        if (Directory.Exists(folder))
        {
            var all = Directory.GetFiles(folder, "*.json");
            // Directory.GetFiles promises no order, so sorting keeps the errors in the same order
            // on every machine.
            Array.Sort(all, StringComparer.Ordinal);
            foreach (var full in all)
            {
                files++;
                string name = Path.GetFileNameWithoutExtension(full);
                string file = "timelines/" + Path.GetFileName(full);
                var refs = new List<TimelineReference>();
                TimelineAsset? asset = null;
                try { asset = TimelineReader.TryParse(File.ReadAllBytes(full), file, name, errors, refs); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { errors.Add(new ContentError(file, 0, null, null, null, "cannot be read: " + ex.Message)); }
                // Stored even when the asset is null, so a director naming a broken timeline is
                // not also told that it does not exist.
                timelines[name] = (asset, refs);
            }
        }
        string scenes = Path.Combine(contentDirectory, "scenes");
        if (!Directory.Exists(scenes)) return files;
        var sceneFiles = Directory.GetFiles(scenes, "*.json");
        Array.Sort(sceneFiles, StringComparer.Ordinal);
        foreach (var full in sceneFiles)
        {
            // The scene's own check reports files that are not valid JSON.
            ContentNode? root;
            try { root = ContentParser.Parse(File.ReadAllBytes(full), out _, out _); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
            if (root is null) continue;
            var scene = new SceneOutline();
            if (root.Kind == NodeKind.Object && root.Get("objects") is { Kind: NodeKind.Array } objects)
                foreach (var o in objects.Items) scene.Add(o, "");
            string file = "scenes/" + Path.GetFileName(full);
            // Targets are checked anew for each director, since one timeline may fit one scene and
            // not another.
            foreach (var (path, timeline) in scene.Directors)
            {
                if (!timelines.TryGetValue(timeline, out var t))
                {
                    errors.Add(new ContentError(file, 0, path, nameof(TimelineDirector), "timeline", $"no timeline named '{timeline}' (timelines/{timeline}.json)"));
                    continue;
                }
                if (t.Asset is null) continue; // its own errors are listed already
                for (int i = 0; i < t.Asset.tracks.Length; i++)
                {
                    var track = t.Asset.tracks[i];
                    // A track without a target has no path to look up.
                    if (track.target.Length == 0) continue;
                    TrackKinds.TryGet(track.kind, out var kind);
                    if (scene.Problem(track.target, kind.Component) is { } problem)
                        errors.Add(new ContentError(file, 0, path, nameof(TimelineDirector), "timeline",
                            $"timeline '{timeline}', tracks[{i}] ({track.kind}): target {problem}"));
                }
                foreach (var r in t.References)
                {
                    // Every object is a SceneObject and has a Transform, and neither is looked up
                    // as a component, so for these fields only the path must exist.
                    // RecordJson.ReferenceValue makes the same distinction.
                    var needs = r.Field.FieldType == typeof(Arcade.Engine.SceneObject) || r.Field.FieldType == typeof(Arcade.Engine.Transform) ? null : r.Field.FieldType;
                    if (scene.Problem(r.Path, needs) is { } problem)
                        errors.Add(new ContentError(file, 0, path, nameof(TimelineDirector), "timeline", $"timeline '{timeline}', {r.Where}: {problem}"));
                }
            }
        }
        return files;
    }

    /// <summary>The object paths of a scene file, the component types each carries, and its directors.</summary>
    private sealed class SceneOutline
    {
        private readonly Dictionary<string, List<string>> _objects = new(StringComparer.Ordinal);
        private readonly List<string> _instances = new(); // template copies: what lies inside them is not in this file
        public readonly List<(string Path, string Timeline)> Directors = new();

        public void Add(ContentNode o, string parent)
        {
            if (o.Kind != NodeKind.Object) return;
            string? name = o.Get("name") is { Kind: NodeKind.String } n ? n.Text : null;
            var template = o.Get("template");
            bool instance = template is { Kind: NodeKind.String };
            // An unnamed template copy takes the last segment of its template path: "props/Crate"
            // gives "Crate". An explicit name wins.
            if (name is null && instance) name = template!.Text.Split('/')[^1];
            name ??= "Object";
            string path = parent.Length == 0 ? name : parent + "/" + name;
            var types = new List<string>();
            // The list is registered empty and filled below. When two objects have the same path,
            // the later one's list replaces the earlier one's.
            _objects[path] = types;
            if (instance) _instances.Add(path);
            if (o.Get("components") is { Kind: NodeKind.Array } components)
                foreach (var c in components.Items)
                {
                    if (c.Kind != NodeKind.Object || c.Get("type") is not { Kind: NodeKind.String } type) continue;
                    string t = type.Text;
                    types.Add(t);
                    // A type may be written by short or full name. A director without a text
                    // "timeline" value is not recorded, so nothing is checked for it.
                    if ((t == nameof(TimelineDirector) || t == typeof(TimelineDirector).FullName)
                        && c.Get("timeline") is { Kind: NodeKind.String } tl)
                        Directors.Add((path, tl.Text));
                }
            // The path grows with each level: "Gun" under "Ship" becomes "Ship/Gun".
            if (o.Get("children") is { Kind: NodeKind.Array } children)
                foreach (var child in children.Items) Add(child, path);
        }

        /// <summary>Why <paramref name="path"/> is not an object with <paramref name="component"/>, or null when it is (or may be, inside a template copy).</summary>
        public string? Problem(string path, Type? component)
        {
            if (!_objects.TryGetValue(path, out var types))
            {
                // The added slash keeps a copy named "Ship" from excusing "Ship2/Gun"; only paths
                // below the copy pass unchecked.
                foreach (var i in _instances) if (path.StartsWith(i + "/", StringComparison.Ordinal)) return null;
                return $"object '{path}' not found in the scene";
            }
            // A template copy may get the component from its template, so its listed types cannot
            // prove that one is absent.
            if (component is null || _instances.Contains(path)) return null;
            foreach (var t in types) if (t == component.Name || t == component.FullName) return null;
            return $"object '{path}' has no {component.Name}";
        }
    }
}
