namespace Arcade.Engine.Rendering;

/// <summary>How a mesh's surface looks: a base colour (multiplied with vertex colours and the texture), a glow that
/// lights cannot darken, and an unlit switch. Shared by every renderer that uses it.</summary>
public sealed class Material : ISharedAsset
{
    /// <summary>A material of one colour.</summary>
    public Material(string name = "material") => Name = name;

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Base colour; alpha below 1 draws the mesh see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>True to ignore lights and draw the plain colour.</summary>
    public bool Unlit { get; set; }

    /// <summary>Optional texture mapped by the mesh's texture coordinates.</summary>
    public Texture? Texture { get; set; }

    /// <summary>True to add the colour onto what is behind (glows, shots); false blends by alpha.</summary>
    public bool Additive { get; set; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
