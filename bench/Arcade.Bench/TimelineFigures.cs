/*
 * Measures what it costs to seek a timeline director through a dense asset, apart from the rest of
 * an engine frame. Run builds targets and tracks in a fresh world, prepares the asset, starts the
 * director and then times a local function that only moves the play head and seeks. That function
 * keeps its time between calls, so warm-up and both measurements continue one looping pass.
 */
using Arcade.Engine;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Game.Timeline;
using Arcade.Kits.Timeline;

namespace Arcade.Bench;

/// <summary>A timeline of 100 tracks (lights, faders, texts, time scale, activation), each with four overlapping,
/// easing clips, evaluated at a moving play head: the time of one frame's evaluation and the bytes it allocates.</summary>
internal static class TimelineFigures
{
    public static void Run(BenchOutput output)
    {
        using var world = new World();
        var tracks = new TimelineTrack[100];
        for (int t = 0; t < tracks.Length; t++)
        {
            // Gives 20 tracks of each kind; time dilation alone gets no target object, so its
            // target stays empty.
            string kind = (t % 5) switch { 0 => "Light", 1 => "ScreenFader", 2 => "Text", 3 => "Activation", _ => "TimeDilation" };
            string target = "";
            if (kind != "TimeDilation")
            {
                var o = SceneObject.Create("target" + t);
                target = o.Name;
                switch (kind)
                {
                    case "Light": o.AddComponent<Light>(); break;
                    case "ScreenFader": o.AddComponent<UiImage>(); break;
                    case "Text": o.AddComponent<Label>(); break;
                }
            }
            var clips = new TimelineClip[4];
            for (int c = 0; c < clips.Length; c++)
            {
                PlayableBehaviour? record = kind switch
                {
                    "Light" => new LightControlBehaviour { intensity = c + 1 },
                    "ScreenFader" => new ScreenFaderBehaviour { color = new Color(c / 4f, 0f, 0f, 1f) },
                    "Text" => new TextSwitcherBehaviour { text = "line " + c, fontSize = 12 + c },
                    "TimeDilation" => new TimeDilationBehaviour { timeScale = 0.5f + c * 0.1f },
                    _ => null,
                };
                // Clips start two seconds apart and last three, so neighbours overlap for one
                // second: on track 0, clip 0 covers 0 to 3 and clip 1 covers 2 to 5.
                clips[c] = new TimelineClip { start = c * 2f + (t % 3) * 0.1f, duration = 3f, easeIn = 0.5f, easeOut = 0.5f, behaviour = record };
            }
            tracks[t] = new TimelineTrack { kind = kind, target = target, clips = clips };
        }
        var asset = new TimelineAsset { name = "bench", tracks = tracks };
        asset.Prepare();
        var director = SceneObject.Create("director").AddComponent<TimelineDirector>();
        director.asset = asset;
        // Cleared before the world's first step, so playback begins with the explicit Play call.
        director.playOnStart = false;
        world.Step(1f / 60f);
        director.Play();
        float time = 0f;
        void Frame()
        {
            time += 1f / 60f;
            if (time > asset.duration) time = 0f;
            director.Seek(time);
        }
        // Ten seconds of play head, beyond the latest clip end at 9.2 (6 + 0.2 + 3).
        for (int i = 0; i < 600; i++) Frame();
        output.Report("timeline_100_tracks_us", Measure.MedianMicroseconds(Frame, samples: 301, warmup: 60));
        output.Report("timeline_alloc_bytes", Measure.AllocatedBytesPerCall(Frame, count: 2000, warmup: 200));
        director.Stop();
    }
}
