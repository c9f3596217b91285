/*
 * Turns the bytes of a timeline file into tracks and clips, checking them on the way. TryParse
 * walks the root object and calls ReadTrack for each track, which looks its kind up in TrackKinds
 * and calls ReadClip for each clip; Seconds checks the times. Problems go into the shared error
 * list, and reading goes on past most of them, so one pass reports as many as it can. Scene-object
 * fields are not resolved here but collected as references, which are of use only when an asset
 * comes back.
 */
using System.Text.Json;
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
        // The caller's list may already hold errors, so only those added from here on decide the
        // result.
        int before = errors.Count;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray(), RecordJson.Options); }
        catch (JsonException ex)
        {
            // JsonException counts lines from 0 and the report from 1, so LineNumber 4 becomes 5.
            // An unknown line becomes -1 + 1 = 0, the value the other errors here pass.
            errors.Add(new ContentError(file, (int)(ex.LineNumber ?? -1) + 1, null, null, null, "not valid JSON: " + ex.Message));
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentError(file, 0, null, null, null, "expected an object with \"tracks\""));
                return null;
            }
            var asset = new TimelineAsset { name = name };
            // 0 stands for no usable duration, whether the key is missing or its value was
            // refused; the clip-end check is then left out.
            float declared = 0f;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "duration":
                        // The value kind is tested first because GetSingle throws on anything but
                        // a number. A number too large for a float, such as 1e39, reads as
                        // infinity and is refused by IsFinite.
                        if (p.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(p.Value.GetSingle()) || p.Value.GetSingle() <= 0f)
                            errors.Add(new ContentError(file, 0, null, null, "duration", "expected a number of seconds above 0, got " + p.Value.GetRawText()));
                        else declared = p.Value.GetSingle();
                        break;
                    // Read after this loop, so that the clip-end check knows the duration
                    // whichever key comes first.
                    case "tracks": break;
                    default: errors.Add(new ContentError(file, 0, null, null, p.Name, "unknown key (a timeline has \"duration\" and \"tracks\")")); break;
                }
            }
            if (!root.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError(file, 0, null, null, "tracks", "expected a list of tracks"));
                return null;
            }
            var list = new List<TimelineTrack>();
            int ti = 0;
            foreach (var t in tracks.EnumerateArray())
            {
                // The index also advances past rejected tracks, so the reported place matches the
                // position in the file.
                string at = $"tracks[{ti++}]";
                var track = ReadTrack(t, file, at, errors, references);
                if (track is null) continue;
                list.Add(track);
                if (declared <= 0f) continue;
                // The margin absorbs float rounding: with a duration of 8, a clip ending at
                // 8.00005 passes and one ending at 8.5 is reported.
                for (int c = 0; c < track.clips.Length; c++)
                    if (track.clips[c].End > declared + 1e-4f)
                        errors.Add(new ContentError(file, 0, null, null, $"{at}.clips[{c}]",
                            $"clip ends at {track.clips[c].End:0.###} s, after the timeline's duration of {declared:0.###} s"));
            }
            asset.tracks = list.ToArray();
            asset.duration = declared;
            asset.Prepare();
            // References may already have been added when this gives null; TimelineLibrary.TryLoad
            // drops them in that case.
            return errors.Count == before ? asset : null;
        }
    }

    /// <summary>
    /// Gives null only for a non-object or an unknown kind, since clips cannot be read without the
    /// kind's record type. After other errors the track is still returned, so that its clips are
    /// checked as well.
    /// </summary>
    private static TimelineTrack? ReadTrack(JsonElement t, string file, string at, List<ContentError> errors, List<TimelineReference> references)
    {
        if (t.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, 0, null, null, at, "expected a track object"));
            return null;
        }
        string kind = t.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
        if (!TrackKinds.TryGet(kind, out var info))
        {
            errors.Add(new ContentError(file, 0, null, null, at + ".kind",
                $"unknown track kind '{kind}' (known: {string.Join(", ", TrackKinds.Names)})"));
            return null;
        }
        var track = new TimelineTrack { kind = kind };
        foreach (var p in t.EnumerateObject())
            if (p.Name is not ("kind" or "target" or "clips"))
                errors.Add(new ContentError(file, 0, null, null, at + "." + p.Name, "unknown key (a track has \"kind\", \"target\" and \"clips\")"));
        if (t.TryGetProperty("target", out var target))
        {
            if (target.ValueKind == JsonValueKind.String) track.target = target.GetString()!;
            else errors.Add(new ContentError(file, 0, null, null, at + ".target", "expected the path of a scene object"));
        }
        // A missing target and an empty path are treated alike; kinds without NeedsTarget may
        // leave it out.
        if (info.NeedsTarget && track.target.Length == 0)
            errors.Add(new ContentError(file, 0, null, null, at + ".target", $"a {kind} track needs a target object"));
        var clips = new List<TimelineClip>();
        // A track may leave out its clips and then gets an empty array.
        if (t.TryGetProperty("clips", out var cl))
        {
            if (cl.ValueKind != JsonValueKind.Array) errors.Add(new ContentError(file, 0, null, null, at + ".clips", "expected a list of clips"));
            else
            {
                int ci = 0;
                foreach (var c in cl.EnumerateArray())
                {
                    var clip = ReadClip(c, info, file, $"{at}.clips[{ci++}]", errors, references);
                    if (clip is not null) clips.Add(clip);
                }
            }
        }
        track.clips = clips.ToArray();
        return track;
    }

    private static TimelineClip? ReadClip(JsonElement c, TrackKindAttribute info, string file, string at, List<ContentError> errors, List<TimelineReference> references)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, 0, null, null, at, "expected a clip object"));
            return null;
        }
        // Each clip gets its own record, made through the parameterless constructor, or null for a
        // kind without a record type. The references collected below point at this same instance,
        // so binding one later changes this clip.
        var clip = new TimelineClip { behaviour = info.Behaviour is null ? null : (PlayableBehaviour)Activator.CreateInstance(info.Behaviour)! };
        // Tells a missing duration from a refused one, which Seconds has already reported.
        bool hasDuration = false;
        foreach (var p in c.EnumerateObject())
        {
            switch (p.Name)
            {
                case "start": clip.start = Seconds(p.Value, file, at + ".start", errors, allowZero: true); break;
                case "duration": clip.duration = Seconds(p.Value, file, at + ".duration", errors, allowZero: false); hasDuration = true; break;
                case "easeIn": clip.easeIn = Seconds(p.Value, file, at + ".easeIn", errors, allowZero: true); break;
                case "easeOut": clip.easeOut = Seconds(p.Value, file, at + ".easeOut", errors, allowZero: true); break;
                case "values":
                    if (clip.behaviour is null) errors.Add(new ContentError(file, 0, null, null, at + ".values", $"{info.Kind} clips carry no values"));
                    else RecordJson.Fill(clip.behaviour, p.Value, file, at + ".values", errors,
                        (record, field, path, where) => references.Add(new TimelineReference((PlayableBehaviour)record, field, path, where)));
                    break;
                default: errors.Add(new ContentError(file, 0, null, null, at + "." + p.Name, "unknown key (a clip has \"start\", \"duration\", \"easeIn\", \"easeOut\" and \"values\")")); break;
            }
        }
        // Checked after the loop because keys may come in any order. In a clip of 2 s, eases of
        // 1.5 s and 1 s add up to 2.5 s and are reported, while 1 s and 1 s just fit.
        if (!hasDuration) errors.Add(new ContentError(file, 0, null, null, at + ".duration", "a clip needs a duration"));
        else if (clip.easeIn + clip.easeOut > clip.duration + 1e-4f)
            errors.Add(new ContentError(file, 0, null, null, at, $"easeIn + easeOut ({clip.easeIn + clip.easeOut:0.###} s) is longer than the clip ({clip.duration:0.###} s)"));
        return clip;
    }

    /// <summary>
    /// Gives the number when it is finite and in range; otherwise reports it and gives 0 so that
    /// reading can go on, the new error being enough to refuse the asset. 0 itself passes for a
    /// start or an ease but not for a duration.
    /// </summary>
    private static float Seconds(JsonElement v, string file, string at, List<ContentError> errors, bool allowZero)
    {
        if (v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) && (v.GetSingle() > 0f || (allowZero && v.GetSingle() == 0f)))
            return v.GetSingle();
        errors.Add(new ContentError(file, 0, null, null, at, (allowZero ? "expected seconds, 0 or more" : "expected seconds above 0") + ", got " + v.GetRawText()));
        return 0f;
    }
}
