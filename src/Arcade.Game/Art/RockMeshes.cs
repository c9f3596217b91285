/*
 * Builds faceted rock meshes from a seed. Asteroid takes a unit sphere from Icosphere, moves each
 * point along its own direction by noise and crater depth, then colours each triangle by its
 * average height and passes it to a MeshBuilder. Offset, craters, tint and face shades draw from
 * one RandomSource in a fixed order, so adding or moving a draw changes what follows for the same
 * seed. Icosphere shares points between neighbouring faces, so the displaced surface does not
 * crack along their edges.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Rendering;
using static Arcade.Game.Art.ArtPalette;

namespace Arcade.Game.Art;

/// <summary>Asteroids: icosahedra subdivided twice, pushed in and out by seeded noise and dented by craters, then
/// flat shaded so every facet catches the light on its own.</summary>
internal static class RockMeshes
{
    /// <summary>A rock of about <paramref name="radius"/> stretched by <paramref name="stretch"/>; the seed picks its shape.</summary>
    public static Mesh Asteroid(string name, int seed, float radius, Vector3 stretch, float roughness)
    {
        var (points, faces) = Icosphere(2);
        var random = new RandomSource(seed);
        var noise = new Noise3(seed);
        int craterCount = random.Range(3, 5);
        // Five slots hold the largest count whether or not Range includes its upper bound.
        Span<Vector3> craters = stackalloc Vector3[5];
        Span<float> craterSizes = stackalloc float[5];
        for (int i = 0; i < craterCount; i++)
        {
            // The small nudge keeps a sample at the exact centre from normalising to NaN.
            craters[i] = Vector3.Normalize(random.InsideUnitSphere() + new Vector3(0f, 1e-3f, 0f));
            craterSizes[i] = random.Range(0.25f, 0.45f);
        }
        var offset = new Vector3(random.Range(0f, 50f), random.Range(0f, 50f), random.Range(0f, 50f));
        var heights = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var d = points[i];
            float h = 1f + roughness * (noise.Fractal(d * 1.6f + offset, 3) - 0.5f) * 2f;
            for (int c = 0; c < craterCount; c++)
            {
                // Distance from the crater's centre in crater sizes: 0 lowers the surface by 0.12,
                // 1 raises it by 0.03 from either branch, so bowl and rim meet without a step, and
                // the rim fades out at 1.3.
                float a = Vector3.Distance(d, craters[c]) / craterSizes[c];
                // A bowl with a slight rim: the rim catches light, the bowl falls into shade.
                if (a < 1f) h -= 0.12f * (1f - a * a) - 0.03f * a * a;
                else if (a < 1.3f) h += 0.03f * (1.3f - a) / 0.3f;
            }
            // Kept before radius and stretch are applied, so the colours follow the relief and not
            // the rock's overall shape.
            heights[i] = h;
            points[i] = d * h * radius * stretch;
        }
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (float h in heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        var b = new MeshBuilder();
        var tint = new Color(random.Range(0.92f, 1.08f), random.Range(0.92f, 1.02f), random.Range(0.9f, 1.05f));
        foreach (var (i, j, k) in faces)
        {
            float h = (heights[i] + heights[j] + heights[k]) / 3f;
            // The lower bound avoids dividing by zero when all heights are equal, as on a
            // perfectly smooth rock.
            float t = (h - lo) / MathF.Max(1e-4f, hi - lo);
            var c = Color.Lerp(RockDark, Rock, t * 1.2f) * tint;
            c = ArtPalette.Shade(c, random.Range(0.9f, 1.08f));
            c.a = 1f;
            b.TriAway(points[i], points[j], points[k], c, Vector3.Zero);
        }
        return b.Build(name);
    }

    /// <summary>A unit icosahedron subdivided <paramref name="levels"/> times, points on the unit sphere.</summary>
    public static (Vector3[] Points, List<(int, int, int)> Faces) Icosphere(int levels)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < levels; level++)
        {
            var middles = new Dictionary<long, int>();
            int Middle(int a, int b)
            {
                // The smaller index goes in the high half, so edges (3, 7) and (7, 3) find the
                // same midpoint.
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (middles.TryGetValue(key, out int m)) return m;
                points.Add(Vector3.Normalize(points[a] + points[b]));
                middles[key] = points.Count - 1;
                return points.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                // Three corner triangles and the middle one keep the parent's winding. Two levels
                // turn 20 faces into 320 and 12 points into 162.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        return (points.ToArray(), faces);
    }
}
