using Arcade.Engine.Rendering;

namespace Arcade.Engine.Animation;

/// <summary>A clip: sprite frames shown at a number of frames per second (looping or holding the last frame), optional
/// curves for the transform and the sprite's alpha, and events at points of its time.</summary>
public sealed class AnimationClip : ISharedAsset
{
    private Sprite?[] _sprites = Array.Empty<Sprite?>();
    private Func<string, Sprite?>? _resolvedWith;
    private bool _resolvedOnce;

    internal AnimationClip(string name, float framesPerSecond, bool loop, string[] spriteNames, float length)
    {
        Name = name;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
        SpriteNames = spriteNames;
        Length = length;
    }

    /// <summary>The clip's name in its controller file.</summary>
    public string Name { get; }

    /// <summary>Frames shown per second of clip time.</summary>
    public float FramesPerSecond { get; }

    /// <summary>Whether the clip repeats (the states playing it loop unless they say otherwise) or holds its last frame.</summary>
    public bool Loop { get; }

    /// <summary>The sprites' names, one per frame; <see cref="AnimationControllerLibrary.SpriteResolver"/> turns them into sprites.</summary>
    public string[] SpriteNames { get; }

    /// <summary>Seconds of one pass: frames ÷ frames per second, or as the file gives it for a clip without frames.</summary>
    public float Length { get; }

    /// <summary>Curves over clip time.</summary>
    public AnimationCurveBinding[] Curves { get; internal set; } = Array.Empty<AnimationCurveBinding>();

    /// <summary>Events in order of time.</summary>
    public AnimationEvent[] Events { get; internal set; } = Array.Empty<AnimationEvent>();

    /// <summary>Number of sprite frames.</summary>
    public int FrameCount => SpriteNames.Length;

    /// <summary>The frame shown at <paramref name="time"/> seconds into the state (loops wrap, a held clip stops at its last frame).</summary>
    public int FrameAt(double time, bool loop)
    {
        int n = SpriteNames.Length;
        if (n == 0) return -1;
        // A hair of tolerance so that time summed from frame-length steps lands on the frame it reached.
        long f = (long)Math.Floor(time * FramesPerSecond + 1e-6);
        if (f < 0) return 0;
        if (loop) return (int)(f % n);
        return f >= n ? n - 1 : (int)f;
    }

    /// <summary>The sprite of frame <paramref name="frame"/>, resolved through the library's resolver on first use.</summary>
    public Sprite? SpriteAt(int frame)
    {
        var resolver = AnimationControllerLibrary.SpriteResolver;
        if (!_resolvedOnce || !ReferenceEquals(resolver, _resolvedWith)) ResolveSprites(resolver);
        return (uint)frame < (uint)_sprites.Length ? _sprites[frame] : null;
    }

    private void ResolveSprites(Func<string, Sprite?>? resolver)
    {
        _resolvedOnce = true;
        _resolvedWith = resolver;
        _sprites = new Sprite?[SpriteNames.Length];
        if (SpriteNames.Length == 0) return;
        if (resolver is null)
        {
            Log.Error($"Animation clip '{Name}': no sprite resolver is set, so its frames show nothing.");
            return;
        }
        for (int i = 0; i < SpriteNames.Length; i++)
        {
            _sprites[i] = resolver(SpriteNames[i]);
            if (_sprites[i] is null) Log.Error($"Animation clip '{Name}': frame {i} names the unknown sprite '{SpriteNames[i]}'.");
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
