namespace Arcade.Engine.Rendering;

/// <summary>Draws a mesh with a material at the object's transform (position, rotation and scale).</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The geometry; nothing is drawn when null.</summary>
    public Mesh? mesh;

    /// <summary>The surface; a plain white lit surface when null.</summary>
    public Material? material;

    /// <summary>Per-renderer tint multiplied with the material colour, so one renderer can flash without touching the shared material.</summary>
    public Color color = Color.White;

    /// <inheritdoc/>
    protected internal override void OnEnabled() => RenderRegistry.Of(this).MeshRenderers.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).MeshRenderers.Remove(this);
}
