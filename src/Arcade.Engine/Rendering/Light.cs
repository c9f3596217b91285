namespace Arcade.Engine.Rendering;

/// <summary>A light the backend shades lit meshes with. Directional and spot lights shine along the transform's forward.</summary>
public sealed class Light : Component, IRenderListMember
{
    /// <summary>The kind of light.</summary>
    public LightType type = LightType.Directional;

    /// <summary>The light's colour.</summary>
    public Color color = Color.White;

    /// <summary>Brightness multiplier.</summary>
    public float intensity = 1f;

    /// <summary>Multiplier for light bounced off surfaces (the backend may fold it into ambient light).</summary>
    public float bounceIntensity = 1f;

    /// <summary>Reach of point and spot lights in world units.</summary>
    public float range = 10f;

    /// <summary>Full opening angle of a spot light, degrees.</summary>
    public float spotAngle = 30f;

    /// <summary>The light's colour times its intensity, alpha kept.</summary>
    public Color EffectiveColor => new(color.r * intensity, color.g * intensity, color.b * intensity, color.a);

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    /// <summary>Increases each time a render component goes live: the tie-break for equal sorting orders, so drawing order stays steady.</summary>
    public long DrawSequence { get; private set; }

    long IRenderListMember.DrawSequence { get => DrawSequence; set => DrawSequence = value; }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => RenderRegistry.Of(this).Lights.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => RenderRegistry.Of(this).Lights.Remove(this);
}
