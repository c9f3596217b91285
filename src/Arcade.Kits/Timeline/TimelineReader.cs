/*
 * Turns the bytes of a timeline file into a TimelineAsset, going down from the root object to
 * tracks to clips. TryParse calls ReadTrack for each track, which calls ReadClip for each clip,
 * and Seconds checks the clip times. They share the caller's error list and mostly read on after a
 * problem, so one run can report several mistakes. Scene-object fields are not resolved here: they
 * are collected as references, which TimelineDirector fills once it has a scene to search.
 */
using Arcade.Engine;
using Arcade.Engine.Content;

namespace Arcade.Kits.Timeline;

/// <summary>Reads a timeline file:
/// <c>{ "duration": 8, "tracks": [ { "kind": "Light", "target": "Lamp", "clips": [ { "start": 0, "duration": 2,
/// "easeIn": 0.5, "easeOut": 0.5, "values": { "intensity": 3 } } ] } ] }</c>. Every problem is reported, with the
/// file and the place ("tracks[1].clips[0]"); a file with errors gives no asset.</summary>
public static class TimelineReader
{
    /// <summary>The asset, or null with <paramref name="errors"/> saying why. <paramref name="references"/> gets the
    /// records' scene-object fields, for the director to bind and the check to look up.</summary>
    public static TimelineAsset? TryParse(ReadOnlySpan<byte> json, string file, string name, List<ContentError> errors, List<TimelineReference> references)
    {
        // The caller's list may already hold errors, so success is judged by whether this call
        // added any, not by whether the list is empty.
        int before = errors.Count;
        var root = RecordJson.Parse(json, file, errors);
        if (root is null) return null;
        if (root.Kind != NodeKind.Object)
        {
            errors.Add(new ContentError(file, 0, null, null, null, "expected an object with \"tracks\""));
            return null;
        }
        var asset = new TimelineAsset { name = name };
        // Stays 0 when the key is absent or its value is rejected, and 0 switches off the clip-end
        // check below.
        float declared = 0f;
        foreach (var p in root.Properties)
        {
            switch (p.Name)
            {
                case "duration":
                    if (RecordJson.Single(p.Value) is { } seconds and > 0f) declared = seconds;
                    else errors.Add(new ContentError(file, 0, null, null, "duration", "expected a number of seconds above 0, got " + p.Value.RawText(json)));
                    break;
                // Only accepted as a known key here; the tracks are read after the loop, so the
                // duration is known whichever of the two comes first in the file.
                case "tracks": break;
                default: errors.Add(new ContentError(file, 0, null, null, p.Name, "unknown key (a timeline has \"duration\" and \"tracks\")")); break;
            }
        }
        if (root.Get("tracks") is not { Kind: NodeKind.Array } tracks)
        {
            errors.Add(new ContentError(file, 0, null, null, "tracks", "expected a list of tracks"));
            return null;
        }
        var list = new List<TimelineTrack>();
        int ti = 0;
        foreach (var t in tracks.Items)
        {
            // The index advances even for a track that is then dropped, so messages give the
            // track's position in the file.
            string at = $"tracks[{ti++}]";
            var track = ReadTrack(t, json, file, at, errors, references);
            if (track is null) continue;
            list.Add(track);
            if (declared <= 0f) continue;
            // With a duration of 8, a clip starting at 7 and lasting 1.5 ends at 8.5 and is
            // reported. The 0.0001 s margin keeps float rounding in start + duration from failing
            // a clip that ends exactly with the timeline.
            for (int c = 0; c < track.clips.Length; c++)
                if (track.clips[c].End > declared + 1e-4f)
                    errors.Add(new ContentError(file, 0, null, null, $"{at}.clips[{c}]",
                        $"clip ends at {track.clips[c].End:0.###} s, after the timeline's duration of {declared:0.###} s"));
        }
        asset.tracks = list.ToArray();
        asset.duration = declared;
        asset.Prepare();
        // References may already have been added when this answers null, so a caller must drop
        // them along with the asset, as TimelineLibrary.TryLoad does.
        return errors.Count == before ? asset : null;
    }

    /// <summary>
    /// Answers null only when the entry is not an object or its kind is unknown, since the kind
    /// decides which record the clips carry. After other errors it still returns the track, so its
    /// clips get checked too.
    /// </summary>
    private static TimelineTrack? ReadTrack(ContentNode t, ReadOnlySpan<byte> json, string file, string at, List<ContentError> errors, List<TimelineReference> references)
    {
        if (t.Kind != NodeKind.Object)
        {
            errors.Add(new ContentError(file, 0, null, null, at, "expected a track object"));
            return null;
        }
        // A missing or non-text kind becomes "" and goes through the same lookup as a misspelt
        // one.
        string kind = t.Get("kind") is { Kind: NodeKind.String } k ? k.Text : "";
        if (!TrackKinds.TryGet(kind, out var info))
        {
            errors.Add(new ContentError(file, 0, null, null, at + ".kind",
                $"unknown track kind '{kind}' (known: {string.Join(", ", TrackKinds.Names)})"));
            return null;
        }
        var track = new TimelineTrack { kind = kind };
        foreach (var p in t.Properties)
            if (p.Name is not ("kind" or "target" or "clips"))
                errors.Add(new ContentError(file, 0, null, null, at + "." + p.Name, "unknown key (a track has \"kind\", \"target\" and \"clips\")"));
        if (t.Get("target") is { } target)
        {
            if (target.Kind == NodeKind.String) track.target = target.Text;
            else errors.Add(new ContentError(file, 0, null, null, at + ".target", "expected the path of a scene object"));
        }
        if (info.NeedsTarget && track.target.Length == 0)
            errors.Add(new ContentError(file, 0, null, null, at + ".target", $"a {kind} track needs a target object"));
        var clips = new List<TimelineClip>();
        // A track without "clips" is accepted and simply has none.
        if (t.Get("clips") is { } cl)
        {
            if (cl.Kind != NodeKind.Array) errors.Add(new ContentError(file, 0, null, null, at + ".clips", "expected a list of clips"));
            else
            {
                int ci = 0;
                foreach (var c in cl.Items)
                {
                    var clip = ReadClip(c, json, info, file, $"{at}.clips[{ci++}]", errors, references);
                    if (clip is not null) clips.Add(clip);
                }
            }
        }
        track.clips = clips.ToArray();
        return track;
    }

    private static TimelineClip? ReadClip(ContentNode c, ReadOnlySpan<byte> json, TrackKindAttribute info, string file, string at, List<ContentError> errors, List<TimelineReference> references)
    {
        if (c.Kind != NodeKind.Object)
        {
            errors.Add(new ContentError(file, 0, null, null, at, "expected a clip object"));
            return null;
        }
        // Each clip gets its own record, so filling one clip's values cannot change another's. The
        // kind's record type must derive from PlayableBehaviour and have a public parameterless
        // constructor, or this line throws instead of reporting an error.
        var clip = new TimelineClip { behaviour = info.Behaviour is null ? null : (PlayableBehaviour)Activator.CreateInstance(info.Behaviour)! };
        bool hasDuration = false;
        foreach (var p in c.Properties)
        {
            switch (p.Name)
            {
                case "start": clip.start = Seconds(p.Value, json, file, at + ".start", errors, allowZero: true); break;
                case "duration": clip.duration = Seconds(p.Value, json, file, at + ".duration", errors, allowZero: false); hasDuration = true; break;
                case "easeIn": clip.easeIn = Seconds(p.Value, json, file, at + ".easeIn", errors, allowZero: true); break;
                case "easeOut": clip.easeOut = Seconds(p.Value, json, file, at + ".easeOut", errors, allowZero: true); break;
                case "values":
                    // Fill hands scene-object fields to the callback, which stores the record, the
                    // field and the path; TimelineDirector.Bind later sets the field on that same
                    // record instance.
                    if (clip.behaviour is null) errors.Add(new ContentError(file, 0, null, null, at + ".values", $"{info.Kind} clips carry no values"));
                    else RecordJson.Fill(clip.behaviour, p.Value, json, file, at + ".values", errors,
                        (record, field, path, where) => references.Add(new TimelineReference((PlayableBehaviour)record, field, path, where)));
                    break;
                default: errors.Add(new ContentError(file, 0, null, null, at + "." + p.Name, "unknown key (a clip has \"start\", \"duration\", \"easeIn\", \"easeOut\" and \"values\")")); break;
            }
        }
        // Checked after the loop because keys may come in any order. A rejected duration still
        // counts as given, so it is not also reported as missing; but it reads as 0, so eases of
        // 0.5 and 0.5 then add the "longer than the clip" error as well.
        if (!hasDuration) errors.Add(new ContentError(file, 0, null, null, at + ".duration", "a clip needs a duration"));
        else if (clip.easeIn + clip.easeOut > clip.duration + 1e-4f)
            errors.Add(new ContentError(file, 0, null, null, at, $"easeIn + easeOut ({clip.easeIn + clip.easeOut:0.###} s) is longer than the clip ({clip.duration:0.###} s)"));
        return clip;
    }

    /// <summary>
    /// Answers the number, or 0 after adding an error, so the caller can carry on with the other
    /// keys. Negative numbers and NaN fail both comparisons; an exact 0 passes for a start or an
    /// ease but not for a duration.
    /// </summary>
    private static float Seconds(ContentNode v, ReadOnlySpan<byte> json, string file, string at, List<ContentError> errors, bool allowZero)
    {
        if (RecordJson.Single(v) is { } s && (s > 0f || (allowZero && s == 0f)))
            return s;
        errors.Add(new ContentError(file, 0, null, null, at, (allowZero ? "expected seconds, 0 or more" : "expected seconds above 0") + ", got " + v.RawText(json)));
        return 0f;
    }
}
