/*
 * Models the ships in code from slabs, lofted rings and spindles gathered in a MeshBuilder. Where
 * MirrorX is used, the parts of one side come first, then the mirroring, then the parts on the
 * centre line, so that order must be kept. A transform of the whole ship comes last, just before
 * Build: a scale for the player, a half turn for the enemies. PlayerGlow is a separate mesh that
 * has to line up with the engines of PlayerShip, so the two share positions and scale by hand.
 */
using System.Numerics;
using Arcade.Engine.Rendering;
using static Arcade.Game.Art.ArtPalette;

namespace Arcade.Game.Art;

/// <summary>The player's ship and the two enemy ships. The player's nose points +z; enemies are modelled nose
/// towards -z, because they come down the screen at the identity rotation.</summary>
internal static class ShipMeshes
{
    /// <summary>
    /// Maps (x, y, z) to (-x, y, -z). Being a rotation and not a mirror, it reverses the nose
    /// without turning the triangles inside out.
    /// </summary>
    private static readonly Matrix4x4 TurnAround = Matrix4x4.CreateRotationY(MathF.PI);

    /// <summary>A sleek arrow: hexagonal fuselage, swept blue wings with fins, a glass cockpit and twin engines, about 1.1 long.</summary>
    public static Mesh PlayerShip()
    {
        var side = new MeshBuilder();
        Vector2[] wing = [new(0.1f, 0.12f), new(0.1f, -0.38f), new(0.55f, -0.52f), new(0.61f, -0.45f), new(0.55f, -0.37f)];
        // The wing root at x 0.1 lies inside the fuselage, which hides the joint.
        side.Slab(wing, -0.02f, 0.02f, PlayerBlue, HullWhite, new Vector2(0.3f, -0.3f), 0.02f, HullGrey);
        Vector2[] stripe = [new(0.42f, -0.405f), new(0.53f, -0.485f), new(0.575f, -0.45f), new(0.5f, -0.37f)];
        // Starts at height 0.02, exactly where the wing slab ends, so the stripe lies on top of
        // the wing without overlapping it.
        side.Slab(stripe, 0.02f, 0.032f, PlayerCyan, PlayerCyan, new Vector2(0.5f, -0.43f));
        var fin = new MeshBuilder();
        Vector2[] finOutline = [new(0f, -0.52f), new(0.15f, -0.58f), new(0.15f, -0.48f), new(0f, -0.36f)];
        fin.Slab(finOutline, -0.012f, 0.012f, HullWhite, PlayerBlue, new Vector2(0.07f, -0.48f));
        // The left matrix applies first: the quarter turn makes the outline's x into height, so
        // the flat fin stands 0.15 tall, and the translation then carries it out to the wing tip
        // at x 0.585.
        side.Append(fin, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.585f, 0.01f, 0f));
        // Twin engines under the wing roots; the hot back plate reads as thrust even before the glow is added.
        var nacelle = new[]
        {
            MeshBuilder.Ring(-0.6f, 0.07f, 0.07f, 8, -0.01f, 0f, 0.2f),
            MeshBuilder.Ring(-0.52f, 0.085f, 0.085f, 8, -0.01f, 0f, 0.2f),
            MeshBuilder.Ring(-0.15f, 0.07f, 0.07f, 8, -0.01f, 0f, 0.2f),
            MeshBuilder.Ring(0.02f, 0.025f, 0.025f, 8, -0.01f, 0f, 0.2f),
        };
        // Four rings make three bands counted from the back, so band 0 is the short tail section
        // between z -0.6 and -0.52.
        side.Loft(nacelle, (band, i) => band == 0 ? Gunmetal : (i is 1 or 2 ? HullWhite : HullGrey), capColor: EngineOrange);
        // Wing, stripe, fin and engine exist only at positive x up to here and get their twins
        // now. The fuselage, canopy and spine must come later, or they would be doubled.
        side.MirrorX();

        var fuselage = new[]
        {
            MeshBuilder.Ring(-0.55f, 0.13f, 0.08f, 6),
            MeshBuilder.Ring(-0.35f, 0.17f, 0.11f, 6),
            MeshBuilder.Ring(0.05f, 0.15f, 0.11f, 6),
            MeshBuilder.Ring(0.4f, 0.08f, 0.07f, 6),
            MeshBuilder.Ring(0.68f, 0.012f, 0.012f, 6),
        };
        // Five rings make four bands, so band 3 is the nose cone, which is blue all round; the
        // other bands are coloured by face.
        side.Loft(fuselage, (band, face) => band == 3 ? PlayerBlue : face switch
        {
            1 => band == 1 ? HullWhite : Shade(HullWhite, 1.1f),
            0 or 2 => band == 0 ? PlayerBlue : HullWhite,
            _ => HullGrey,
        }, capColor: Gunmetal);
        var canopy = new[]
        {
            MeshBuilder.Ring(-0.06f, 0.05f, 0.02f, 6, 0.09f),
            MeshBuilder.Ring(0.08f, 0.075f, 0.06f, 6, 0.1f),
            MeshBuilder.Ring(0.3f, 0.03f, 0.02f, 6, 0.075f),
        };
        side.Loft(canopy, (band, face) => face == 1 ? Shade(Canopy, 1.35f) : Canopy);
        var spine = new MeshBuilder();
        Vector2[] spineOutline = [new(0f, -0.58f), new(0.16f, -0.6f), new(0.13f, -0.5f), new(0f, -0.3f)];
        spine.Slab(spineOutline, -0.01f, 0.01f, PlayerBlue, HullWhite, new Vector2(0.06f, -0.48f));
        // Stood upright like the wing fins, but left on the centre line and raised 0.08 to rise
        // out of the fuselage.
        side.Append(spine, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.08f, 0f));

        // Shrinks the finished ship: from -0.6 to 0.68 along z becomes -0.51 to 0.578, about 1.09
        // long. PlayerGlow repeats this 0.85, so change both together.
        side.TransformAll(Matrix4x4.CreateScale(0.85f));
        return side.Build("ShipMesh");
    }

    /// <summary>The two flames behind the player's engines, for an additive glow material on a child object.</summary>
    public static Mesh PlayerGlow()
    {
        var b = new MeshBuilder();
        // Once for each engine, at x -0.17 and 0.17. The engine position of PlayerShip is scaled
        // by the same 0.85, with z at -0.63 to sit just behind the back plate at -0.6.
        for (int s = -1; s <= 1; s += 2)
            b.Spindle(new Vector3(s * 0.2f * 0.85f, -0.01f * 0.85f, -0.63f * 0.85f), -Vector3.UnitZ, 0.26f, 0.02f, 0.055f, 6, Color.White);
        return b.Build("ShipGlowMesh");
    }

    /// <summary>A crimson dart with forward-swept wings and twin prongs, about 1 long.</summary>
    public static Mesh EnemyFighter()
    {
        var b = new MeshBuilder();
        Vector2[] wing = [new(0.1f, -0.3f), new(0.47f, 0.05f), new(0.52f, 0.22f), new(0.43f, 0.17f), new(0.12f, 0.02f)];
        b.Slab(wing, -0.02f, 0.02f, Shade(EnemyCrimson, 0.85f), Gunmetal, new Vector2(0.3f, -0.02f), 0.025f);
        b.Spindle(new Vector3(0.48f, 0f, 0.15f), Vector3.UnitZ, 0.3f, 0.22f, 0.04f, 5, Gunmetal, EnemyCrimson);
        b.Spindle(new Vector3(0.2f, -0.02f, -0.36f), -Vector3.UnitZ, 0.12f, 0.25f, 0.06f, 6, Gunmetal, EnemyCrimson);
        // Doubles the wing, prong and engine pod; the body and cockpit follow because they already
        // straddle the centre line.
        b.MirrorX();
        var body = new[]
        {
            MeshBuilder.Ring(-0.42f, 0.12f, 0.08f, 4),
            MeshBuilder.Ring(-0.1f, 0.17f, 0.13f, 4),
            MeshBuilder.Ring(0.25f, 0.08f, 0.06f, 4),
            MeshBuilder.Ring(0.5f, 0.01f, 0.01f, 4),
        };
        b.Loft(body, (band, face) => face < 2 ? (band == 1 && face == 1 ? Shade(EnemyCrimson, 1.15f) : EnemyCrimson) : Gunmetal, capColor: EngineOrange);
        b.Spindle(new Vector3(0f, 0.1f, 0.02f), Vector3.UnitZ, 0.2f, 0.12f, 0.05f, 6, EnemyGlow, Shade(EnemyGlow, 0.6f), 0f, 0.5f);
        // Must come after all parts are added: the nose, modelled at z 0.5, ends up at -0.5.
        b.TransformAll(TurnAround);
        return b.Build("EnemyFighterMesh");
    }

    /// <summary>A violet saucer with a glowing dome and two forward gun pods, about 0.95 across.</summary>
    public static Mesh EnemyInterceptor()
    {
        var b = new MeshBuilder();
        var hull = new[] { RingY(-0.09f, 0.2f), RingY(-0.02f, 0.45f), RingY(0.05f, 0.42f), RingY(0.13f, 0.2f), RingY(0.2f, 0.1f) };
        b.Loft(hull, (band, i) => band switch
        {
            0 => Gunmetal,
            1 => i % 2 == 0 ? EnemyViolet : Shade(EnemyViolet, 1.2f),
            2 => i % 2 == 0 ? Shade(EnemyViolet, 0.7f) : Gunmetal,
            _ => EnemyGlow,
        });
        // The pods are placed one by one at x 0.36 and -0.36, since mirroring here would also
        // double the round hull.
        b.Spindle(new Vector3(0.36f, 0f, 0.22f), Vector3.UnitZ, 0.3f, 0.12f, 0.06f, 6, Gunmetal, EnemyViolet);
        b.Spindle(new Vector3(-0.36f, 0f, 0.22f), Vector3.UnitZ, 0.3f, 0.12f, 0.06f, 6, Gunmetal, EnemyViolet);
        b.Spindle(new Vector3(0f, -0.02f, -0.42f), -Vector3.UnitZ, 0.1f, 0.15f, 0.07f, 6, EngineOrange, Gunmetal);
        b.TransformAll(TurnAround);
        return b.Build("EnemyInterceptorMesh");
    }

    /// <summary>A ring of points around the y axis at height <paramref name="y"/>.</summary>
    internal static Vector3[] RingY(float y, float radius, int sides = 8, float roll = 0f, float squashZ = 1f)
    {
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            // Points run from +x towards +z in equal steps, 45 degrees for eight sides. The first
            // point is not repeated at the end.
            float t = roll + MathF.PI * 2f * i / sides;
            ring[i] = new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius * squashZ);
        }
        return ring;
    }
}
