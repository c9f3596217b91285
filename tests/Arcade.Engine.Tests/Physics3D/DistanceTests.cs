/*
 * Compares the distance and overlap functions of ShapeOverlap3D with brute-force sampling of
 * random shapes. A sampled minimum can only lie at or above the true one, so an exact result must
 * not exceed it and must not fall far below it. The box test works in one direction only: a shared
 * point proves an overlap, while finding none proves nothing. Fixed seeds make a failing round
 * repeatable.
 */
using System.Numerics;
using Arcade.Engine.Physics3D;

namespace Arcade.Engine.Tests.Physics3D;

/// <summary>The closed-form tests behind the shapes, against dense sampling.</summary>
public class DistanceTests
{
    /// <summary>
    /// Each component lies between -spread and spread. A call uses three draws, so adding or moving
    /// one changes all later rounds of a seed.
    /// </summary>
    private static Vector3 RandomPoint(Random random, float spread)
        => new((float)(random.NextDouble() * 2 - 1) * spread, (float)(random.NextDouble() * 2 - 1) * spread, (float)(random.NextDouble() * 2 - 1) * spread);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Segment_to_box_distance_matches_the_closest_sampled_point(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 200; round++)
        {
            var rotation = Quaternion.Normalize(new Quaternion(RandomPoint(random, 1f), (float)random.NextDouble()));
            // The added 0.05 keeps the box from becoming flat on any axis.
            var half = Vector3.Abs(RandomPoint(random, 1.5f)) + new Vector3(0.05f);
            var box = WorldShape3D.Box(RandomPoint(random, 1f), rotation, half);
            Vector3 p = RandomPoint(random, 4f), q = RandomPoint(random, 4f);

            float sampled = float.MaxValue;
            // A segment is at most about 13.9 long, so 2000 intervals put a sample within 0.0035
            // of the closest point, well inside the 0.01 allowed below.
            for (int k = 0; k <= 2000; k++) sampled = MathF.Min(sampled, ShapeOverlap3D.PointBoxDistanceSquared(Vector3.Lerp(p, q, k / 2000f), box));

            float exact = ShapeOverlap3D.SegmentBoxDistanceSquared(p, q, box);
            Assert.True(exact <= sampled + 1e-4f, $"round {round}: {exact} above sampled {sampled}");
            // Roots are compared here because the tolerance is a length, not a squared length.
            Assert.True(MathF.Sqrt(sampled) - MathF.Sqrt(exact) < 0.01f, $"round {round}: {exact} well below sampled {sampled}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Segment_to_segment_distance_matches_the_closest_sampled_pair(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 200; round++)
        {
            Vector3 p1 = RandomPoint(random, 3f), q1 = RandomPoint(random, 3f), p2 = RandomPoint(random, 3f);
            // Now and then the second segment runs parallel to the first or shrinks to a point.
            Vector3 q2 = (round % 5) switch
            {
                0 => p2 + (q1 - p1) * 0.7f,
                1 => p2,
                _ => RandomPoint(random, 3f),
            };

            // Only the first segment is sampled; the distance to the second is computed for each
            // sample. At most 10.4 units in 300 intervals leave an error below 0.018, hence the
            // limit of 0.02.
            float sampled = float.MaxValue;
            for (int a = 0; a <= 300; a++)
            {
                var pa = Vector3.Lerp(p1, q1, a / 300f);
                sampled = MathF.Min(sampled, ShapeOverlap3D.PointSegmentDistanceSquared(pa, p2, q2));
            }

            float exact = ShapeOverlap3D.SegmentSegmentDistanceSquared(p1, q1, p2, q2);
            Assert.True(exact <= sampled + 1e-4f, $"round {round}: {exact} above sampled {sampled}");
            Assert.True(MathF.Sqrt(sampled) - MathF.Sqrt(exact) < 0.02f, $"round {round}: {exact} well below sampled {sampled}");
        }
    }

    // Whenever a sampled point lies inside both boxes, the separating-axis test must not have found a gap.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Two_boxes_that_share_a_sampled_point_are_found_overlapping(int seed)
    {
        var random = new Random(seed);
        // Counts the rounds that really tested something, so that the final check can reject a run
        // in which hardly any boxes met.
        int shared = 0;
        for (int round = 0; round < 300; round++)
        {
            var a = WorldShape3D.Box(Vector3.Zero, Quaternion.Normalize(new Quaternion(RandomPoint(random, 1f), 0.5f)), Vector3.Abs(RandomPoint(random, 1f)) + new Vector3(0.1f));
            var b = WorldShape3D.Box(RandomPoint(random, 2f), Quaternion.Normalize(new Quaternion(RandomPoint(random, 1f), 0.5f)), Vector3.Abs(RandomPoint(random, 1f)) + new Vector3(0.1f));
            bool found = false;
            for (int x = 0; x <= 12 && !found; x++)
                for (int y = 0; y <= 12 && !found; y++)
                    for (int z = 0; z <= 12 && !found; z++)
                    {
                        // Grid indices 0, 6 and 12 map to -1, 0 and 1 times the half size; the
                        // factor 0.999 keeps the outermost points just inside the box.
                        var local = (new Vector3(x, y, z) / 6f - Vector3.One) * a.HalfSize * 0.999f;
                        var p = a.Center + a.AxisX * local.X + a.AxisY * local.Y + a.AxisZ * local.Z;
                        found = ShapeOverlap3D.PointBoxDistanceSquared(p, b) == 0f;
                    }
            // Without a common sample the boxes may still overlap, so the round is left undecided.
            if (!found) continue;
            shared++;
            Assert.True(ShapeOverlap3D.Overlaps(a, b), $"round {round}: boxes share a point but were found apart");
        }
        Assert.True(shared > 50);
    }
}
