/*
 * Turns controller JSON into an AnimationControllerDefinition, or into a list of errors and no
 * definition. Load and Parse throw on errors and TryLoad and TryParse collect them, but they share
 * one path: TryParse builds a node tree with ContentParser and hands it to a Reader that walks it.
 * The Reader does not stop at a mistake: it records the error in the caller's list, puts a
 * fallback in place and goes on. Whether the result may be used is decided at the end, by whether
 * the list grew. The order of reading matters, because states look up clips, conditions look up
 * parameters and transitions look up states.
 */
using System.Text;

namespace Arcade.Engine.Animation;

/// <summary>Reads controller files (<c>content/animations/*.json</c>; comments and trailing commas allowed) into
/// <see cref="AnimationControllerDefinition"/>s. Everything is checked before a definition is made, and every error is
/// collected with its file, line and item; the format is described in <c>content/animations/README.md</c>.</summary>
public static class AnimationControllerLoader
{
    /// <summary>Reads the file at <paramref name="path"/>; throws <see cref="AnimationControllerLoadException"/> listing every error.</summary>
    public static AnimationControllerDefinition Load(string path)
    {
        var errors = new List<AnimationControllerError>();
        var def = TryLoad(path, errors);
        // TryLoad answers null only after adding at least one error, so the exception has
        // something to list.
        if (def is null) throw new AnimationControllerLoadException(path, errors);
        return def;
    }

    /// <summary>Reads the file at <paramref name="path"/>, or adds its errors to <paramref name="errors"/> and answers null.</summary>
    public static AnimationControllerDefinition? TryLoad(string path, List<AnimationControllerError> errors)
    {
        byte[] bytes;
        // Only failures of reading become entries in the list. Other exceptions, such as the
        // ArgumentException for an empty path, pass through to the caller.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add(new AnimationControllerError(path, 0, null, "cannot be read: " + ex.Message));
            return null;
        }
        // The file name is only the fallback: "animations/hero.json" gives "hero" unless the root
        // object has a "name" of its own.
        return TryParse(bytes, path, Path.GetFileNameWithoutExtension(path), errors);
    }

    /// <summary>Reads controller text; throws <see cref="AnimationControllerLoadException"/> listing every error.</summary>
    public static AnimationControllerDefinition Parse(string json, string file, string? name = null)
    {
        var errors = new List<AnimationControllerError>();
        // The text is encoded to UTF-8 first, so text and files go through the same parser and the
        // same checks.
        var def = TryParse(Encoding.UTF8.GetBytes(json), file, name ?? Path.GetFileNameWithoutExtension(file), errors);
        if (def is null) throw new AnimationControllerLoadException(file, errors);
        return def;
    }

    /// <summary>Reads controller text (UTF-8), or adds its errors to <paramref name="errors"/> and answers null.</summary>
    public static AnimationControllerDefinition? TryParse(byte[] utf8, string file, string name, List<AnimationControllerError> errors)
    {
        // The list may already hold errors of other files, since CheckAll passes one list for a
        // whole folder. Success therefore means that the list did not grow, not that it is empty.
        int before = errors.Count;
        var root = ContentParser.Parse(utf8, out var syntax, out int line);
        // Without a tree there is nothing to walk, so a syntax error is the one error this call
        // reports.
        if (root is null)
        {
            errors.Add(new AnimationControllerError(file, line, null, syntax!));
            return null;
        }
        // Read answers a definition even when it found mistakes. Such a definition can hold
        // fallbacks and nulls, so it is dropped below and must not reach the caller.
        var def = new Reader(file, errors).Read(root, name);
        if (errors.Count == before) return def;
        // Reported in the order of the file, which is not the order of the checks.
        var found = errors.GetRange(before, errors.Count - before).OrderBy(static e => e.Line).ToList();
        errors.RemoveRange(before, found.Count);
        errors.AddRange(found);
        return null;
    }

    /// <summary>
    /// Walks the tree of one file. Its helpers answer a usable value after recording an error, so
    /// that one load can report many mistakes; a null answer from a Read method means that the item
    /// is left out.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _file;
        /// <summary>
        /// The caller's own list, not a copy: TryParse compares its count before and after the
        /// walk.
        /// </summary>
        private readonly List<AnimationControllerError> _errors;

        public Reader(string file, List<AnimationControllerError> errors)
        {
            _file = file;
            _errors = errors;
        }

        private void Error(ContentNode at, string? item, string message) => _errors.Add(new AnimationControllerError(_file, at.Line, item, message));

        /// <summary>
        /// For places that know only the line of a property's name, such as an unknown property or
        /// a bad field of a state behaviour.
        /// </summary>
        private void Error(int line, string? item, string message) => _errors.Add(new AnimationControllerError(_file, line, item, message));

        // What Expect and KindName take for a bool, either of them.
        private const NodeKind AnyBool = NodeKind.True;

        /// <summary>
        /// Answers whether the node has the wanted kind and records an error if not, so a caller
        /// only has to skip the item or use its fallback. Asking for AnyBool accepts true and false
        /// alike, although the constant itself equals NodeKind.True.
        /// </summary>
        private bool Expect(ContentNode node, NodeKind kind, string? item, string what)
        {
            if (node.Kind == kind || (kind == AnyBool && node.IsBool)) return true;
            Error(node, item, $"{what} must be {KindName(kind)}, not {node.Describe()}");
            return false;
        }

        private static string KindName(NodeKind k) => k switch
        {
            NodeKind.Object => "an object",
            NodeKind.Array => "an array",
            NodeKind.String => "a string",
            NodeKind.Number => "a number",
            AnyBool => "true or false",
            _ => "null",
        };

        /// <summary>
        /// Reports properties that the reader would otherwise pass over without a word. The
        /// comparison is exact, so "FPS" is unknown where "fps" is expected, and the error makes
        /// the whole load fail. A property added to the format must also be added to the list at
        /// the matching call.
        /// </summary>
        private void OnlyKnown(ContentNode obj, string? item, params string[] known)
        {
            foreach (var (name, line, _) in obj.Properties)
                if (System.Array.IndexOf(known, name) < 0) Error(line, item, $"unknown property '{name}' (expected one of: {string.Join(", ", known)})");
        }

        /// <summary>
        /// Null means missing, of the wrong kind, or empty although required. A missing optional
        /// string is null without an error, while an empty optional one comes back as "", so
        /// callers can use ?? for their default.
        /// </summary>
        private string? String(ContentNode obj, string key, string? item, bool required)
        {
            var v = obj.Get(key);
            if (v is null)
            {
                if (required) Error(obj, item, $"'{key}' is missing");
                return null;
            }
            if (!Expect(v, NodeKind.String, item, $"'{key}'")) return null;
            if (required && v.Text.Length == 0)
            {
                Error(v, item, $"'{key}' is empty");
                return null;
            }
            return v.Text;
        }

        /// <summary>
        /// A missing number gives the fallback without an error; one of the wrong kind or outside
        /// min..max gives the fallback with an error. The fallback itself is not checked against
        /// the range, so callers must pass a sensible one.
        /// </summary>
        private float Float(ContentNode obj, string key, string? item, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
        {
            var v = obj.Get(key);
            if (v is null || !Expect(v, NodeKind.Number, item, $"'{key}'")) return fallback;
            double d = v.Number;
            // The range is tested on the double, before it is narrowed to float. NaN needs its own
            // test because both comparisons are false for it.
            if (d < min || d > max || double.IsNaN(d))
            {
                Error(v, item, $"'{key}' is {v.Text}, outside {Range(min, max)}");
                return fallback;
            }
            return (float)d;
        }

        private static string Range(float min, float max) => float.IsPositiveInfinity(max) ? $"{min} or more" : $"{min}..{max}";

        private bool Bool(ContentNode obj, string key, string? item, bool fallback)
        {
            var v = obj.Get(key);
            if (v is null || !Expect(v, AnyBool, item, $"'{key}'")) return fallback;
            return v.Flag;
        }

        /// <summary>
        /// Answers an empty list when the property is missing or is not an array, so callers can
        /// loop without a null test. Only the wrong kind is an error here; a caller that needs the
        /// property has to check for it, as ReadLayers does.
        /// </summary>
        private List<ContentNode> ItemsOf(ContentNode obj, string key, string? item)
        {
            var v = obj.Get(key);
            if (v is null) return new List<ContentNode>();
            return Expect(v, NodeKind.Array, item, $"'{key}'") ? v.Items : new List<ContentNode>();
        }

        public AnimationControllerDefinition Read(ContentNode root, string fallbackName)
        {
            // The empty definition only satisfies the return type: the error just recorded makes
            // TryParse drop it.
            if (!Expect(root, NodeKind.Object, null, "the file")) return new AnimationControllerDefinition(fallbackName, _file);
            OnlyKnown(root, null, "name", "parameters", "clips", "layers");
            var def = new AnimationControllerDefinition(String(root, "name", null, false) ?? fallbackName, _file);
            def.Parameters = ReadParameters(root);
            // Must run before ReadLayers, since ReadCondition finds parameters through this index.
            def.IndexParameters();
            // Clips are stored in the definition before the layers are read, because a state finds
            // its clip by name there and takes the clip's loop setting as its default.
            def.Clips = ReadClips(root);
            def.Layers = ReadLayers(root, def);
            return def;
        }

        // ---- Parameters ----

        private AnimationParameter[] ReadParameters(ContentNode root)
        {
            var result = new List<AnimationParameter>();
            // Names seen so far, by hash. Parameters are looked up by hash and the index keeps the
            // first entry of a hash, so a second parameter with the same hash could not be
            // reached. The stored name tells a plain duplicate from two names that collide.
            var byHash = new Dictionary<int, string>();
            foreach (var p in ItemsOf(root, "parameters", null))
            {
                if (!Expect(p, NodeKind.Object, "parameter", "a parameter")) continue;
                string? name = String(p, "name", "parameter", true);
                string item = $"parameter '{name}'";
                OnlyKnown(p, item, "name", "type", "default");
                string? typeText = String(p, "type", item, true);
                // Tested only after both strings were read, so a parameter that lacks both gets
                // both errors.
                if (name is null || typeText is null) continue;
                AnimationParameterType type;
                switch (typeText)
                {
                    case "float": type = AnimationParameterType.Float; break;
                    case "int": type = AnimationParameterType.Int; break;
                    case "bool": type = AnimationParameterType.Bool; break;
                    case "trigger": type = AnimationParameterType.Trigger; break;
                    default:
                        Error(p.Get("type")!, item, $"unknown type \"{typeText}\" (expected float, int, bool or trigger)");
                        continue;
                }
                int hash = AnimationHash.Of(name);
                if (byHash.TryGetValue(hash, out var other))
                {
                    Error(p, item, other == name ? "is defined twice" : $"has the same hash as parameter '{other}'; rename one");
                    continue;
                }
                byHash[hash] = name;
                // The third argument is the parameter's position in the finished array. It counts
                // accepted parameters only, so a rejected entry leaves no gap.
                var param = new AnimationParameter(name, type, result.Count);
                var dv = p.Get("default");
                if (dv is not null)
                {
                    // A case whose guard fails falls through to the default branch. An int
                    // parameter with default 2.5 fails IsInt and is reported there as unsuitable,
                    // while 2.0 is accepted and becomes 2.
                    switch (type)
                    {
                        case AnimationParameterType.Float when dv.Kind == NodeKind.Number: param.DefaultFloat = (float)dv.Number; break;
                        case AnimationParameterType.Int when dv.Kind == NodeKind.Number && IsInt(dv.Number): param.DefaultInt = (int)dv.Number; break;
                        case AnimationParameterType.Bool when dv.IsBool: param.DefaultBool = dv.Flag; break;
                        case AnimationParameterType.Trigger:
                            Error(dv, item, "a trigger has no default: it always starts unset");
                            break;
                        default:
                            Error(dv, item, $"default {dv.Describe()} does not suit a {typeText} parameter");
                            break;
                    }
                }
                // Added even if its default was wrong, so that conditions on it do not raise
                // further "unknown parameter" errors.
                result.Add(param);
            }
            return result.ToArray();
        }

        /// <summary>
        /// True for whole numbers that fit an int, which makes the casts that follow it exact. 3.0
        /// passes; 2.5 and 3000000000 do not. NaN fails because it does not equal itself, and
        /// infinity fails the range.
        /// </summary>
        private static bool IsInt(double d) => d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue;

        // ---- Clips ----

        private AnimationClip[] ReadClips(ContentNode root)
        {
            var result = new List<AnimationClip>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var c in ItemsOf(root, "clips", null))
            {
                if (!Expect(c, NodeKind.Object, "clip", "a clip")) continue;
                string? name = String(c, "name", "clip", true);
                string item = $"clip '{name}'";
                OnlyKnown(c, item, "name", "fps", "loop", "sheet", "frames", "length", "curves", "events");
                // The clip is still read to the end, so that mistakes inside it show up in the
                // same load.
                if (name is not null && !names.Add(name)) Error(c, item, "is defined twice");
                // The lower bound keeps fps above zero, since clip lengths and event times are
                // divided by it.
                float fps = Float(c, "fps", item, 12f, 0.001f);
                bool loop = Bool(c, "loop", item, true);
                // With a sheet, frames name frames of that sheet ("Sheet#frame" to the sprite resolver).
                string? sheet = String(c, "sheet", item, false);
                var frames = new List<string>();
                foreach (var f in ItemsOf(c, "frames", item))
                    if (Expect(f, NodeKind.String, item, "a frame")) frames.Add(sheet is null ? f.Text : Rendering.SpriteSheet.FrameName(sheet, f.Text));
                float length;
                var lengthNode = c.Get("length");
                // Frames decide the length: 6 frames at 12 fps last 0.5 seconds, and a written
                // "length" would be a second, possibly different answer. Without frames the
                // written length counts, or 0 for now if there is none.
                if (frames.Count > 0)
                {
                    if (lengthNode is not null) Error(lengthNode, item, "'length' is only for a clip without frames (frames ÷ fps gives it)");
                    length = frames.Count / fps;
                }
                else length = Float(c, "length", item, 0f, 0f);
                var curves = ReadCurves(c, item);
                // A written length wins even when it is shorter than the curves, which is why the
                // node is tested and not the value. Without one, curves ending at 0.4 and 0.75
                // give a length of 0.75; with no curves either, it stays 0.
                if (frames.Count == 0 && lengthNode is null)
                {
                    // A curve-only clip lasts until its last key.
                    foreach (var b in curves) length = Math.Max(length, b.Curve.EndTime);
                }
                var clip = new AnimationClip(name ?? "", fps, loop, frames.ToArray(), length)
                {
                    Curves = curves,
                };
                // Has to come after the length is settled, because an event's time is checked
                // against it.
                clip.Events = ReadEvents(c, item, fps, frames.Count, length);
                result.Add(clip);
            }
            return result.ToArray();
        }

        private AnimationCurveBinding[] ReadCurves(ContentNode clip, string clipItem)
        {
            var result = new List<AnimationCurveBinding>();
            // Counts rejected entries too, so the number in an error message is the zero-based
            // position in the file.
            int index = 0;
            foreach (var c in ItemsOf(clip, "curves", clipItem))
            {
                string item = $"{clipItem}, curve {index++}";
                if (!Expect(c, NodeKind.Object, item, "a curve")) continue;
                OnlyKnown(c, item, "target", "path", "keys", "stepped");
                string? targetText = String(c, "target", item, true);
                string path = String(c, "path", item, false) ?? "";
                bool stepped = Bool(c, "stepped", item, false);
                // Null covers both a missing and an unknown target. The check below reports only
                // the unknown one, since String has already reported the missing one.
                AnimationCurveTarget? target = targetText switch
                {
                    "positionX" => AnimationCurveTarget.PositionX,
                    "positionY" => AnimationCurveTarget.PositionY,
                    "positionZ" => AnimationCurveTarget.PositionZ,
                    "scaleX" => AnimationCurveTarget.ScaleX,
                    "scaleY" => AnimationCurveTarget.ScaleY,
                    "scaleZ" => AnimationCurveTarget.ScaleZ,
                    "rotationZ" => AnimationCurveTarget.RotationZ,
                    "alpha" or "colorA" => AnimationCurveTarget.ColorAlpha,
                    "colorR" => AnimationCurveTarget.ColorRed,
                    "colorG" => AnimationCurveTarget.ColorGreen,
                    "colorB" => AnimationCurveTarget.ColorBlue,
                    _ => null,
                };
                if (targetText is not null && target is null)
                    Error(c.Get("target")!, item, $"unknown target \"{targetText}\" (expected positionX, positionY, positionZ, scaleX, scaleY, scaleZ, rotationZ, alpha, colorR, colorG, colorB or colorA)");
                var times = new List<float>();
                var values = new List<float>();
                // Turns false at the first bad key, but the loop goes on so that further bad keys
                // are reported as well.
                bool ok = true;
                var keys = c.Get("keys");
                if (keys is null) { Error(c, item, "'keys' is missing"); ok = false; }
                else if (Expect(keys, NodeKind.Array, item, "'keys'"))
                {
                    foreach (var k in keys.Items)
                    {
                        if (k.Kind != NodeKind.Array || k.Items.Count != 2 || k.Items[0].Kind != NodeKind.Number || k.Items[1].Kind != NodeKind.Number)
                        {
                            Error(k, item, $"a key must be [time, value], not {k.Describe()}");
                            ok = false;
                            continue;
                        }
                        float t = (float)k.Items[0].Number;
                        // The negated comparison also rejects NaN, and equal times. Times are
                        // compared as floats, so two that differ only beyond float precision count
                        // as equal.
                        if (times.Count > 0 && !(t > times[^1]))
                        {
                            Error(k, item, $"key times must rise ({t} follows {times[^1]})");
                            ok = false;
                        }
                        // A time out of order is kept as the next one's predecessor: 0, 0.5, 0.3,
                        // 0.4 gives one error, at 0.3, and not a second at 0.4.
                        times.Add(t);
                        values.Add((float)k.Items[1].Number);
                    }
                    if (times.Count == 0) { Error(keys, item, "a curve needs at least one key"); ok = false; }
                }
                else ok = false;
                // A curve is built only from at least one key, with rising times and a known
                // target.
                if (ok && target is not null) result.Add(new AnimationCurveBinding(path, target.Value, new AnimationCurve(times.ToArray(), values.ToArray(), stepped)));
            }
            return result.ToArray();
        }

        private AnimationEvent[] ReadEvents(ContentNode clip, string clipItem, float fps, int frameCount, float length)
        {
            var result = new List<AnimationEvent>();
            int index = 0;
            foreach (var e in ItemsOf(clip, "events", clipItem))
            {
                string item = $"{clipItem}, event {index++}";
                if (!Expect(e, NodeKind.Object, item, "an event")) continue;
                OnlyKnown(e, item, "frame", "time", "operation", "argument");
                string? op = String(e, "operation", item, true);
                var frameNode = e.Get("frame");
                var timeNode = e.Get("time");
                float time = 0f;
                // Stays -1 for an event placed by time, which tells it apart from one placed on
                // frame 0.
                int frame = -1;
                if (frameNode is not null && timeNode is not null) Error(e, item, "give 'frame' or 'time', not both");
                else if (frameNode is not null)
                {
                    // The frame count itself is allowed and means the end of the clip: with 6
                    // frames at 12 fps, frame 6 gives 0.5 seconds, the clip's length. In a clip
                    // without frames only frame 0 passes.
                    if (frameNode.Kind != NodeKind.Number || !IsInt(frameNode.Number) || frameNode.Number < 0 || frameNode.Number > frameCount)
                        Error(frameNode, item, $"'frame' is {frameNode.Describe()}; the clip has frames 0..{frameCount - 1} (or {frameCount} for its end)");
                    else
                    {
                        frame = (int)frameNode.Number;
                        time = frame / fps;
                    }
                }
                else if (timeNode is not null) time = Float(e, "time", item, 0f, 0f, length);
                else Error(e, item, "give the 'frame' or the 'time' it fires at");
                // Left until the placement was checked, so an event without an operation still
                // gets its frame or time errors.
                if (op is null) continue;
                var ev = new AnimationEvent(time, frame, op);
                var arg = e.Get("argument");
                // A missing argument makes the whole expression null and takes the first case,
                // which leaves the event's argument as its constructor set it.
                switch (arg?.Kind)
                {
                    case null: break;
                    case NodeKind.Number: ev.ArgumentKind = AnimationEventArgumentKind.Number; ev.Number = arg.Number; break;
                    case NodeKind.String: ev.ArgumentKind = AnimationEventArgumentKind.Text; ev.Text = arg.Text; break;
                    case NodeKind.True or NodeKind.False: ev.ArgumentKind = AnimationEventArgumentKind.Bool; ev.Flag = arg.Flag; break;
                    default: Error(arg, item, $"'argument' must be a number, a string or a bool, not {arg.Describe()}"); break;
                }
                result.Add(ev);
            }
            // The file may list events in any order; the array has them by rising time. List.Sort
            // is not stable, so events at the same time have no fixed order among themselves.
            result.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            return result.ToArray();
        }

        // ---- Layers, states, transitions ----

        private AnimationLayerDefinition[] ReadLayers(ContentNode root, AnimationControllerDefinition def)
        {
            var layerNodes = ItemsOf(root, "layers", null);
            // ItemsOf answers an empty list both for a missing and for an empty "layers", so the
            // node is looked up again to choose the message and the line.
            if (layerNodes.Count == 0 && root.Get("layers") is null) Error(root, null, "'layers' is missing");
            else if (layerNodes.Count == 0) Error(root.Get("layers")!, null, "a controller needs at least one layer");
            var layers = new List<AnimationLayerDefinition>();
            // Work for the second pass: the layer's node, the layer, and its accepted states with
            // the nodes they came from.
            var pending = new List<(ContentNode Node, AnimationLayerDefinition Layer, List<(ContentNode, AnimationStateDefinition)> States)>();
            var layerNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var ln in layerNodes)
            {
                if (!Expect(ln, NodeKind.Object, "layer", "a layer")) continue;
                // An unnamed first layer is called "Base", an unnamed second one "Layer1". The
                // number is the count of layers accepted so far, which is also the layer's index.
                string layerName = String(ln, "name", $"layer {layers.Count}", false) ?? (layers.Count == 0 ? "Base" : $"Layer{layers.Count}");
                string item = $"layer '{layerName}'";
                OnlyKnown(ln, item, "name", "defaultState", "states", "anyState");
                if (!layerNames.Add(layerName)) Error(ln, item, "is defined twice");
                var layer = new AnimationLayerDefinition(layerName, layers.Count);
                var states = new List<AnimationStateDefinition>();
                // Works like the table for parameters: a second state with the same hash is
                // refused, and the stored name decides between "twice" and "same hash".
                var stateNames = new Dictionary<int, string>();
                var stateNodes = ItemsOf(ln, "states", item);
                // Rejected nodes are not in here, so positions in the file and positions in the
                // layer can differ. Pairing node and state spares the second pass from matching
                // them up again.
                var made = new List<(ContentNode, AnimationStateDefinition)>();
                if (stateNodes.Count == 0) Error(ln, item, "a layer needs at least one state");
                foreach (var sn in stateNodes)
                {
                    if (!Expect(sn, NodeKind.Object, item, "a state")) continue;
                    string? name = String(sn, "name", $"{item}, state", true);
                    if (name is null) continue;
                    string sitem = $"{item}, state '{name}'";
                    if (name.Contains('.')) { Error(sn, sitem, "a state name cannot contain '.' (it separates the layer in a full path)"); continue; }
                    int h = AnimationHash.Of(name);
                    if (stateNames.TryGetValue(h, out var other))
                    {
                        Error(sn, sitem, other == name ? "is defined twice" : $"has the same hash as state '{other}'; rename one");
                        continue;
                    }
                    stateNames[h] = name;
                    // The index is the state's place in layer.States, which holds only because
                    // rejected states are skipped before this point.
                    var state = new AnimationStateDefinition(layer, states.Count, name, String(sn, "tag", sitem, false) ?? "");
                    states.Add(state);
                    made.Add((sn, state));
                }
                layer.States = states.ToArray();
                // Must be done before ReadLayerBody, which finds the default state and the targets
                // of transitions by name in this layer.
                layer.IndexStates();
                layers.Add(layer);
                pending.Add((ln, layer, made));
            }
            // Transitions are read only now that the states exist, so "Idle" may lead to a "Run"
            // that stands further down in the file.
            foreach (var (ln, layer, made) in pending) ReadLayerBody(ln, layer, made, def);
            return layers.ToArray();
        }

        /// <summary>
        /// Fills in what refers to other items: default state, clips, behaviours and transitions.
        /// It expects the layer's states to be made and indexed, and the definition's parameters
        /// and clips to be set.
        /// </summary>
        private void ReadLayerBody(ContentNode ln, AnimationLayerDefinition layer, List<(ContentNode, AnimationStateDefinition)> states, AnimationControllerDefinition def)
        {
            string item = $"layer '{layer.Name}'";
            string? defaultName = String(ln, "defaultState", item, false);
            // Without a "defaultState" the first accepted state of the layer is taken. A name that
            // is not found leaves null behind, but the error recorded with it keeps the definition
            // from being handed out.
            if (defaultName is not null)
            {
                var d = layer.FindState(defaultName);
                if (d is null) Error(ln.Get("defaultState")!, item, $"default state '{defaultName}' is not a state of the layer");
                layer.DefaultState = d!;
            }
            else if (layer.States.Length > 0) layer.DefaultState = layer.States[0];

            foreach (var (sn, state) in states)
            {
                string sitem = $"{item}, state '{state.Name}'";
                OnlyKnown(sn, sitem, "name", "tag", "clip", "speed", "loop", "behaviours", "transitions");
                string? clipName = String(sn, "clip", sitem, false);
                if (clipName is not null)
                {
                    // A state may have no clip at all; only a name that matches no clip is an
                    // error.
                    state.Clip = def.FindClip(clipName);
                    if (state.Clip is null) Error(sn.Get("clip")!, sitem, $"unknown clip '{clipName}'");
                }
                // Zero is allowed and negative speeds are refused; without the property the speed
                // is 1.
                state.Speed = Float(sn, "speed", sitem, 1f, 0f);
                // The state's own "loop" comes first, then the clip's, then true for a state
                // without a clip.
                state.Loop = Bool(sn, "loop", sitem, state.Clip?.Loop ?? true);
                state.Behaviours = ReadBehaviours(sn, sitem);
                var ts = new List<AnimationTransition>();
                foreach (var tn in ItemsOf(sn, "transitions", sitem)) if (ReadTransition(tn, sitem, layer, state, def) is { } t) ts.Add(t);
                state.Transitions = ts.ToArray();
            }
            var any = new List<AnimationTransition>();
            // The null source marks a transition that can start from any state of the layer.
            foreach (var tn in ItemsOf(ln, "anyState", item)) if (ReadTransition(tn, $"{item}, any state", layer, null, def) is { } t) any.Add(t);
            layer.AnyStateTransitions = any.ToArray();
        }

        /// <summary>
        /// Accepts two forms: a plain string is just the type name, while an object gives "type"
        /// and has its other properties taken as field values.
        /// </summary>
        private StateBehaviourDefinition[] ReadBehaviours(ContentNode state, string stateItem)
        {
            var result = new List<StateBehaviourDefinition>();
            foreach (var b in ItemsOf(state, "behaviours", stateItem))
            {
                string? typeName = null;
                var fields = new List<(string, object)>();
                if (b.Kind == NodeKind.String) typeName = b.Text;
                else if (Expect(b, NodeKind.Object, stateItem, "a state behaviour"))
                {
                    typeName = String(b, "type", $"{stateItem}, state behaviour", true);
                    foreach (var (fname, fline, fv) in b.Properties)
                    {
                        if (fname == "type") continue;
                        // Keeps the values untyped, as number, bool, string or array of numbers,
                        // to be matched with the behaviour's type later. An empty array passes as
                        // an array of no numbers. Null marks a kind that no field can take.
                        object? value = fv.Kind switch
                        {
                            NodeKind.Number => fv.Number,
                            NodeKind.True or NodeKind.False => fv.Flag,
                            NodeKind.String => fv.Text,
                            NodeKind.Array when fv.Items.TrueForAll(static i => i.Kind == NodeKind.Number) => fv.Items.ConvertAll(static i => i.Number).ToArray(),
                            _ => null,
                        };
                        if (value is null) Error(fline, $"{stateItem}, state behaviour '{typeName}'", $"field '{fname}' must be a number, a bool, a string or an array of numbers");
                        else fields.Add((fname, value));
                    }
                }
                if (string.IsNullOrEmpty(typeName)) continue;
                var bd = new StateBehaviourDefinition(typeName, _file, b.Line, fields);
                string bitem = $"{stateItem}, state behaviour '{typeName}'";
                // A type that cannot be found yet may come with an assembly loaded later, unless every assembly is known.
                if (bd.ResolveType(out var error) is null)
                {
                    // While more assemblies may still load, an unresolved type is no error and the
                    // definition is kept as it is. Fields that do not fit are reported in either
                    // case.
                    if (StateBehaviourTypes.AllAssembliesKnown || bd.FieldsDoNotFit) Error(b, bitem, error ?? "cannot be made");
                }
                result.Add(bd);
            }
            return result.ToArray();
        }

        /// <summary>
        /// Reads one transition; a null source means it belongs to the layer's any-state list. Null
        /// is the answer when the node is no object or the target state is not known.
        /// </summary>
        private AnimationTransition? ReadTransition(ContentNode tn, string fromItem, AnimationLayerDefinition layer, AnimationStateDefinition? source, AnimationControllerDefinition def)
        {
            if (!Expect(tn, NodeKind.Object, fromItem, "a transition")) return null;
            string? to = String(tn, "to", $"{fromItem}, transition", true);
            string item = $"{fromItem}, transition to '{to}'";
            // "canTransitionToSelf" is accepted only on any-state transitions; on a transition of
            // a single state it is reported as an unknown property.
            if (source is null) OnlyKnown(tn, item, "to", "conditions", "exitTime", "duration", "offset", "interruptible", "canTransitionToSelf");
            else OnlyKnown(tn, item, "to", "conditions", "exitTime", "duration", "offset", "interruptible");
            AnimationStateDefinition? dest = null;
            if (to is not null)
            {
                // Targets are looked up in this layer only. After a failure the conditions are
                // still read, so their errors are not held back.
                dest = layer.FindState(to);
                if (dest is null) Error(tn.Get("to")!, item, $"unknown state '{to}' in layer '{layer.Name}'");
            }
            var conditions = new List<AnimationCondition>();
            int ci = 0;
            foreach (var cn in ItemsOf(tn, "conditions", item))
                if (ReadCondition(cn, $"{item}, condition {ci++}", def) is { } c) conditions.Add(c);
            // It is the presence of "exitTime" that counts: a written 0 is an exit time of 0,
            // while a missing one means the transition has none.
            var exitNode = tn.Get("exitTime");
            // The last test looks at the file rather than at the result. If conditions were
            // written but all rejected, they have their own errors, and this message would only
            // mislead.
            if (conditions.Count == 0 && exitNode is null && tn.Get("conditions") is not { Items.Count: > 0 })
                Error(tn, item, "a transition needs a condition or an exit time, or it would fire on every update");
            if (dest is null) return null;
            return new AnimationTransition(source, dest, conditions.ToArray())
            {
                HasExitTime = exitNode is not null,
                ExitTime = Float(tn, "exitTime", item, 0f, 0f),
                Duration = Float(tn, "duration", item, 0f, 0f),
                Offset = Float(tn, "offset", item, 0f, 0f, 1f),
                CanBeInterrupted = Bool(tn, "interruptible", item, false),
                CanTransitionToSelf = Bool(tn, "canTransitionToSelf", item, false),
            };
        }

        /// <summary>
        /// Turns one condition into a parameter, a kind of test and its operands. A plain string is
        /// short for a parameter without a test, which suits triggers and bools; floats and ints
        /// need a number to compare with.
        /// </summary>
        private AnimationCondition? ReadCondition(ContentNode cn, string item, AnimationControllerDefinition def)
        {
            string? paramName;
            ContentNode? test = null;
            string? testName = null;
            if (cn.Kind == NodeKind.String) paramName = cn.Text;
            else if (Expect(cn, NodeKind.Object, item, "a condition"))
            {
                paramName = String(cn, "parameter", item, true);
                OnlyKnown(cn, item, "parameter", "is", "greater", "less", "equals", "notEquals");
                foreach (var (n, _, v) in cn.Properties)
                {
                    if (n == "parameter") continue;
                    // A condition holds one test, so a range takes two: "greater" 1 and "less" 5
                    // on the same parameter are written as two entries.
                    if (test is not null) { Error(cn, item, "give one test per condition"); return null; }
                    test = v;
                    testName = n;
                }
            }
            else return null;
            if (paramName is null) return null;
            var p = def.FindParameter(AnimationHash.Of(paramName));
            // The lookup goes by hash, so an undefined name could land on a parameter that happens
            // to share its hash. Comparing the names rules that out.
            if (p is null || p.Name != paramName)
            {
                Error(cn, item, $"unknown parameter '{paramName}'");
                return null;
            }
            string pitem = $"{item} on '{paramName}'";
            switch (p.Type)
            {
                case AnimationParameterType.Trigger:
                    if (test is not null) { Error(test, pitem, $"a trigger takes no test ('{testName}'): the condition is that it is set"); return null; }
                    return new AnimationCondition(p, AnimationConditionKind.Triggered, 0f, 0);
                case AnimationParameterType.Bool:
                    // Naming a bool is enough to ask for true; asking for false takes "is": false.
                    if (test is null) return new AnimationCondition(p, AnimationConditionKind.IsTrue, 0f, 0);
                    if (testName != "is" || !test.IsBool) { Error(test, pitem, "a bool is tested with \"is\": true or false"); return null; }
                    return new AnimationCondition(p, test.Flag ? AnimationConditionKind.IsTrue : AnimationConditionKind.IsFalse, 0f, 0);
                case AnimationParameterType.Float:
                    // The error points at the test where there is one, and otherwise at the
                    // condition itself. The same holds for ints below.
                    if (test is null || (testName != "greater" && testName != "less") || test.Kind != NodeKind.Number)
                    {
                        Error(test ?? cn, pitem, "a float is tested with \"greater\" or \"less\" and a number");
                        return null;
                    }
                    // The threshold goes into the float operand; the int operand is not needed and
                    // stays 0.
                    return new AnimationCondition(p, testName == "greater" ? AnimationConditionKind.Greater : AnimationConditionKind.Less, (float)test.Number, 0);
                default:
                    // Int is the type left over here. "is" is a known property and so passes
                    // OnlyKnown, which is why it has to be refused by name.
                    if (test is null || test.Kind != NodeKind.Number || testName == "is")
                    {
                        Error(test ?? cn, pitem, "an int is tested with \"equals\", \"notEquals\", \"greater\" or \"less\" and a number");
                        return null;
                    }
                    // Equality with a fraction could not be decided by an int, so it is refused,
                    // while "greater" 2.5 is a meaningful limit and allowed.
                    if ((testName == "equals" || testName == "notEquals") && !IsInt(test.Number))
                    {
                        Error(test, pitem, $"an int cannot equal {test.Text}");
                        return null;
                    }
                    var kind = testName switch
                    {
                        "equals" => AnimationConditionKind.EqualTo,
                        "notEquals" => AnimationConditionKind.NotEqualTo,
                        "greater" => AnimationConditionKind.Greater,
                        _ => AnimationConditionKind.Less,
                    };
                    // The number is passed in both forms: "equals" 3 gives 3 and 3, while
                    // "greater" 2.5 gives 2.5 as float and 0 as int. The int operand therefore
                    // tells nothing when the limit is a fraction.
                    return new AnimationCondition(p, kind, (float)test.Number, IsInt(test.Number) ? (int)test.Number : 0);
            }
        }
    }
}
