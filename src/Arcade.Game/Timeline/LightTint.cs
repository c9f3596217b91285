using Arcade.Engine;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Timeline;

/// <summary>Lets a light show in a 2D scene, where sprites and tile maps are drawn unlit: every sprite, tile map and
/// camera background under <see cref="targets"/> is tinted by the light, from <see cref="darkColor"/> with the light
/// off to the light's own colour at <see cref="fullIntensity"/> (a light track brings the dawn up over a level).
/// Each renderer's own colour is kept and multiplied, so a light at full white leaves the scene as drawn.</summary>
public sealed class LightTint : Component
{
    /// <summary>The light whose colour and intensity tint the scene (this object's when not set).</summary>
    public Light? light;

    /// <summary>Roots of what is tinted: their sprites, tile maps and cameras, children included.</summary>
    public SceneObject[] targets = [];

    /// <summary>The tint with the light at intensity 0.</summary>
    public Color darkColor = new(0.12f, 0.14f, 0.3f, 1f);

    /// <summary>The intensity at which the tint reaches the light's colour.</summary>
    public float fullIntensity = 1f;

    [RuntimeOnly] private SpriteRenderer[] _sprites = [];
    [RuntimeOnly] private Color[] _spriteColors = [];
    [RuntimeOnly] private Tilemap[] _maps = [];
    [RuntimeOnly] private Color[] _mapColors = [];
    [RuntimeOnly] private Camera[] _cameras = [];
    [RuntimeOnly] private Color[] _cameraColors = [];
    [RuntimeOnly] private Color _applied = new(-1f, -1f, -1f, -1f);

    /// <summary>The tint the light gives now.</summary>
    public Color Tint
    {
        get
        {
            if (light is null) return Color.White;
            float k = fullIntensity > 0f ? Math.Clamp(light.intensity / fullIntensity, 0f, 1f) : 1f;
            var lit = light.color;
            return new Color(darkColor.r + (lit.r - darkColor.r) * k, darkColor.g + (lit.g - darkColor.g) * k,
                darkColor.b + (lit.b - darkColor.b) * k, 1f);
        }
    }

    protected override void OnCreated() => light ??= GetComponent<Light>();

    protected override void OnStart()
    {
        if (light is null) Log.Error($"{Name}: no light to tint the scene with");
        var sprites = new List<SpriteRenderer>();
        var maps = new List<Tilemap>();
        var cameras = new List<Camera>();
        foreach (var t in targets)
        {
            if (!t.Exists()) continue;
            t.GetComponentsInChildren(sprites, true);
            t.GetComponentsInChildren(maps, true);
            t.GetComponentsInChildren(cameras, true);
        }
        _sprites = sprites.ToArray();
        _spriteColors = new Color[_sprites.Length];
        for (int i = 0; i < _sprites.Length; i++) _spriteColors[i] = _sprites[i].color;
        _maps = maps.ToArray();
        _mapColors = new Color[_maps.Length];
        for (int i = 0; i < _maps.Length; i++) _mapColors[i] = _maps[i].color;
        _cameras = cameras.ToArray();
        _cameraColors = new Color[_cameras.Length];
        for (int i = 0; i < _cameras.Length; i++) _cameraColors[i] = _cameras[i].clearColor;
        Apply();
    }

    // After the frame's timeline evaluation, before drawing.
    protected override void OnLateUpdate() => Apply();

    /// <summary>Tints the targets by the light now (only when the tint changed).</summary>
    public void Apply()
    {
        var tint = Tint;
        if (tint.r == _applied.r && tint.g == _applied.g && tint.b == _applied.b) return;
        _applied = tint;
        for (int i = 0; i < _sprites.Length; i++)
            if (_sprites[i].IsAlive) _sprites[i].color = Times(_spriteColors[i], tint);
        for (int i = 0; i < _maps.Length; i++)
            if (_maps[i].IsAlive) _maps[i].color = Times(_mapColors[i], tint);
        for (int i = 0; i < _cameras.Length; i++)
            if (_cameras[i].IsAlive) _cameras[i].clearColor = Times(_cameraColors[i], tint);
    }

    private static Color Times(Color own, Color tint) => new(own.r * tint.r, own.g * tint.g, own.b * tint.b, own.a);
}
