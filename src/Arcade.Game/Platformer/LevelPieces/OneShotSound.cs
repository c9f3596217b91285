using Arcade.Engine;
using Arcade.Engine.Audio;

namespace Arcade.Game.Platformer.LevelPieces;

/// <summary>Plays a clip from where its object is, on a short-lived object of its own, so the sound carries on when
/// the object that asked for it hides itself at once (a key taken, a heart eaten). Bind a piece's event to
/// <see cref="Play"/>.</summary>
public class OneShotSound : Component
{
    /// <summary>The clip played.</summary>
    public AudioClip? clip;

    /// <summary>Its volume, 0..1.</summary>
    public float volume = 1f;

    /// <summary>Plays the clip once.</summary>
    public void Play()
    {
        if (clip is null) return;
        var player = SceneObject.Create(SceneObject.Name + " sound");
        player.Transform.Position = Transform.Position;
        var source = player.AddComponent<AudioSource>();
        source.playOnCreation = false;
        source.group = AudioGroup.Effects;
        source.PlayOneShot(clip, volume);
        SceneObject.Destroy(player, clip.Length + 0.1f);
    }
}
