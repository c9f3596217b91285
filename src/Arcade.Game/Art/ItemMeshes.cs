using System.Numerics;
using Arcade.Engine.Rendering;
using static Arcade.Game.Art.ArtPalette;

namespace Arcade.Game.Art;

/// <summary>Shots, the special shot, the homing missile, the three pickups and the flat background tile.</summary>
internal static class ItemMeshes
{
    /// <summary>A long six-sided bolt along z: a bright middle band and dimmer tips, tinted by its glowing material.</summary>
    public static Mesh Bolt(string name, float length, float radius, int sides)
    {
        var b = new MeshBuilder();
        float h = length * 0.5f;
        var rings = new[]
        {
            MeshBuilder.Ring(-h, radius * 0.08f, radius * 0.08f, sides),
            MeshBuilder.Ring(-h * 0.4f, radius, radius, sides),
            MeshBuilder.Ring(h * 0.45f, radius, radius, sides),
            MeshBuilder.Ring(h, radius * 0.08f, radius * 0.08f, sides),
        };
        var dim = new Color(0.55f, 0.55f, 0.55f);
        b.Loft(rings, (band, face) => band == 1 ? Color.White : dim);
        return b.Build(name);
    }

    /// <summary>A spiked star orb for the bosses' special shot.</summary>
    public static Mesh SpecialShot()
    {
        var b = new MeshBuilder();
        var (points, faces) = RockMeshes.Icosphere(0);
        foreach (var (i, j, k) in faces) b.TriAway(points[i] * 0.2f, points[j] * 0.2f, points[k] * 0.2f, Color.White, Vector3.Zero);
        var dim = new Color(0.6f, 0.6f, 0.6f);
        foreach (var p in points) b.Spindle(p * 0.2f, p, 0.2f, 0.02f, 0.06f, 4, dim);
        return b.Build("SpecialShotMesh");
    }

    /// <summary>A slim homing missile, nose +z, with four tail fins and a hot exhaust plate.</summary>
    public static Mesh Missile()
    {
        var b = new MeshBuilder();
        var body = new[]
        {
            MeshBuilder.Ring(-0.3f, 0.045f, 0.045f, 8),
            MeshBuilder.Ring(0.12f, 0.055f, 0.055f, 8),
            MeshBuilder.Ring(0.24f, 0.035f, 0.035f, 8),
            MeshBuilder.Ring(0.33f, 0.004f, 0.004f, 8),
        };
        b.Loft(body, (band, face) => band switch { 0 => face % 2 == 0 ? HullWhite : HullGrey, 1 => EnemyCrimson, _ => EnemyGlow }, capColor: EngineOrange);
        var fin = new MeshBuilder();
        Vector2[] outline = [new(0.04f, -0.3f), new(0.14f, -0.34f), new(0.12f, -0.24f), new(0.04f, -0.1f)];
        fin.Slab(outline, -0.008f, 0.008f, EnemyCrimson, Gunmetal, new Vector2(0.08f, -0.25f));
        for (int i = 0; i < 4; i++) b.Append(fin, Matrix4x4.CreateRotationZ(MathF.PI / 4f + i * MathF.PI / 2f));
        return b.Build("MissileMesh");
    }

    /// <summary>The power pickup: a cut orange-red gem lying in the play plane, long axis along z.</summary>
    public static Mesh PowerGem()
    {
        var b = new MeshBuilder();
        var rings = new[]
        {
            MeshBuilder.Ring(-0.36f, 0.01f, 0.01f, 8),
            MeshBuilder.Ring(0f, 0.28f, 0.2f, 8, 0f, MathF.PI / 8f),
            MeshBuilder.Ring(0.12f, 0.2f, 0.14f, 8, 0f, MathF.PI / 8f),
            MeshBuilder.Ring(0.34f, 0.01f, 0.01f, 8),
        };
        var red = new Color(0.9f, 0.15f, 0.08f);
        b.Loft(rings, (band, face) => band == 1 ? Shade(PowerOrange, 1.25f) : (face % 2 == 0 ? PowerOrange : red));
        return b.Build("PowerPickupMesh");
    }

    /// <summary>The speed pickup: two stacked cyan chevrons pointing +z.</summary>
    public static Mesh SpeedChevron()
    {
        var b = new MeshBuilder();
        var deep = new Color(0.1f, 0.35f, 0.8f);
        for (int k = 0; k < 2; k++)
        {
            float z = k == 0 ? 0.16f : -0.14f;
            Vector2[] arm = [new(0f, z + 0.2f), new(0.3f, z - 0.08f), new(0.3f, z - 0.2f), new(0f, z + 0.07f)];
            var arms = new MeshBuilder();
            arms.Slab(arm, -0.05f, 0.05f, k == 0 ? Shade(SpeedCyan, 1.2f) : SpeedCyan, deep, new Vector2(0.15f, z - 0.0f), 0.03f);
            arms.MirrorX();
            b.Append(arms, Matrix4x4.Identity);
        }
        return b.Build("SpeedPickupMesh");
    }

    /// <summary>The life pickup: a puffed green heart lying in the play plane, lobes towards +z.</summary>
    public static Mesh LifeHeart()
    {
        const int Points = 40;
        var outline = new Vector2[Points];
        for (int i = 0; i < Points; i++)
        {
            // Walk the heart clockwise from the dip between the lobes.
            float t = MathF.PI * 2f * i / Points;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float z = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            outline[i] = new Vector2(x, z + 3f) * 0.019f;
        }
        var b = new MeshBuilder();
        b.Slab(outline, -0.05f, 0.05f, LifeGreen, new Color(0.08f, 0.5f, 0.2f), new Vector2(0f, 0.02f), 0.1f);
        return b.Build("LifePickupMesh");
    }

    /// <summary>A flat rectangle in the x–z plane facing up (+y), <paramref name="width"/> by <paramref name="depth"/>,
    /// texture top at +z: one tile of the scrolling background.</summary>
    public static Mesh BackgroundTile(float width, float depth)
    {
        float hx = width * 0.5f, hz = depth * 0.5f;
        Vector3[] vertices = [new(-hx, 0f, hz), new(hx, 0f, hz), new(hx, 0f, -hz), new(-hx, 0f, -hz)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        // Wound so that (b - a) × (c - a) points up, towards the camera.
        int[] indices = [0, 1, 2, 0, 2, 3];
        if (Vector3.Dot(Vector3.Cross(vertices[1] - vertices[0], vertices[2] - vertices[0]), Vector3.UnitY) < 0f) indices = [0, 2, 1, 0, 3, 2];
        var mesh = new Mesh("BackgroundTileMesh");
        mesh.Set(vertices, indices, normals, uvs: uvs);
        return mesh;
    }
}
