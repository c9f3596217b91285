/*
 * Checks how audio sources start, mix, time and end their sounds, using a headless backend that
 * records each event in place of real output. Every rig owns a world, its audio system and that
 * backend. Tests create sources through the rig, run whole frames, and then compare the recorded
 * events, the count of live voices and the state of the source. A voice does not advance in the
 * first frame after it starts, which is why a clip of four frames needs five to end.
 */
using System.Numerics;
using Arcade.Engine.Audio;

namespace Arcade.Engine.Tests.Audio;

public class AudioSourceTests
{
    // Half a second exactly, and frames of an eighth of a second, so clip ends fall on known frames.
    private static readonly AudioClip Half = AudioClip.Silent("half", 0.5f);
    private static readonly AudioClip Blip = AudioClip.Silent("blip", 0.25f);
    /// <summary>
    /// An eighth is exact in binary floating point, so sums of frames such as 0.375 carry no
    /// rounding error.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// Owns the world for one test, and disposing the rig disposes it. The world is created by its
    /// field initializer, before the constructor asks for its audio system.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly World World = new();
        public readonly HeadlessAudioBackend Sound;
        public readonly AudioSystem System;

        public Rig()
        {
            System = AudioSystem.Of(World);
            // The cast throws if the world was given any other kind of backend, so a wrong setup
            // fails here and not in a later assertion.
            Sound = (HeadlessAudioBackend)System.Backend;
        }

        /// <summary>
        /// Play on creation is turned off, so a sound starts only when the test asks for it. A null
        /// clip gives a source with nothing to play.
        /// </summary>
        public AudioSource Source(string name = "src", AudioClip? clip = null, AudioGroup group = AudioGroup.Effects)
        {
            var s = SceneObject.Create(name).AddComponent<AudioSource>();
            s.playOnCreation = false;
            s.clip = clip;
            s.group = group;
            return s;
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) World.Step(Dt);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_played_clip_is_recorded_and_stops_playing_when_its_length_has_passed()
    {
        using var rig = new Rig();
        var src = rig.Source(clip: Half);
        src.volume = 0.5f;
        // Moves the clock off zero, so that the time recorded with the Play event below can be
        // told from a default value.
        rig.Run(1);
        src.Play();
        Assert.True(src.IsPlaying);
        var play = Assert.Single(rig.Sound.Events);
        Assert.Equal((AudioEventKind.Play, "half", 0.5f, "src", false), (play.Kind, play.ClipName, play.Volume, play.Voice.SourceName, play.Voice.OneShot));
        Assert.Equal(Dt, (float)play.Time);

        rig.Run(4);                                   // the frame it started, then three eighths more
        Assert.True(src.IsPlaying);
        Assert.Equal(0.375f, src.Time, 1e-5f);
        // The fifth frame brings the time to 0.5, the length of the clip, which ends the voice and
        // takes it out of the system.
        rig.Run(1);
        Assert.False(src.IsPlaying);
        Assert.Equal(AudioEventKind.End, rig.Sound.Events[^1].Kind);
        Assert.Equal(0, rig.System.VoiceCount);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_at_their_own_scale_and_do_not_count_as_playing()
    {
        using var rig = new Rig();
        var src = rig.Source(clip: Half);
        src.volume = 0.8f;
        src.PlayOneShot(Blip, 0.5f);
        src.PlayOneShot(Blip);
        // A null clip is ignored: the count of three voices below is the two blips and the clip
        // itself.
        src.PlayOneShot(null);
        Assert.False(src.IsPlaying);
        src.Play();

        var shots = rig.Sound.Events.Where(e => e.Voice.OneShot).ToList();
        // The scale multiplies the source's volume: 0.8 times 0.5 is 0.4, and the default scale of
        // one leaves 0.8.
        Assert.Equal(new[] { 0.4f, 0.8f }, shots.Select(e => e.Volume));
        Assert.All(shots, e => Assert.Equal("blip", e.ClipName));
        Assert.Equal(3, rig.System.VoiceCount);

        rig.Run(3);                                   // blip ends after two frames of play, the clip goes on
        Assert.Equal(2, rig.Sound.Count(AudioEventKind.End, "blip"));
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Looping_clips_play_on_until_stopped_and_stop_silences_one_shots_too()
    {
        using var rig = new Rig();
        var src = rig.Source(clip: Half);
        src.loop = true;
        src.Play();
        src.PlayOneShot(Half);
        rig.Run(2);
        Assert.Equal(2, rig.System.VoiceCount);
        rig.Run(20);
        Assert.True(src.IsPlaying);
        Assert.Equal(1, rig.Sound.Count(AudioEventKind.End, "half")); // only the one-shot ended
        Assert.InRange(src.Time, 0f, 0.5f);

        src.PlayOneShot(Blip);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, rig.System.VoiceCount);
        // One stop for the looping clip and one for the blip. The earlier one-shot had already
        // ended by itself, so it adds none.
        Assert.Equal(2, rig.Sound.Count(AudioEventKind.Stop));
    }

    /// <summary>
    /// A source has one main voice. Playing again stops the old one before the new one starts, so
    /// the two never overlap as one-shots do.
    /// </summary>
    [Fact]
    public void Play_restarts_the_clip_from_the_beginning()
    {
        using var rig = new Rig();
        var src = rig.Source(clip: Half);
        src.Play();
        rig.Run(3);
        src.Play();
        Assert.Equal(0f, src.Time);
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play }, rig.Sound.Events.Select(e => e.Kind));
        Assert.Equal(1, rig.System.VoiceCount);
    }

    /// <summary>
    /// Effects give 0.8 times 0.5 and music 0.8 times 0.25. The master group gives 0.8, so the
    /// master level is applied once and not squared.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Effects, 0.4f)]
    [InlineData(AudioGroup.Music, 0.2f)]
    [InlineData(AudioGroup.Master, 0.8f)]
    public void Volume_groups_scale_every_sound_of_their_group_under_the_master(AudioGroup group, float expected)
    {
        using var rig = new Rig();
        rig.System.Mixer.MasterVolume = 0.8f;
        rig.System.Mixer.EffectsVolume = 0.5f;
        rig.System.Mixer.MusicVolume = 0.25f;
        var src = rig.Source(clip: Half, group: group);
        // Five frames are run below, enough for the half-second clip to end. Looping prevents an
        // End event that would spoil the checks on the last event and on the count.
        src.loop = true;
        src.Play();
        Assert.Equal(expected, rig.Sound.Events[^1].Volume, 1e-6f);

        // Muting master silences every group on the next frame; unmuting brings the level back.
        rig.System.Mixer.SetMuted(AudioGroup.Master, true);
        rig.Run(1);
        Assert.Equal((AudioEventKind.Change, 0f), (rig.Sound.Events[^1].Kind, rig.Sound.Events[^1].Volume));
        rig.System.Mixer.SetMuted(AudioGroup.Master, false);
        rig.Run(1);
        Assert.Equal(expected, rig.Sound.Events[^1].Volume, 1e-6f);
        int events = rig.Sound.Events.Count;
        rig.Run(3);
        Assert.Equal(events, rig.Sound.Events.Count); // no change, nothing sent
    }

    [Fact]
    public void Muting_one_group_leaves_the_others_and_volumes_clamp()
    {
        var mixer = new AudioMixer();
        mixer.SetMuted(AudioGroup.Music, true);
        mixer.EffectsVolume = 3f;
        mixer.MasterVolume = -1f;
        Assert.Equal(0f, mixer.EffectiveVolume(AudioGroup.Music));
        Assert.Equal(1f, mixer.EffectsVolume);
        Assert.Equal(0f, mixer.MasterVolume);
        // While the master is at zero every group is silent, so it is raised again to show that
        // music stays at zero because of its mute alone.
        mixer.MasterVolume = 0.5f;
        Assert.Equal(0.5f, mixer.EffectiveVolume(AudioGroup.Effects));
        Assert.Equal(0f, mixer.EffectiveVolume(AudioGroup.Music));
    }

    [Fact]
    public void Play_on_creation_plays_once_for_a_new_object_and_not_again_when_reactivated()
    {
        using var rig = new Rig();
        // The template makes no sound of its own: only the spawned copy accounts for the single
        // Play event. Play on creation is left at its default here, which is on.
        var template = new SceneObject("boom");
        var t = template.AddComponent<AudioSource>();
        t.clip = Half;
        var copy = SceneObject.Spawn(template).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        Assert.Equal(1, rig.Sound.Count(AudioEventKind.Play, "half"));

        copy.SceneObject.SetActive(false);             // deactivating silences it
        Assert.Equal(1, rig.Sound.Count(AudioEventKind.Stop, "half"));
        copy.SceneObject.SetActive(true);
        Assert.False(copy.IsPlaying);

        var silent = rig.Source();                     // no clip: nothing to play
        silent.playOnCreation = true;
        silent.Play();
        Assert.Equal(1, rig.Sound.Count(AudioEventKind.Play));
    }

    [Fact]
    public void Disabled_or_destroyed_sources_fall_silent_and_cannot_play()
    {
        using var rig = new Rig();
        var a = rig.Source("a", Half);
        var b = rig.Source("b", Half);
        a.Play();
        b.Play();
        a.Enabled = false;
        Assert.False(a.IsPlaying);
        a.Play();
        a.PlayOneShot(Blip);
        // The one voice left belongs to b, since a's Play and PlayOneShot were ignored while it
        // was disabled.
        Assert.Equal(1, rig.System.VoiceCount);

        SceneObject.Destroy(b.SceneObject);
        Assert.True(b.IsPlaying);                      // until the end of the frame, like everything else
        rig.Run(1);
        Assert.Equal(0, rig.System.VoiceCount);
        Assert.Equal(2, rig.Sound.Count(AudioEventKind.Stop));
    }

    [Fact]
    public void Pitch_and_pause_change_how_long_a_clip_lasts_and_sound_runs_on_real_time()
    {
        using var rig = new Rig();
        var fast = rig.Source("fast", Half);
        fast.pitch = 2f;
        var held = rig.Source("held", Half);
        fast.Play();
        held.Play();
        Clock.Scale = 0f;                              // a paused game still plays its sounds
        rig.Run(1);
        held.Pause();
        Assert.False(held.IsPlaying);
        rig.Run(2);                                    // fast: 0.5 s of clip in 0.25 s
        Assert.False(fast.IsPlaying);
        // Paused after its start frame, the held voice is still at zero although two more frames
        // went by.
        Assert.Equal(0f, held.Time);

        held.Resume();
        Assert.True(held.IsPlaying);
        // Four frames are enough here, where a fresh Play needs five, because the start frame was
        // spent before the pause.
        rig.Run(4);
        Assert.False(held.IsPlaying);
        Assert.Equal(new[] { AudioEventKind.Pause, AudioEventKind.Resume, AudioEventKind.End },
            rig.Sound.Events.Where(e => e.Voice.SourceName == "held" && e.Kind != AudioEventKind.Play).Select(e => e.Kind));
        Clock.Scale = 1f;
    }

    [Fact]
    public void Seeking_jumps_within_the_clip()
    {
        using var rig = new Rig();
        var src = rig.Source(clip: Half);
        src.Play();
        src.Time = 0.375f;
        Assert.Equal(0.375f, src.Time);
        Assert.Equal(0.375f, rig.Sound.Events[^1].Voice.StartTime);
        // The first frame holds the voice at 0.375 and the second brings it to 0.5, the end of the
        // clip.
        rig.Run(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Spatial_sources_fade_and_pan_by_their_place_relative_to_the_listener()
    {
        using var rig = new Rig();
        var ears = SceneObject.Create("ears").AddComponent<AudioListener>();
        var src = rig.Source(clip: Half);
        src.spatial = true;
        src.minDistance = 0f;
        src.maxDistance = 40f;
        src.Transform.Position = new Vector3(10f, 0f, 0f);
        src.Play();
        var start = rig.Sound.Events[^1].Voice;
        // The listener is at the origin, so the distance is 10 of a maximum of 40: volume falls
        // linearly to 1 - 10/40 = 0.75, and pan is 10/40 = 0.25 towards the right.
        Assert.Equal(0.75f, start.Volume, 1e-5f);
        Assert.Equal(0.25f, start.Pan, 1e-5f);

        src.Transform.Position = new Vector3(-50f, 0f, 0f);
        rig.Run(1);
        var far = rig.Sound.Events[^1].Voice;
        // At 50 units the source is past the maximum distance, so volume stops at 0 and pan at -1
        // instead of running on to -0.25 and -1.25.
        Assert.Equal((0f, -1f), (far.Volume, far.Pan));

        ears.Enabled = false;                          // no listener: played plainly
        rig.Run(1);
        Assert.Equal((1f, 0f), (rig.Sound.Events[^1].Volume, rig.Sound.Events[^1].Voice.Pan));
    }
}
