using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Animation;
using Arcade.Engine.Rendering;
using Arcade.Game.Platformer.Hero;

namespace Arcade.Game.Platformer.Records;

/// <summary>Records the hero step by step while the level's clock runs, and plays the best run of the level beside it:
/// a translucent copy of the hero's sprite, drawn just behind the hero, with no collider, so it never touches anything.
/// Steps name animation states by name, so a run recorded before the map or the hero's animations changed still plays
/// (a state that is gone shows the hero's default state).</summary>
public sealed class GhostRunner : Component
{
    /// <summary>How see-through the ghost is.</summary>
    public float opacity = 0.5f;

    /// <summary>The ghost's tint, so it does not pass for the hero.</summary>
    public Color tint = Color.FromHex("#d8f0ff");

    [RuntimeOnly] private readonly GhostTrack _recording = new();
    [RuntimeOnly] private GhostTrack? _best;
    [RuntimeOnly] private Sprite?[][] _frames = [];
    [RuntimeOnly] private SpriteRenderer? _sprite;
    [RuntimeOnly] private PlayerCharacter? _hero;
    [RuntimeOnly] private AnimationController? _heroAnimator;
    [RuntimeOnly] private AnimationStateDefinition? _lastState;
    [RuntimeOnly] private int _lastStateIndex;

    /// <summary>The run recorded so far.</summary>
    public GhostTrack Recording => _recording;

    /// <summary>The run being played, or null.</summary>
    public GhostTrack? Best => _best;

    /// <summary>The ghost's sprite (hidden while there is nothing to play).</summary>
    public SpriteRenderer? Sprite => _sprite;

    /// <summary>Plays <paramref name="best"/> (null: no ghost) against the hero's animations.</summary>
    public void Prepare(PlayerCharacter? hero, GhostTrack? best)
    {
        _hero = hero;
        _heroAnimator = hero?.GetComponent<AnimationController>();
        _best = best is { Count: > 0 } ? best : null;
        _sprite ??= GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        _sprite.Enabled = false;
        var heroSprite = hero?.spriteRenderer;
        if (heroSprite is not null)
        {
            _sprite.sortingLayer = heroSprite.sortingLayer;
            _sprite.sortingOrder = heroSprite.sortingOrder - 1;
            _sprite.sprite = heroSprite.sprite;
        }
        _sprite.color = new Color(tint.r, tint.g, tint.b, opacity);
        _frames = _best is null ? [] : ResolveFrames(_best, _heroAnimator?.definition);
    }

    /// <summary>One physics step of the running clock: notes where the hero is and moves the ghost to where the best
    /// run was at the same step. Allocates nothing.</summary>
    public void Step(int step, bool record)
    {
        if (record) RecordHero();
        if (_sprite is null) return;
        if (_best is null || step >= _best.Count)
        {
            _sprite.Enabled = false;
            return;
        }
        var p = _best.PositionAt(step);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        var frames = _frames[_best.StateAt(step)];
        if (frames.Length > 0) _sprite.sprite = frames[Math.Min(_best.FrameAt(step), frames.Length - 1)];
        bool left = _best.FacingLeftAt(step);
        _sprite.flipX = left != (_hero?.spriteOriginallyFacesLeft ?? false);
        _sprite.Enabled = true;
    }

    /// <summary>Hides the ghost (the level is over).</summary>
    public void Hide()
    {
        if (_sprite is not null) _sprite.Enabled = false;
    }

    private void RecordHero()
    {
        var hero = _hero;
        if (!hero.Exists() || hero.spriteRenderer is not { } shown) return;
        var p = hero.Transform.Position;
        bool left = shown.flipX != hero.spriteOriginallyFacesLeft;
        int state = 0, frame = 0;
        var info = _heroAnimator is not null ? _heroAnimator.GetCurrentStateInfo(0) : default;
        if (info.State is { } s)
        {
            if (!ReferenceEquals(s, _lastState))
            {
                _lastState = s;
                _lastStateIndex = _recording.IndexOfState(s.Name);
            }
            state = _lastStateIndex;
            frame = FrameShown(s.Clip, shown.sprite);
        }
        _recording.Add(p.X, p.Y, left, state, frame);
    }

    // The frame of the state's clip the hero's sprite shows (the clip's sprites are resolved once and kept).
    private static int FrameShown(AnimationClip? clip, Sprite? sprite)
    {
        if (clip is null || sprite is null) return 0;
        for (int i = 0; i < clip.FrameCount; i++)
            if (ReferenceEquals(clip.SpriteAt(i), sprite)) return i;
        return 0;
    }

    private static Sprite?[][] ResolveFrames(GhostTrack track, AnimationControllerDefinition? definition)
    {
        var frames = new Sprite?[Math.Max(1, track.States.Count)][];
        var layer = definition is { Layers.Length: > 0 } d ? d.Layers[0] : null;
        for (int i = 0; i < frames.Length; i++)
        {
            var state = i < track.States.Count ? layer?.FindState(track.States[i]) : null;
            var clip = (state ?? layer?.DefaultState)?.Clip;
            var sprites = new Sprite?[clip?.FrameCount ?? 0];
            for (int f = 0; f < sprites.Length; f++) sprites[f] = clip!.SpriteAt(f);
            frames[i] = sprites;
        }
        return frames;
    }
}
