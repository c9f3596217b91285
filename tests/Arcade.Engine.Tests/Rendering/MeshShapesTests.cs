/*
 * Checks that the generated quad, box and sphere meshes have the right winding, normals and size.
 * The winding test runs once per name in Shapes, and Make turns the name into a mesh; a name it
 * does not know becomes a sphere.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Tests.Rendering;

public class MeshShapesTests
{
    public static TheoryData<string> Shapes => ["quad", "box", "sphere"];

    private static Mesh Make(string shape) => shape switch
    {
        "quad" => MeshShapes.Quad(2f, 1f),
        "box" => MeshShapes.Box(new Vector3(2f, 1f, 3f)),
        _ => MeshShapes.Sphere(1.5f, 12, 6),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_wound_clockwise_from_outside_to_match_its_normals(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var n = mesh.Normals;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // Each three indices form a triangle. The cross product of its two edges from the
            // first corner gives the facing, whose sign flips if two corners are swapped.
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            if (face.LengthSquared() < 1e-12f) continue; // the sphere's pole triangles collapse to lines
            var centre = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, n[idx[t]]) > 0f, $"{shape} triangle {t / 3} faces away from its normal");
            // Box and sphere are centred on the origin, so an outward face points the same way as
            // its centre. The quad's plane passes through the origin, which makes this product
            // zero.
            if (shape != "quad") Assert.True(Vector3.Dot(face, centre) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Shapes_have_the_asked_size_and_the_quad_faces_the_camera()
    {
        Assert.Equal(new Bounds3(new Vector3(-1f, -0.5f, 0f), new Vector3(1f, 0.5f, 0f)), MeshShapes.Quad(2f, 1f).Bounds);
        // A camera looks along +z by default, so a normal of -z points back at it.
        Assert.All(MeshShapes.Quad().Normals.ToArray(), nrm => Assert.Equal(-Vector3.UnitZ, nrm));
        Assert.Equal(new Vector3(2f, 1f, 3f), MeshShapes.Box(new Vector3(2f, 1f, 3f)).Bounds.Size);
        var sphere = MeshShapes.Sphere(1.5f, 12, 6);
        Assert.All(sphere.Vertices.ToArray(), p => Assert.Equal(1.5f, p.Length(), 1e-4f));
    }
}
