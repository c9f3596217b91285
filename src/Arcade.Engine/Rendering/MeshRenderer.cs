namespace Arcade.Engine.Rendering;

/// <summary>Draws a mesh with a material at the object's transform (position, rotation and scale).</summary>
public sealed class MeshRenderer : Component, IRenderListMember
{
    /// <summary>The geometry; nothing is drawn when null.</summary>
    public Mesh? mesh;

    /// <summary>The surface; a plain white lit surface when null.</summary>
    public Material? material;

    /// <summary>Per-renderer tint multiplied with the material colour, so one renderer can flash without touching the shared material.</summary>
    public Color color = Color.White;

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>Increases each time a render component goes live: the tie-break for equal sorting orders, so drawing order stays steady.</summary>
    public long DrawSequence { get; private set; }

    long IRenderListMember.DrawSequence { get => DrawSequence; set => DrawSequence = value; }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => RenderRegistry.Of(this).MeshRenderers.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).MeshRenderers.Remove(this);
}
