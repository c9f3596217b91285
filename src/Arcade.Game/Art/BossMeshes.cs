/*
 * Builds boss bodies and their moving parts from boxes, spindles, slabs and lofted rings collected
 * in a MeshBuilder. Each public method starts a fresh builder and ends by calling Build with the
 * mesh's name, so calls share only read-only colours and one matrix. Bodies are laid out with the
 * nose towards +z, and a half turn just before Build points them to -z. Where a body uses MirrorX,
 * its side parts go in before that call and its centre parts after it. Flat outlines are Vector2
 * pairs whose second number is z, not height.
 */
using System.Numerics;
using Arcade.Engine.Rendering;
using static Arcade.Game.Art.ArtPalette;

namespace Arcade.Game.Art;

/// <summary>The three bosses and the moving part each one carries, modelled nose towards -z and about 3.5 wide:
/// an amber armoured carrier, an ocean-blue manta and a blood-red clawed hunter.</summary>
internal static class BossMeshes
{
    /// <summary>
    /// A half turn about y sends (x, y, z) to (-x, y, -z), so the carrier's nose ring at z 1.6 ends
    /// at -1.6. It must come after the last part is added, because anything added later would still
    /// face +z.
    /// </summary>
    private static readonly Matrix4x4 TurnAround = Matrix4x4.CreateRotationY(MathF.PI);
    private static readonly Color Bone = new(0.88f, 0.82f, 0.7f);
    private static readonly Color Navy = new(0.05f, 0.1f, 0.22f);

    /// <summary>A wide armoured carrier with hazard stripes, side gun pods and a raised bridge.</summary>
    public static Mesh Uat()
    {
        var b = new MeshBuilder();
        // Right-hand half first, then mirrored: pods, pylons, wings and cannons.
        b.Box(new Vector3(1.15f, 0f, -0.1f), new Vector3(0.5f, 0.4f, 1.6f), Gunmetal, BossAmber);
        b.Box(new Vector3(1.15f, 0.21f, 0.3f), new Vector3(0.3f, 0.04f, 0.5f), Gunmetal);
        b.Box(new Vector3(0.75f, 0f, -0.2f), new Vector3(0.6f, 0.15f, 0.55f), Gunmetal, HullGrey);
        b.Spindle(new Vector3(1.15f, 0f, 0.8f), Vector3.UnitZ, 0.5f, 0.2f, 0.12f, 6, Gunmetal, BossAmber);
        // The points run outwards along the swept wing. The tip at x 1.95 sets the carrier's full
        // width of 3.9 once mirrored.
        Vector2[] wing = [new(0.55f, -0.9f), new(1.85f, -1.25f), new(1.95f, -0.95f), new(1.4f, -0.4f)];
        b.Slab(wing, -0.05f, 0.05f, Shade(BossAmber, 0.7f), Gunmetal, new Vector2(1.4f, -0.85f), 0.04f);
        b.Box(new Vector3(0.3f, 0f, -1.2f), new Vector3(0.3f, 0.3f, 0.3f), Gunmetal);
        b.Spindle(new Vector3(0.3f, 0f, -1.35f), -Vector3.UnitZ, 0.05f, 0.02f, 0.13f, 8, EngineOrange);
        b.MirrorX();
        // The hull straddles x = 0, so it is added after MirrorX; before it, the hull would be
        // mirrored onto itself.
        var hull = new[]
        {
            MeshBuilder.Ring(-1.1f, 0.5f, 0.25f, 8, 0f, MathF.PI / 8f),
            MeshBuilder.Ring(-0.6f, 0.7f, 0.35f, 8, 0f, MathF.PI / 8f),
            MeshBuilder.Ring(0.5f, 0.6f, 0.3f, 8, 0f, MathF.PI / 8f),
            MeshBuilder.Ring(1.2f, 0.3f, 0.18f, 8, 0f, MathF.PI / 8f),
            MeshBuilder.Ring(1.6f, 0.1f, 0.1f, 8, 0f, MathF.PI / 8f),
        };
        // Faces 4 to 7 are tested first and stay Gunmetal on every band. Five rings give bands 0
        // to 3: band 1 carries the stripes, with even faces amber and odd ones at half brightness,
        // and band 3 is plain metal. Face 3 on band 2 falls to the default and gets amber at 0.8.
        b.Loft(hull, (band, face) => face >= 4 ? Gunmetal : band switch
        {
            1 => face % 2 == 0 ? BossAmber : Shade(BossAmber, 0.5f),
            3 => Gunmetal,
            _ => face is 1 or 2 ? BossAmber : Shade(BossAmber, 0.8f),
        }, capColor: Gunmetal);
        b.Box(new Vector3(0f, 0.38f, -0.5f), new Vector3(0.45f, 0.2f, 0.6f), HullGrey, BossAmber);
        b.Spindle(new Vector3(0f, 0.49f, -0.35f), Vector3.UnitZ, 0.25f, 0.15f, 0.1f, 6, EnemyGlow, Shade(EnemyGlow, 0.5f), 0f, 0.5f);
        b.TransformAll(TurnAround);
        return b.Build("BossUatMesh");
    }

    /// <summary>The carrier's turret: an octagonal mount with twin barrels (aimed -z).</summary>
    public static Mesh UatPart()
    {
        var b = new MeshBuilder();
        b.Loft([ShipMeshes.RingY(-0.1f, 0.42f, 8, MathF.PI / 8f), ShipMeshes.RingY(0.1f, 0.38f, 8, MathF.PI / 8f), ShipMeshes.RingY(0.22f, 0.22f, 8, MathF.PI / 8f)],
            (band, i) => band == 0 ? (i % 2 == 0 ? BossAmber : Gunmetal) : HullGrey);
        b.Box(new Vector3(0.12f, 0.05f, 0.5f), new Vector3(0.1f, 0.1f, 0.7f), Gunmetal);
        b.Box(new Vector3(-0.12f, 0.05f, 0.5f), new Vector3(0.1f, 0.1f, 0.7f), Gunmetal);
        b.Box(new Vector3(0f, 0.24f, 0f), new Vector3(0.12f, 0.04f, 0.12f), EnemyGlow);
        b.TransformAll(TurnAround);
        return b.Build("BossUatPartMesh");
    }

    /// <summary>A broad manta: a cushioned wing with a raised ridge, forward horns and tail fins.</summary>
    public static Mesh Blue()
    {
        var b = new MeshBuilder();
        Vector2[] half = [new(0f, 1.3f), new(0.5f, 0.9f), new(1.4f, 0.1f), new(1.9f, -0.6f), new(1.6f, -0.7f), new(0.9f, -0.45f), new(0.5f, -0.9f), new(0f, -0.8f)];
        // The eight points become a closed outline of fourteen, since the two on the centre line
        // are not repeated.
        var outline = Mirrored(half);
        b.Slab(outline, -0.08f, 0.08f, BossOcean, Navy, default, 0.25f, Navy);
        var ridge = new Vector2[outline.Length];
        // Shrinks the wing outline to 0.45 of its width and 0.7 of its length, then moves it 0.1
        // forward. The wing tip (1.9, -0.6) becomes (0.855, -0.32), so a change to the wing
        // reshapes the ridge too.
        for (int i = 0; i < outline.Length; i++) ridge[i] = outline[i] * new Vector2(0.45f, 0.7f) + new Vector2(0f, 0.1f);
        b.Slab(ridge, 0.1f, 0.2f, Shade(BossOcean, 1.3f), PlayerCyan, new Vector2(0f, 0.1f), 0.18f);
        // Makes the left and right parts directly instead of using MirrorX. The sign s multiplies
        // the x of slanted directions as well as positions, so horns and tail tips spread outwards
        // on both sides.
        for (int s = -1; s <= 1; s += 2)
        {
            b.Spindle(new Vector3(s * 0.38f, 0f, 1.2f), new Vector3(s * 0.15f, 0f, 1f), 0.55f, 0.2f, 0.09f, 5, HullWhite, BossOcean);
            b.Spindle(new Vector3(s * 0.3f, 0.3f, 0.55f), Vector3.UnitZ, 0.14f, 0.08f, 0.06f, 6, PlayerCyan, PlayerCyan, 0f, 0.6f);
            b.Spindle(new Vector3(s * 1.6f, 0.05f, -0.55f), new Vector3(s * 0.4f, 0f, -1f), 0.45f, 0.1f, 0.07f, 4, PlayerCyan, BossOcean);
            b.Spindle(new Vector3(s * 0.45f, 0f, -0.8f), -Vector3.UnitZ, 0.25f, 0.05f, 0.09f, 6, PlayerCyan, Navy);
        }
        // The fin has its own builder so that the matrix given to Append turns it alone and not
        // the wing.
        var fin = new MeshBuilder();
        Vector2[] finOutline = [new(0f, -0.9f), new(0.35f, -1.05f), new(0.3f, -0.8f), new(0f, -0.2f)];
        fin.Slab(finOutline, -0.03f, 0.03f, HullWhite, BossOcean, new Vector2(0.12f, -0.7f));
        // The quarter turn about z makes the outline's x into height and its thickness into width.
        // Row-vector order applies the rotation first and the lift second, putting the fin's top
        // at 0.35 + 0.12 = 0.47; swapped, the lift would become a sideways shift.
        b.Append(fin, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.12f, 0f));
        b.TransformAll(TurnAround);
        return b.Build("BossBlueMesh");
    }

    /// <summary>The manta's shield ring: six glowing orbs around a hub, meant to spin.</summary>
    public static Mesh BluePart()
    {
        var b = new MeshBuilder();
        b.Spindle(Vector3.Zero, Vector3.UnitY, 0.2f, 0.1f, 0.18f, 6, PlayerCyan, BossOcean);
        for (int i = 0; i < 6; i++)
        {
            float t = MathF.PI * 2f * i / 6f;
            var at = new Vector3(MathF.Cos(t) * 0.6f, 0f, MathF.Sin(t) * 0.6f);
            b.Spindle(at, Vector3.UnitY, 0.12f, 0.12f, 0.12f, 6, i % 2 == 0 ? PlayerCyan : HullWhite, BossOcean);
            // Half of the orb's position is a point 0.3 from the hub, and the same vector gives
            // the direction, so the spoke lies along the radius.
            b.Spindle((at + Vector3.Zero) * 0.5f, at, 0.22f, 0.22f, 0.03f, 4, BossOcean);
        }
        return b.Build("BossBluePartMesh");
    }

    /// <summary>A hunched crimson hunter with two bone pincers, back spikes and yellow eyes.</summary>
    public static Mesh Red()
    {
        var b = new MeshBuilder();
        // Right arm and pincer, back spikes and a thruster, then mirrored.
        b.Spindle(new Vector3(1.05f, 0f, 0.35f), new Vector3(1f, 0f, 0.8f), 0.5f, 0.45f, 0.17f, 5, BossBlood, Shade(BossBlood, 0.5f));
        b.Spindle(new Vector3(1.45f, 0f, 1.05f), new Vector3(-0.35f, 0f, 1f), 0.55f, 0.15f, 0.12f, 5, Bone, Gunmetal);
        b.Spindle(new Vector3(1.7f, 0f, 0.95f), new Vector3(0.25f, 0f, 1f), 0.45f, 0.15f, 0.1f, 5, Bone, Gunmetal);
        b.Spindle(new Vector3(1.55f, 0f, 0.8f), Vector3.UnitY, 0.14f, 0.14f, 0.2f, 6, Shade(BossBlood, 0.7f));
        b.Spindle(new Vector3(0.45f, 0.35f, -0.2f), new Vector3(0.4f, 1f, -0.6f), 0.5f, 0.1f, 0.09f, 4, Bone, Gunmetal);
        b.Spindle(new Vector3(0.7f, 0.2f, -0.6f), new Vector3(0.7f, 0.6f, -0.8f), 0.45f, 0.1f, 0.08f, 4, Bone, Gunmetal);
        b.Spindle(new Vector3(0.85f, 0f, 0f), new Vector3(1f, 0.1f, -0.3f), 0.4f, 0.1f, 0.08f, 4, Bone, Gunmetal);
        b.Spindle(new Vector3(0.3f, 0f, -0.95f), -Vector3.UnitZ, 0.15f, 0.05f, 0.14f, 8, EngineOrange, Gunmetal);
        b.Spindle(new Vector3(0.2f, 0.3f, 0.75f), Vector3.UnitZ, 0.1f, 0.06f, 0.06f, 5, BossAmber, BossAmber, 0f, 0.6f);
        b.MirrorX();
        var body = new[]
        {
            MeshBuilder.Ring(-0.95f, 0.45f, 0.25f, 6),
            MeshBuilder.Ring(-0.3f, 0.85f, 0.45f, 6),
            MeshBuilder.Ring(0.4f, 0.75f, 0.4f, 6),
            MeshBuilder.Ring(0.95f, 0.32f, 0.22f, 6),
        };
        // The face is chosen first and the band only refines it. Shade above 1 blends towards
        // white, so face 1 on band 1 has its red raised from 0.68 to 0.744.
        b.Loft(body, (band, face) => face switch
        {
            1 => band == 1 ? Shade(BossBlood, 1.2f) : BossBlood,
            0 or 2 => band == 0 ? Gunmetal : Shade(BossBlood, 0.75f),
            _ => Shade(BossBlood, 0.4f),
        }, capColor: Gunmetal);
        b.Spindle(new Vector3(0f, 0.45f, -0.1f), new Vector3(0f, 1f, -0.5f), 0.6f, 0.1f, 0.12f, 4, Bone, Gunmetal);
        b.Spindle(new Vector3(0f, 0.05f, 1.05f), Vector3.UnitZ, 0.35f, 0.1f, 0.14f, 4, Gunmetal, BossBlood);
        b.TransformAll(TurnAround);
        return b.Build("BossRedMesh");
    }

    /// <summary>The hunter's spinning core: a red crystal with six bone blades around it.</summary>
    public static Mesh RedPart()
    {
        var b = new MeshBuilder();
        b.Spindle(Vector3.Zero, Vector3.UnitY, 0.3f, 0.2f, 0.25f, 6, EnemyGlow, BossBlood);
        for (int i = 0; i < 6; i++)
        {
            float t = MathF.PI * 2f * i / 6f + 0.3f;
            var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            // This is dir turned a quarter turn in the x-z plane. Adding half of it leans each
            // blade about 27 degrees off the radius, all in the same sense, like a pinwheel.
            var tangent = new Vector3(-dir.Z, 0f, dir.X);
            b.Spindle(dir * 0.35f, dir + tangent * 0.5f, 0.4f, 0.08f, 0.07f, 4, Bone, Gunmetal);
        }
        return b.Build("BossRedPartMesh");
    }

    /// <summary>
    /// Expects the first and last points at x = 0. The input array is left unchanged.
    /// </summary>
    private static Vector2[] Mirrored(Vector2[] right)
    {
        // Right half from front (x = 0) round to back (x = 0); the left half walks back along the mirrored points.
        var all = new List<Vector2>(right);
        // Skips both end points, which would otherwise appear twice, and runs backwards so the
        // outline continues from back to front without crossing itself.
        for (int i = right.Length - 2; i >= 1; i--) all.Add(new Vector2(-right[i].X, right[i].Y));
        return all.ToArray();
    }
}
