namespace Arcade.Engine.Rendering;

/// <summary>Keeps the object's <see cref="SpriteRenderer"/> showing the current frame of an animated tile (a level's
/// tile object whose tile plays an animation).</summary>
public sealed class AnimatedTileSprite : Component
{
    /// <summary>The tile whose picture the sprite shows.</summary>
    public Tile? tile;

    private SpriteRenderer? _renderer;

    protected internal override void OnStart() => _renderer = SceneObject.GetComponent<SpriteRenderer>();

    protected internal override void OnLateUpdate()
    {
        if (_renderer is not null && tile?.Sprite is { } sprite) _renderer.sprite = sprite;
    }
}
