/*
 * Checks how timeline files are read and how they are matched against the scenes that use them.
 * The first tests pass JSON text straight to TimelineReader through Read and look at the asset or
 * at the one error reported. The last test writes a small content folder to disk and runs
 * TimelineCheck over it, with one scene that fits the timeline and one that does not. The Probe
 * tracks come from ProbeMixer and ProbeBehaviour in this test project.
 */
using System.Text;
using Arcade.Engine.Content;
using Arcade.Kits.Timeline;

namespace Arcade.Kits.Tests.Timeline;

public class TimelineFileTests : IDisposable
{
    /// <summary>
    /// Each test instance gets a directory of its own, which Dispose removes with all it holds, so
    /// tests can't see each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("timeline-check").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns the errors next to the asset, so a test can check both outcomes. The path given here
    /// is a label that error texts start with; no file is read.
    /// </summary>
    private static (TimelineAsset? Asset, List<ContentError> Errors) Read(string json)
    {
        var errors = new List<ContentError>();
        var asset = TimelineReader.TryParse(Encoding.UTF8.GetBytes(json), "timelines/t.json", "t", errors, new List<TimelineReference>());
        return (asset, errors);
    }

    [Fact]
    public void A_timeline_reads_its_tracks_clips_and_values_and_takes_its_length_from_the_last_clip()
    {
        var (asset, errors) = Read("""
            // comments and trailing commas, as in scene files
            { "tracks": [ { "kind": "Probe", "clips": [
                { "start": 1, "duration": 2, "easeIn": 0.5, "values": { "value": 3.5 } },
                { "start": 0, "duration": 1.5 },
            ] } ] }
            """);
        Assert.Empty(errors);
        // The file gives no duration, so the latest clip end counts: 1 + 2 = 3, against 0 + 1.5
        // for the other clip.
        Assert.Equal(3f, asset!.duration);
        var clips = asset.tracks[0].clips;
        Assert.Equal(0f, clips[0].start);             // sorted by start
        Assert.Equal(1f, ((ProbeBehaviour)clips[0].behaviour!).value); // the record's own default
        Assert.Equal(3.5f, ((ProbeBehaviour)clips[1].behaviour!).value);
        // The first clip ends at 1.5 and this one starts at 1, which makes 0.5 s, the same as its
        // own ease-in.
        Assert.Equal(0.5f, clips[1].BlendIn);          // the overlap with the first clip
    }

    [Theory]
    [InlineData("""{ "tracks": [ { "kind": "Sparkle" } ] }""", "tracks[0].kind", "unknown track kind 'Sparkle'")]
    [InlineData("""{ "duration": 2, "tracks": [ { "kind": "Probe", "clips": [ { "start": 1.5, "duration": 1 } ] } ] }""", "tracks[0].clips[0]", "after the timeline's duration of 2 s")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": -1, "duration": 1 } ] } ] }""", "tracks[0].clips[0].start", "expected seconds, 0 or more")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": 0, "duration": 0 } ] } ] }""", "tracks[0].clips[0].duration", "expected seconds above 0")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": 0 } ] } ] }""", "tracks[0].clips[0].duration", "a clip needs a duration")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": 0, "duration": 1, "easeIn": 0.8, "easeOut": 0.8 } ] } ] }""", "tracks[0].clips[0]", "longer than the clip")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": 0, "duration": 1, "values": { "valu": 2 } } ] } ] }""", "tracks[0].clips[0].values.valu", "has no field 'valu'")]
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": 0, "duration": 1, "values": { "value": "high" } } ] } ] }""", "tracks[0].clips[0].values.value", "expected a number")]
    [InlineData("""{ "tracks": [ { "kind": "Activation", "clips": [ { "start": 0, "duration": 1 } ] } ] }""", "tracks[0].target", "needs a target object")]
    [InlineData("""{ "tracks": [ { "kind": "Activation", "target": "A", "clips": [ { "start": 0, "duration": 1, "values": {} } ] } ] }""", "tracks[0].clips[0].values", "carry no values")]
    [InlineData("""{ "tracks": [ ] """, null, "invalid JSON")]
    // What an error says it got is the value as the file writes it, also after a byte-order mark.
    [InlineData("""{ "tracks": [ { "kind": "Probe", "clips": [ { "start": [ 0.5 ], "duration": 1 } ] } ] }""", "tracks[0].clips[0].start", "got [ 0.5 ]")]
    [InlineData("\uFEFF{ \"duration\": \"long\", \"tracks\": [ ] }", "duration", "above 0, got \"long\"")]
    public void A_bad_timeline_is_refused_with_the_place_and_the_reason(string json, string? field, string message)
    {
        var (asset, errors) = Read(json);
        Assert.Null(asset);
        var e = Assert.Single(errors);
        Assert.Equal(field, e.Field);
        // The field is compared exactly but the message only in part, so its wording can grow
        // around the expected piece.
        Assert.Contains(message, e.Message);
        Assert.StartsWith("timelines/t.json", e.ToString());
    }

    private void Write(string file, string text)
    {
        string path = Path.Combine(_dir, file);
        // WriteAllText does not create missing folders, so the "timelines" or "scenes" folder has
        // to be made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void The_check_finds_each_directors_timeline_and_every_target_in_its_scene()
    {
        // The track numbers in the errors below count from 0 in this order: the door twice, then
        // the crowd member, then the lamp.
        Write("timelines/Intro.json", """
            { "tracks": [
              { "kind": "Activation", "target": "Stage/Door", "clips": [ { "start": 0, "duration": 1 } ] },
              { "kind": "Animation", "target": "Stage/Door", "clips": [ { "start": 0, "duration": 1, "values": { "state": "Open" } } ] },
              { "kind": "Activation", "target": "Crowd/Someone", "clips": [ { "start": 0, "duration": 1 } ] },
              { "kind": "Activation", "target": "Stage/Lamp", "clips": [ { "start": 0, "duration": 1 } ] },
            ] }
            """);
        // No error may come from this scene. Someone is not listed in it, and no file is written
        // for the People/Crowd template, yet the target under Crowd has to pass.
        Write("scenes/Good.json", """
            { "objects": [
              { "name": "Stage", "children": [ { "name": "Door", "components": [ { "type": "AnimationController" } ] }, { "name": "Lamp" } ] },
              { "template": "People/Crowd" },
              { "name": "Director", "components": [ { "type": "TimelineDirector", "timeline": "Intro" } ] },
            ] }
            """);
        // The door exists but has no AnimationController, so track 0 passes and track 1 fails.
        // Crowd and Lamp are missing, and the second director names a timeline that has no file.
        Write("scenes/Bad.json", """
            { "objects": [
              { "name": "Stage", "children": [ { "name": "Door" } ] },
              { "name": "Director", "components": [ { "type": "TimelineDirector", "timeline": "Intro" }, { "type": "TimelineDirector", "timeline": "Outro" } ] },
            ] }
            """);
        var errors = new List<ContentError>();
        int files = new TimelineCheck().Check(_dir, errors);
        // The count matches the single timeline file, not the two scenes.
        Assert.Equal(1, files);
        var lines = errors.Select(e => e.ToString()).ToList();
        Assert.All(lines, l => Assert.StartsWith("scenes/Bad.json: object 'Director', component 'TimelineDirector', field 'timeline': ", l));
        // Collection requires exactly four errors in this order: the first director's tracks as
        // they stand in the file, then the second director.
        Assert.Collection(lines,
            l => Assert.EndsWith("tracks[1] (Animation): target object 'Stage/Door' has no AnimationController", l),
            l => Assert.EndsWith("tracks[2] (Activation): target object 'Crowd/Someone' not found in the scene", l),
            l => Assert.EndsWith("tracks[3] (Activation): target object 'Stage/Lamp' not found in the scene", l),
            l => Assert.EndsWith("no timeline named 'Outro' (timelines/Outro.json)", l));
    }
}
