using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>Ready-made meshes: a quad, a box and a sphere, wound clockwise seen from outside like every mesh here,
/// with normals and texture coordinates.</summary>
public static class MeshShapes
{
    /// <summary>A <paramref name="width"/> × <paramref name="height"/> rectangle centred on the origin in the x–y plane,
    /// facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "quad")
    {
        var builder = new Builder(4, 6);
        builder.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width * 0.5f, height * 0.5f);
        return builder.Build(name);
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin, each face with its own vertices so edges stay hard.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size * 0.5f;
        var builder = new Builder(24, 36);
        builder.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        builder.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        builder.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        builder.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        builder.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        builder.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        return builder.Build(name);
    }

    /// <summary>A sphere of <paramref name="radius"/> made of <paramref name="rings"/> bands from pole to pole and
    /// <paramref name="segments"/> slices around the y axis, with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 12, string name = "sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int columns = segments + 1;
        var vertices = new Vector3[(rings + 1) * columns];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI * i / rings - MathF.PI * 0.5f;
            for (int j = 0; j <= segments; j++)
            {
                float lon = MathF.PI * 2f * j / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                int k = i * columns + j;
                vertices[k] = n * radius;
                normals[k] = n;
                uvs[k] = new Vector2((float)j / segments, 1f - (float)i / rings);
            }
        }
        var indices = new int[rings * segments * 6];
        int t = 0;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * columns + j, b = a + columns, c = b + 1, d = a + 1;
                indices[t++] = a; indices[t++] = b; indices[t++] = c;
                indices[t++] = a; indices[t++] = c; indices[t++] = d;
            }
        var mesh = new Mesh(name);
        mesh.Set(vertices, indices, normals, uvs: uvs);
        return mesh;
    }

    private sealed class Builder(int vertexCount, int indexCount)
    {
        private readonly List<Vector3> _vertices = new(vertexCount);
        private readonly List<Vector3> _normals = new(vertexCount);
        private readonly List<Vector2> _uvs = new(vertexCount);
        private readonly List<int> _indices = new(indexCount);

        // A rectangle around centre facing normal; up is its local up. Right = normal × up keeps it clockwise from outside.
        public void Face(Vector3 centre, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
        {
            var right = Vector3.Cross(normal, up);
            var u = right * halfWidth;
            var v = up * halfHeight;
            int start = _vertices.Count;
            _vertices.Add(centre - u - v);
            _vertices.Add(centre - u + v);
            _vertices.Add(centre + u + v);
            _vertices.Add(centre + u - v);
            for (int i = 0; i < 4; i++) _normals.Add(normal);
            _uvs.Add(new Vector2(0f, 1f));
            _uvs.Add(new Vector2(0f, 0f));
            _uvs.Add(new Vector2(1f, 0f));
            _uvs.Add(new Vector2(1f, 1f));
            _indices.Add(start); _indices.Add(start + 1); _indices.Add(start + 2);
            _indices.Add(start); _indices.Add(start + 2); _indices.Add(start + 3);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.Set(_vertices.ToArray(), _indices.ToArray(), _normals.ToArray(), uvs: _uvs.ToArray());
            return mesh;
        }
    }
}
