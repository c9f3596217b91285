using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>Text drawn in the world (a level's text object): laid out in a box whose top-left corner is at the
/// object's position, sorted with sprites and tilemaps, moving with the camera like them.</summary>
public sealed class WorldText : Renderer2D
{
    /// <summary>The text; '\n' breaks lines.</summary>
    public string text = "";

    /// <summary>The box in world units, from its top-left corner right and down.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Height of a line of text in world units.</summary>
    public float fontSize = 1f;

    /// <summary>Wrap long lines at spaces to the box's width.</summary>
    public bool wrap;

    /// <summary>Where the text sits across the box: 0 left, 0.5 centre, 1 right.</summary>
    public float alignX;

    /// <summary>Where the text sits down the box: 0 top, 0.5 middle, 1 bottom.</summary>
    public float alignY;

    /// <summary>The text's colour; alpha fades it.</summary>
    public Color color = Color.White;

    /// <inheritdoc/>
    protected internal override void OnEnabled() => RenderRegistry.Of(this).WorldTexts.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).WorldTexts.Remove(this);
}
