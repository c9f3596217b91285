namespace Arcade.Engine.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted by <see cref="color"/>; higher <see cref="sortingOrder"/>
/// draws on top.</summary>
public sealed class SpriteRenderer : Component, IRenderListMember
{
    /// <summary>The image; nothing is drawn when null.</summary>
    public Sprite? sprite;

    /// <summary>Tint multiplied with the sprite's pixels; alpha fades it.</summary>
    public Color color = Color.White;

    /// <summary>Mirror left to right (around the pivot).</summary>
    public bool flipX;

    /// <summary>Mirror top to bottom (around the pivot).</summary>
    public bool flipY;

    /// <summary>Draw order among 2D renderers: higher is drawn later, on top.</summary>
    public int sortingOrder;

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>Increases each time a render component goes live: the tie-break for equal sorting orders, so drawing order stays steady.</summary>
    public long DrawSequence { get; private set; }

    long IRenderListMember.DrawSequence { get => DrawSequence; set => DrawSequence = value; }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => RenderRegistry.Of(this).SpriteRenderers.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).SpriteRenderers.Remove(this);
}
