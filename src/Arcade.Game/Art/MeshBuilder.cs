using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>Collects flat-shaded, vertex-coloured triangles and turns them into a <see cref="Mesh"/>. Every triangle
/// gets its own three vertices and a face normal, and is wound so that its front faces the way the caller says is
/// "out": low-poly models stay crisp and no part shows its inside to a camera that culls back faces.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Triangle> _triangles = new(256);

    private struct Triangle
    {
        public Vector3 A, B, C, Normal;
        public Color32 Color;
    }

    public int TriangleCount => _triangles.Count;

    /// <summary>Adds a triangle whose front faces along <paramref name="outward"/> (any vector on the outer side).</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-9f) return; // a sliver adds nothing visible
        n /= len;
        if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); n = -n; }
        _triangles.Add(new Triangle { A = a, B = b, C = c, Normal = n, Color = color });
    }

    /// <summary>Adds a triangle facing away from <paramref name="inside"/>, a point inside the (locally convex) part.</summary>
    public void TriAway(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
        => Tri(a, b, c, color, (a + b + c) / 3f - inside);

    /// <summary>Adds the quad a-b-c-d (in order around its edge) facing along <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        Tri(a, b, c, color, outward);
        Tri(a, c, d, color, outward);
    }

    /// <summary>Joins rings of equal size (each a closed loop around the part's axis) with bands of quads, and
    /// closes the first and last rings with fans when asked. <paramref name="bandColor"/> picks a colour per band
    /// and side. Rings must be convex around their own centre.</summary>
    public void Loft(Vector3[][] rings, Func<int, int, Color> bandColor, bool capStart = true, bool capEnd = true, Color? capColor = null)
    {
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            var p = rings[r];
            var q = rings[r + 1];
            var inside = (Centre(p) + Centre(q)) * 0.5f;
            for (int i = 0; i < p.Length; i++)
            {
                int j = (i + 1) % p.Length;
                var color = bandColor(r, i);
                TriAway(p[i], p[j], q[j], color, inside);
                TriAway(p[i], q[j], q[i], color, inside);
            }
        }
        if (capStart) Cap(rings[0], rings.Length > 1 ? Centre(rings[0]) - Centre(rings[1]) : -Vector3.UnitZ, capColor ?? bandColor(0, 0));
        if (capEnd) Cap(rings[^1], rings.Length > 1 ? Centre(rings[^1]) - Centre(rings[^2]) : Vector3.UnitZ, capColor ?? bandColor(rings.Length - 2, 0));
    }

    private void Cap(Vector3[] ring, Vector3 outward, Color color)
    {
        var c = Centre(ring);
        for (int i = 0; i < ring.Length; i++) Tri(c, ring[i], ring[(i + 1) % ring.Length], color, outward);
    }

    /// <summary>A flat slab: the polygon <paramref name="outline"/> (x, z), star-shaped around <paramref name="hub"/>,
    /// from height <paramref name="bottom"/> to <paramref name="top"/>. <paramref name="bulge"/> raises the top's hub
    /// (and lowers the bottom's) so the slab reads as a faceted, cushioned plate under light.</summary>
    public void Slab(ReadOnlySpan<Vector2> outline, float bottom, float top, Color topColor, Color sideColor, Vector2 hub = default, float bulge = 0f, Color? bottomColor = null)
    {
        var up = new Vector3(hub.X, top + bulge, hub.Y);
        var down = new Vector3(hub.X, bottom - bulge, hub.Y);
        float area = SignedArea(outline);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var at = new Vector3(a.X, top, a.Y); var bt = new Vector3(b.X, top, b.Y);
            var ab = new Vector3(a.X, bottom, a.Y); var bb = new Vector3(b.X, bottom, b.Y);
            Tri(up, at, bt, topColor, Vector3.UnitY);
            Tri(down, ab, bb, bottomColor ?? sideColor, -Vector3.UnitY);
            // The outer side of an edge follows the outline's winding, which holds for shapes that are not convex too.
            var edge = b - a;
            var side = area > 0f ? new Vector3(edge.Y, 0f, -edge.X) : new Vector3(-edge.Y, 0f, edge.X);
            Quad(at, bt, bb, ab, sideColor, side);
        }
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, Color? topColor = null)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        Quad(p[0], p[1], p[3], p[2], color, -Vector3.UnitZ);
        Quad(p[4], p[5], p[7], p[6], color, Vector3.UnitZ);
        Quad(p[0], p[2], p[6], p[4], color, -Vector3.UnitX);
        Quad(p[1], p[3], p[7], p[5], color, Vector3.UnitX);
        Quad(p[0], p[1], p[5], p[4], color, -Vector3.UnitY);
        Quad(p[2], p[3], p[7], p[6], topColor ?? color, Vector3.UnitY);
    }

    /// <summary>A double pyramid along <paramref name="axis"/>: a ring of <paramref name="sides"/> points of
    /// <paramref name="radius"/> at the middle, tips <paramref name="front"/> ahead and <paramref name="back"/> behind.</summary>
    public void Spindle(Vector3 centre, Vector3 axis, float front, float back, float radius, int sides, Color color, Color? backColor = null, float roll = 0f, float flatten = 1f)
    {
        axis = Vector3.Normalize(axis);
        var side = MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis));
        var up = Vector3.Cross(axis, side);
        var tipF = centre + axis * front;
        var tipB = centre - axis * back;
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float t = roll + MathF.PI * 2f * i / sides;
            ring[i] = centre + side * (MathF.Cos(t) * radius) + up * (MathF.Sin(t) * radius * flatten);
        }
        for (int i = 0; i < sides; i++)
        {
            var a = ring[i]; var b = ring[(i + 1) % sides];
            TriAway(tipF, a, b, color, centre);
            TriAway(tipB, a, b, backColor ?? color, centre);
        }
    }

    /// <summary>Adds every triangle of <paramref name="other"/> moved by <paramref name="transform"/>; a mirroring
    /// transform keeps the triangles facing out.</summary>
    public void Append(MeshBuilder other, Matrix4x4 transform)
    {
        for (int i = 0; i < other._triangles.Count; i++)
        {
            var t = other._triangles[i];
            var a = Vector3.Transform(t.A, transform);
            var b = Vector3.Transform(t.B, transform);
            var c = Vector3.Transform(t.C, transform);
            // Normals of a rigid move or mirror turn with the direction part of the matrix.
            var n = Vector3.TransformNormal(t.Normal, transform);
            Tri(a, b, c, t.Color, n);
        }
    }

    /// <summary>Adds a copy of everything so far mirrored across x = 0 (left and right halves of a hull).</summary>
    public void MirrorX()
    {
        var copy = new MeshBuilder();
        copy._triangles.AddRange(_triangles);
        Append(copy, Matrix4x4.CreateScale(-1f, 1f, 1f));
    }

    /// <summary>Moves every vertex by <paramref name="transform"/>.</summary>
    public void TransformAll(Matrix4x4 transform)
    {
        var copy = new MeshBuilder();
        copy._triangles.AddRange(_triangles);
        _triangles.Clear();
        Append(copy, transform);
    }

    /// <summary>The mesh: three vertices per triangle, face normals, vertex colours and texture coordinates
    /// projected from above over the model's bounds.</summary>
    public Mesh Build(string name)
    {
        int n = _triangles.Count * 3;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var colors = new Color32[n];
        var uvs = new Vector2[n];
        var indices = new int[n];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _triangles.Count; i++)
        {
            var t = _triangles[i];
            int k = i * 3;
            vertices[k] = t.A; vertices[k + 1] = t.B; vertices[k + 2] = t.C;
            normals[k] = normals[k + 1] = normals[k + 2] = t.Normal;
            colors[k] = colors[k + 1] = colors[k + 2] = t.Color;
            indices[k] = k; indices[k + 1] = k + 1; indices[k + 2] = k + 2;
            min = Vector3.Min(min, Vector3.Min(t.A, Vector3.Min(t.B, t.C)));
            max = Vector3.Max(max, Vector3.Max(t.A, Vector3.Max(t.B, t.C)));
        }
        var span = Vector3.Max(max - min, new Vector3(1e-6f));
        for (int i = 0; i < n; i++)
            uvs[i] = new Vector2((vertices[i].X - min.X) / span.X, 1f - (vertices[i].Z - min.Z) / span.Z);
        var mesh = new Mesh(name);
        mesh.Set(vertices, indices, normals, colors, uvs);
        return mesh;
    }

    private static Vector3 Centre(Vector3[] ring)
    {
        var c = Vector3.Zero;
        for (int i = 0; i < ring.Length; i++) c += ring[i];
        return c / ring.Length;
    }

    private static float SignedArea(ReadOnlySpan<Vector2> outline)
    {
        float a = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>An ellipse-like ring of <paramref name="sides"/> points around the z axis at depth <paramref name="z"/>.</summary>
    public static Vector3[] Ring(float z, float halfWidth, float halfHeight, int sides, float y = 0f, float roll = 0f, float x = 0f)
    {
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float t = roll + MathF.PI * 2f * i / sides;
            ring[i] = new Vector3(x + MathF.Cos(t) * halfWidth, y + MathF.Sin(t) * halfHeight, z);
        }
        return ring;
    }
}
