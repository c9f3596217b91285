using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>Triangle geometry made in code: vertex positions with optional normals, colours and texture coordinates,
/// and three indices per triangle (clockwise seen from the front, in this engine's +z-forward space).
/// Every change bumps <see cref="Version"/> so the backend uploads it again.</summary>
public sealed class Mesh : ISharedAsset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color32[] _colors = [];
    private Vector2[] _uvs = [];
    private int[] _indices = [];

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "mesh") => Name = name;

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Counts changes; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The box around all vertices in the mesh's own space (kept up to date when vertices are set).</summary>
    public Bounds3 Bounds { get; private set; }

    /// <summary>Vertex positions.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Vertex normals: empty, or one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Vertex colours: empty (white), or one per vertex.</summary>
    public ReadOnlySpan<Color32> Colors => _colors;

    /// <summary>Texture coordinates (0..1, top-left origin): empty, or one per vertex.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Triangle indices, three per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Replaces the geometry. Normals, colours and texture coordinates are optional (null or empty for none)
    /// and otherwise need one entry per vertex; every index must name a vertex.</summary>
    public void Set(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Color32> colors = default, ReadOnlySpan<Vector2> uvs = default)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        CheckPerVertex(normals.Length, vertices.Length, nameof(normals));
        CheckPerVertex(colors.Length, vertices.Length, nameof(colors));
        CheckPerVertex(uvs.Length, vertices.Length, nameof(uvs));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {vertices.Length} vertices.", nameof(indices));
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        _normals = normals.ToArray();
        _colors = colors.ToArray();
        _uvs = uvs.ToArray();
        RecalculateBounds();
        Version++;
    }

    /// <summary>Sets the vertex colours (one per vertex).</summary>
    public void SetColors(ReadOnlySpan<Color32> colors)
    {
        CheckPerVertex(colors.Length, _vertices.Length, nameof(colors));
        _colors = colors.ToArray();
        Version++;
    }

    /// <summary>Computes smooth normals: each vertex gets the area-weighted average of the faces that use it.
    /// Meshes that want hard edges give each face its own vertices.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            // Clockwise from the front in a left-handed space: (b - a) × (c - a) points out of the front face.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 0f ? normals[i] / len : Vector3.UnitY;
        }
        _normals = normals;
        Version++;
    }

    private void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = new Bounds3(min, max);
    }

    private void CheckPerVertex(int length, int vertexCount, string what)
    {
        if (length != 0 && length != vertexCount)
            throw new ArgumentException($"Mesh '{Name}': {length} {what} for {vertexCount} vertices.", what);
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
