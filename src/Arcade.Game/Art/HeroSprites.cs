/*
 * Draws the hero's whole sheet onto one canvas and cuts it into named sprites. Make walks the
 * frame names, and DrawFrame maps each to a Pose, a set of joint positions that Figure paints from
 * back to front with round brush strokes. Frame converts figure coordinates (y up from the feet)
 * to canvas pixels (y down) and clips its strokes to the cell. An outline is added once a cell's
 * shapes are finished, because it is found from the pixels already there. The bolt, hearts and
 * keys are painted directly in canvas pixels in an extra bottom row.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The platformer hero's sheet: a young adventurer in a teal tunic with a red scarf, a short sword and a
/// blaster, drawn facing right in 32-pixel cells at 16 pixels per unit, feet on the cell's bottom edge (the pivot).
/// Every frame is posed from a small skeleton (hips, shoulders, head, hands, feet) and outlined in one dark colour,
/// so all states share one scale and palette. Also holds the hero's bolt and the heart icons of the HUD.</summary>
internal static class HeroSprites
{
    /// <summary>
    /// Joint positions and the cut-outs of the small icons are plain pixel numbers made for 32, so
    /// changing this value doesn't rescale them.
    /// </summary>
    public const int Cell = 32;
    public const int Columns = 8;
    public const float PixelsPerUnit = 16f;

    /// <summary>Frame names in grid order, left to right, top row first.</summary>
    public static readonly string[] Names =
    [
        "idle_0", "idle_1", "run_0", "run_1", "run_2", "run_3", "run_4", "run_5",
        "jump", "fall", "crouch", "push_0", "push_1", "melee_0", "melee_1", "melee_2",
        "airmelee_0", "airmelee_1", "hurt", "dead_0", "dead_1", "respawn_0", "respawn_1", "respawn_2",
        "idle_gun_0", "idle_gun_1", "run_gun_0", "run_gun_1", "run_gun_2", "run_gun_3", "run_gun_4", "run_gun_5",
        "jump_gun", "fall_gun", "crouch_gun",
    ];

    /// <summary>Small frames cut from the last row: the bolt (centred pivot), the two heart icons and three key icons.</summary>
    public static readonly string[] Extras = ["bolt", "heart_full", "heart_empty", "key_gold", "key_silver", "key_ruby"];

    private static readonly Color Outline = new(0.09f, 0.07f, 0.13f);
    private static readonly Color Skin = new(0.97f, 0.78f, 0.6f), SkinShade = new(0.84f, 0.62f, 0.47f);
    private static readonly Color Hair = new(0.5f, 0.25f, 0.12f), HairLight = new(0.66f, 0.37f, 0.17f);
    private static readonly Color Tunic = new(0.16f, 0.56f, 0.7f), TunicLight = new(0.3f, 0.72f, 0.82f), TunicDark = new(0.1f, 0.38f, 0.52f);
    private static readonly Color Belt = new(0.5f, 0.32f, 0.14f), Buckle = new(0.98f, 0.82f, 0.32f);
    private static readonly Color Pants = new(0.2f, 0.22f, 0.36f), PantsDark = new(0.14f, 0.15f, 0.26f);
    private static readonly Color Boots = new(0.42f, 0.25f, 0.12f);
    private static readonly Color Scarf = new(0.88f, 0.2f, 0.2f), ScarfDark = new(0.65f, 0.12f, 0.16f);
    private static readonly Color Blade = new(0.88f, 0.92f, 0.98f), Hilt = new(0.98f, 0.8f, 0.3f);
    private static readonly Color Gun = new(0.32f, 0.35f, 0.42f), GunLight = new(0.55f, 0.6f, 0.68f), Glow = new(0.45f, 0.95f, 1f);
    /// <summary>
    /// The swoosh's alpha of 0.55 lies just above the 0.5 at which Outline takes a pixel as drawn;
    /// a fainter colour could lose its ring.
    /// </summary>
    private static readonly Color Swoosh = new(1f, 1f, 1f, 0.55f), Spark = new(0.75f, 1f, 1f);
    private static readonly Color HeartRed = new(0.92f, 0.18f, 0.26f), HeartLight = new(1f, 0.55f, 0.6f), HeartEmpty = new(0.25f, 0.2f, 0.3f, 0.85f);

    /// <summary>A posed figure, in pixels, x forward, y up from the feet.</summary>
    private struct Pose
    {
        /// <summary>
        /// Pose is a struct, so Melee and Turned change their own copy. Whatever a pose leaves out
        /// stays at zero or false, which means no gun and no sword.
        /// </summary>
        public Vector2 Hip, Shoulder, Head, BackHand, FrontHand, BackFoot, FrontFoot;
        /// <summary>
        /// The sign picks the side and the size, up to 1, how much of the bend is used; 0 gives a
        /// straight leg.
        /// </summary>
        public float KneeBend; // +1 knees forward
        public bool Gun;
        public int Sword; // 0 none, 1 raised, 2 forward swing, 3 low follow-through
        /// <summary>
        /// Added to a base length of 3 pixels, so the -1 of the fall still leaves a scarf of 2.
        /// </summary>
        public float Scarf; // how far the scarf trails behind
    }

    /// <summary>
    /// One Random serves all frames in name order, and just the respawn frames draw from it.
    /// Reordering those names therefore changes which sparks they get from a seed.
    /// </summary>
    public static SpriteSheet Make(int seed)
    {
        // Rounds up and adds the row for the icons: 35 names give (35 + 7) / 8 = 5 rows, plus 1,
        // so a canvas of 256 × 192.
        int rows = (Names.Length + Columns - 1) / Columns + 1;
        var canvas = new PixelCanvas(Cell * Columns, Cell * rows);
        var random = new Random(seed);
        for (int i = 0; i < Names.Length; i++)
        {
            var frame = new Frame(canvas, i % Columns * Cell, i / Columns * Cell);
            DrawFrame(frame, Names[i], random);
            // Comes after the figure is complete; strokes painted later would cover the ring or
            // lie outside it.
            frame.Outline();
        }
        int extrasRow = rows - 1;
        DrawBolt(new Frame(canvas, 0, extrasRow * Cell));
        DrawHeart(new Frame(canvas, Cell, extrasRow * Cell), true);
        DrawHeart(new Frame(canvas, Cell * 2, extrasRow * Cell), false);
        // Keys take the cells from column 3 on, behind the bolt and the two hearts.
        for (int k = 0; k < KeyColours.Length; k++) DrawKey(new Frame(canvas, Cell * (3 + k), extrasRow * Cell), KeyColours[k]);

        var texture = canvas.ToTexture("Platformer/Hero", smooth: false);
        var sheet = new SpriteSheet(texture, PixelsPerUnit, "Platformer/Hero");
        for (int i = 0; i < Names.Length; i++)
            sheet.Add(Names[i], new PixelRect(i % Columns * Cell, i / Columns * Cell, Cell, Cell), new Vector2(0.5f, 0f));
        // The cut-out is smaller than the cell: columns 8 to 23 and rows 12 to 19, which has to
        // enclose what DrawBolt paints.
        sheet.Add("bolt", new PixelRect(8, extrasRow * Cell + 12, 16, 8), new Vector2(0.5f, 0.5f));
        sheet.Add("heart_full", new PixelRect(Cell, extrasRow * Cell + 8, 16, 16), new Vector2(0.5f, 0.5f));
        sheet.Add("heart_empty", new PixelRect(Cell * 2, extrasRow * Cell + 8, 16, 16), new Vector2(0.5f, 0.5f));
        // Relies on KeyColours having the same order as the key names, which start at index 3 of
        // Extras.
        for (int k = 0; k < KeyColours.Length; k++)
            sheet.Add(Extras[3 + k], new PixelRect(Cell * (3 + k), extrasRow * Cell + 8, 16, 16), new Vector2(0.5f, 0.5f));
        return sheet;
    }

    /// <summary>
    /// Picks the pose by name. Names without a case end in the default branch and are drawn as a
    /// run frame numbered by their last character, so a new state needs its own case.
    /// </summary>
    private static void DrawFrame(Frame f, string name, Random random)
    {
        switch (name)
        {
            case "idle_0": Figure(f, Stand(0f, false)); break;
            case "idle_1": Figure(f, Stand(1f, false)); break;
            case "idle_gun_0": Figure(f, Stand(0f, true)); break;
            case "idle_gun_1": Figure(f, Stand(1f, true)); break;
            case "jump": Figure(f, Jump(false)); break;
            case "jump_gun": Figure(f, Jump(true)); break;
            case "fall": Figure(f, Fall(false)); break;
            case "fall_gun": Figure(f, Fall(true)); break;
            case "crouch": Figure(f, Crouch(false)); break;
            case "crouch_gun": Figure(f, Crouch(true)); break;
            case "push_0": Figure(f, Push(0)); break;
            case "push_1": Figure(f, Push(1)); break;
            case "melee_0": Figure(f, Melee(1, false)); break;
            // The swoosh is painted first so that the figure and the sword cover it.
            case "melee_1": SwooshArc(f, false); Figure(f, Melee(2, false)); break;
            case "melee_2": Figure(f, Melee(3, false)); break;
            case "airmelee_0": Figure(f, Melee(1, true)); break;
            case "airmelee_1": SwooshArc(f, true); Figure(f, Melee(2, true)); break;
            case "hurt": Figure(f, Hurt()); break;
            case "dead_0": Figure(f, Turned(Hurt(), 50f, new Vector2(-1f, 0f))); break;
            // Turned by 90 degrees, the head at (0.5, 21.5) goes to (-21.5, 0.5), and the shift of
            // (9, 3) brings it to (-12.5, 3.5). Without the shift it would leave the cell, which
            // reaches 16 pixels to each side.
            case "dead_1": Figure(f, Turned(Lying(), 90f, new Vector2(9f, 3f))); break;
            case "respawn_0": Respawn(f, 0.3f, random); break;
            case "respawn_1": Respawn(f, 0.65f, random); break;
            case "respawn_2": Respawn(f, 1.1f, random); break;
            default:
                if (name.StartsWith("run_gun_", StringComparison.Ordinal)) Figure(f, Run(name[^1] - '0', true));
                else Figure(f, Run(name[^1] - '0', false));
                break;
        }
    }

    // ---- Poses ----

    private static Pose Stand(float bob, bool gun) => new()
    {
        Hip = new(0f, 9f - bob), Shoulder = new(0f, 17f - bob), Head = new(0.5f, 21.5f - bob),
        BackHand = gun ? new(4f, 13.5f - bob) : new(-1.5f, 10.5f - bob), FrontHand = gun ? new(6f, 14f - bob) : new(1.5f, 10f - bob),
        BackFoot = new(-2f, 0f), FrontFoot = new(2f, 0f), KneeBend = 1f, Gun = gun, Scarf = 1f + bob,
    };

    /// <summary>
    /// Six frames make one full cycle. The feet use opposite signs of the same sine and cosine, so
    /// they are half a cycle apart, and a foot lifts while its cosine is positive. Without the gun
    /// each hand swings against the foot on its side; with it both hands stay forward.
    /// </summary>
    private static Pose Run(int frame, bool gun)
    {
        float p = frame / 6f * MathF.Tau;
        float s = MathF.Sin(p), c = MathF.Cos(p);
        // The body drops one pixel in frames 0 and 3, where the sine is about 0 and the feet pass
        // each other. In the other four it is about 0.87 and the body stays up.
        float bob = MathF.Abs(s) > 0.7f ? 0f : 1f;
        return new Pose
        {
            Hip = new(0.5f, 9f - bob), Shoulder = new(1.5f, 17f - bob), Head = new(2.5f, 21.5f - bob),
            FrontFoot = new(4.5f * s, MathF.Max(0f, 2.5f * c)), BackFoot = new(-4.5f * s, MathF.Max(0f, -2.5f * c)),
            FrontHand = gun ? new(7f, 14f - bob) : new(1.5f - 3.5f * s, 11f - bob + MathF.Abs(s)),
            BackHand = gun ? new(5f, 13.5f - bob) : new(1.5f + 3.5f * s, 11f - bob + MathF.Abs(s)),
            KneeBend = 1f, Gun = gun, Scarf = 3f,
        };
    }

    /// <summary>
    /// Also the base of the airborne melee frames, so changes to its feet or hips show up there
    /// too.
    /// </summary>
    private static Pose Jump(bool gun) => new()
    {
        Hip = new(0f, 10f), Shoulder = new(0.5f, 18f), Head = new(1f, 22.5f),
        BackFoot = new(-3f, 3f), FrontFoot = new(3f, 4.5f), KneeBend = 1f,
        BackHand = gun ? new(4.5f, 14.5f) : new(-4f, 20f), FrontHand = gun ? new(6.5f, 15f) : new(4f, 21f), Gun = gun, Scarf = 2f,
    };

    /// <summary>
    /// Arms spread wide and low feet set it apart from the jump.
    /// </summary>
    private static Pose Fall(bool gun) => new()
    {
        Hip = new(0f, 9.5f), Shoulder = new(0f, 17.5f), Head = new(0.5f, 22f),
        BackFoot = new(-2.5f, 0.5f), FrontFoot = new(3f, 1.5f), KneeBend = 1f,
        BackHand = gun ? new(4f, 14f) : new(-5.5f, 17.5f), FrontHand = gun ? new(6.5f, 14.5f) : new(5.5f, 17f), Gun = gun, Scarf = -1f,
    };

    /// <summary>
    /// The hips are only 5 pixels up while each leg has 9.6 pixels of bone, so Limb pushes the
    /// knees far forward.
    /// </summary>
    private static Pose Crouch(bool gun) => new()
    {
        Hip = new(-0.5f, 5f), Shoulder = new(1f, 12.5f), Head = new(2f, 17f),
        BackFoot = new(-3.5f, 0f), FrontFoot = new(3f, 0f), KneeBend = 1f,
        BackHand = gun ? new(5f, 9f) : new(2f, 7f), FrontHand = gun ? new(7f, 9.5f) : new(4f, 6.5f), Gun = gun, Scarf = 1.5f,
    };

    /// <summary>
    /// Shoulders and head lie ahead of the hips and both hands reach x = 8 or more. The hands stay
    /// put in both frames while the feet step.
    /// </summary>
    private static Pose Push(int frame) => new()
    {
        Hip = new(-1f, 8.5f), Shoulder = new(3f, 15.5f), Head = new(5f, 19.5f),
        BackFoot = frame == 0 ? new(-5.5f, 0f) : new(-3f, 0f), FrontFoot = frame == 0 ? new(1f, 0f) : new(2.5f, 1f), KneeBend = 1f,
        BackHand = new(8f, 13.5f), FrontHand = new(8.5f, 12.5f), Scarf = 2.5f,
    };

    /// <summary>
    /// Takes the standing or jumping pose and moves the parts the stroke needs. The sword number is
    /// passed on to DrawSword, so the arm and the blade belong to the same phase: 1 raised, 2
    /// forward, otherwise low.
    /// </summary>
    private static Pose Melee(int sword, bool airborne)
    {
        var pose = airborne ? Jump(false) : Stand(0f, false);
        if (!airborne) pose.FrontFoot = new(3.5f, 0f);
        pose.Sword = sword;
        switch (sword)
        {
            case 1: pose.FrontHand = new(-2f, 21f); pose.BackHand = new(-3f, 16f); pose.Head = new(0f, 21.5f); break;
            // Shoulders and head move forward but keep the height of the base pose, so this works
            // on the ground and in the air.
            case 2: pose.FrontHand = new(7f, 14f); pose.BackHand = new(-3f, 12f); pose.Shoulder = new(1.5f, pose.Shoulder.Y); pose.Head = new(2.5f, pose.Head.Y); break;
            default: pose.FrontHand = new(6f, 9.5f); pose.BackHand = new(-3f, 11f); pose.Shoulder = new(1.5f, pose.Shoulder.Y - 0.5f); pose.Head = new(2.5f, pose.Head.Y - 0.5f); break;
        }
        return pose;
    }

    /// <summary>
    /// Leans back, with shoulders and head behind the hips. It serves the hurt frame and, turned by
    /// 50 degrees, the first death frame.
    /// </summary>
    private static Pose Hurt() => new()
    {
        Hip = new(0f, 9f), Shoulder = new(-1.5f, 16.5f), Head = new(-2.5f, 20.5f),
        BackFoot = new(-3f, 0.5f), FrontFoot = new(2.5f, 1.5f), KneeBend = 1f,
        BackHand = new(-6f, 19.5f), FrontHand = new(3.5f, 19.5f), Scarf = 4f,
    };

    /// <summary>
    /// Written upright like the other poses; it becomes a lying figure when Turned rotates it by 90
    /// degrees.
    /// </summary>
    private static Pose Lying() => new()
    {
        Hip = new(0f, 9f), Shoulder = new(0f, 17f), Head = new(0.5f, 21.5f),
        BackFoot = new(-1f, 0f), FrontFoot = new(1.5f, 0.5f), KneeBend = 0.3f,
        BackHand = new(-3f, 14f), FrontHand = new(3f, 14.5f), Scarf = 0.5f,
    };

    /// <summary>The pose rotated backwards about the feet by <paramref name="degrees"/>, then moved.</summary>
    private static Pose Turned(Pose p, float degrees, Vector2 shift)
    {
        float a = degrees * MathF.PI / 180f;
        // A counter-clockwise turn with y up: at 90 degrees a point 17 above the feet moves to 17
        // behind them. The shift is added after the turn, so it is in cell directions, not body
        // directions.
        Vector2 R(Vector2 v) => new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a)) + shift;
        p.Hip = R(p.Hip); p.Shoulder = R(p.Shoulder); p.Head = R(p.Head);
        p.BackHand = R(p.BackHand); p.FrontHand = R(p.FrontHand); p.BackFoot = R(p.BackFoot); p.FrontFoot = R(p.FrontFoot);
        return p;
    }

    // ---- Drawing ----

    private static void Figure(Frame f, Pose p)
    {
        // Back limbs first and a shade darker, so the figure reads with depth.
        Limb(f, p.Hip + new Vector2(-0.5f, 0f), p.BackFoot, 4.8f, p.KneeBend, 2.6f, PantsDark);
        Boot(f, p.BackFoot, Shade(Boots, 0.8f));
        // A bend of -1 sends the elbows backwards, the opposite of the knees.
        Limb(f, p.Shoulder + new Vector2(-0.5f, -1f), p.BackHand, 4f, -1f, 2f, TunicDark);
        f.Dot(p.BackHand, 1.1f, SkinShade);

        // The scarf trails behind the neck.
        var neck = p.Shoulder + (p.Head - p.Shoulder) * 0.35f;
        // Points from the head to the shoulders, so down the neck in an upright figure.
        var back = Vector2.Normalize(p.Shoulder - p.Head);
        var trail = new Vector2(-1f, 0f) * (3f + p.Scarf) + back * 1.5f;
        // The dark strip is the full length and the bright one 0.6 of it and slightly higher, so
        // the dark end shows beyond it.
        f.Line(neck, neck + trail, 1.6f, ScarfDark);
        f.Line(neck, neck + trail * 0.6f + new Vector2(0f, 0.8f), 1.6f, Scarf);

        // Torso: tunic from the shoulders to just below the hips, belt across the waist.
        var axis = p.Shoulder - p.Hip;
        f.Line(p.Hip + axis * -0.1f, p.Shoulder, 6f, Tunic);
        // Perp of the hip-to-shoulder axis points to the figure's front, which puts the light
        // stripe and the buckle on the front side, also when the body is turned.
        f.Line(p.Hip + axis * 0.45f + Perp(axis) * 1.4f, p.Shoulder + Perp(axis) * 1.4f, 1.6f, TunicLight);
        f.Line(p.Hip + axis * 0.16f - Perp(axis) * 2.6f, p.Hip + axis * 0.16f + Perp(axis) * 2.6f, 1.5f, Belt);
        f.Dot(p.Hip + axis * 0.16f + Perp(axis) * 1.8f, 0.7f, Buckle);
        f.Line(neck - back * 0.5f, neck + back * 0.6f, 4.2f, Scarf);

        Limb(f, p.Hip + new Vector2(0.5f, 0f), p.FrontFoot, 4.8f, p.KneeBend, 2.6f, Pants);
        Boot(f, p.FrontFoot, Boots);

        // The axis serves as the head's up direction, so face and hair tilt with the torso.
        Head(f, p.Head, axis);

        // Weapons are drawn before the front arm so that the sleeve and hand cover the grip.
        if (p.Gun) DrawGun(f, p.FrontHand);
        if (p.Sword != 0) DrawSword(f, p.FrontHand, p.Sword);
        Limb(f, p.Shoulder + new Vector2(0.5f, -1f), p.FrontHand, 4f, -1f, 2.2f, Tunic);
        f.Dot(p.FrontHand, 1.2f, Skin);
    }

    private static void Head(Frame f, Vector2 c, Vector2 up)
    {
        // The hips and shoulders must differ: normalising a zero vector gives NaN. Forward is up
        // turned clockwise, (0, 1) to (1, 0).
        up = Vector2.Normalize(up);
        var fwd = new Vector2(up.Y, -up.X);
        f.Dot(c, 3.9f, Skin);
        // Hair: a cap over the back and top, a fringe at the front.
        for (int i = 0; i < 9; i++)
        {
            // Nine blobs run from the front over the top to the back: t goes from -2.2 to 1.4,
            // which is about 69 degrees forward to 44 degrees back.
            float t = -2.2f + i * 0.45f;
            var dir = up * MathF.Cos(t * 0.55f) - fwd * MathF.Sin(t * 0.55f) * 1.1f;
            f.Dot(c + dir * 2.6f, 1.6f, i % 3 == 0 ? HairLight : Hair);
        }
        f.Dot(c - fwd * 2.6f + up * 0.2f, 1.8f, Hair);
        f.Dot(c + fwd * 1.9f + up * 0.3f, 0.6f, Outline);   // eye
        f.Dot(c + fwd * 3.4f - up * 0.6f, 0.6f, SkinShade); // nose
    }

    private static void Boot(Frame f, Vector2 foot, Color color)
    {
        // The offsets are in cell directions, so a boot stays level even when the pose is turned.
        f.Line(foot + new Vector2(-1f, 0.8f), foot + new Vector2(1.6f, 0.8f), 1.8f, color);
    }

    /// <summary>
    /// The barrel is always level and hangs off the hand, so a gun pose aims by the height of its
    /// front hand.
    /// </summary>
    private static void DrawGun(Frame f, Vector2 hand)
    {
        f.Line(hand + new Vector2(-0.5f, 0.6f), hand + new Vector2(4.5f, 0.6f), 2.4f, Gun);
        f.Line(hand + new Vector2(0f, 1.3f), hand + new Vector2(4f, 1.3f), 0.8f, GunLight);
        f.Line(hand + new Vector2(0f, -0.4f), hand + new Vector2(0f, -2f), 1.4f, Gun);
        f.Dot(hand + new Vector2(5f, 0.6f), 0.8f, Glow);
    }

    private static void DrawSword(Frame f, Vector2 hand, int pose)
    {
        var dir = pose switch { 1 => new Vector2(-0.45f, 1f), 2 => new Vector2(1f, 0.12f), _ => new Vector2(0.75f, -0.7f) };
        // Normalised so that the blade is 8.5 pixels long in each direction. The guard is the same
        // direction turned by a quarter, drawn to both sides of the hand.
        dir = Vector2.Normalize(dir);
        var guard = new Vector2(-dir.Y, dir.X);
        f.Line(hand, hand + dir * 8.5f, 1.6f, Blade);
        f.Line(hand + guard * 1.6f, hand - guard * 1.6f, 1.2f, Hilt);
    }

    private static void SwooshArc(Frame f, bool airborne)
    {
        var centre = new Vector2(1f, airborne ? 15f : 14f);
        for (int i = 0; i <= 14; i++)
        {
            // Sweeps from 135 degrees, up behind the head, down to -36 degrees in front, in
            // fifteen dots. Their radius falls from 1.1 to 0.68, so the trail thins along the
            // stroke.
            float a = MathF.PI * (0.75f - i / 14f * 0.95f);
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 11f;
            f.Dot(p, 1.1f - i * 0.03f, Swoosh);
        }
    }

    /// <summary>
    /// The figure is painted and outlined on a canvas of its own, so the cut at the reveal height
    /// takes the finished rows. The sparks then go straight onto the sheet's cell.
    /// </summary>
    private static void Respawn(Frame f, float reveal, Random random)
    {
        // The figure builds up from the feet inside a column of sparks.
        var figure = new Frame(new PixelCanvas(Cell, Cell), 0, 0);
        Figure(figure, Stand(0f, false));
        figure.Outline();
        // Row limit of the reveal: 0.3 gives 7, 0.65 gives 16, and 1.1 gives 28, which is above
        // the hair and so shows the whole figure.
        int limit = (int)(reveal * 26f);
        figure.CopyTo(f, limit);
        for (int i = 0; i < 10; i++)
        {
            // Each spark takes three random numbers in the order x, y, size. Another draw in
            // between would shift all later sparks of the sheet.
            float x = (float)(random.NextDouble() * 12.0 - 6.0);
            float y = (float)(random.NextDouble() * 26.0);
            f.Dot(new Vector2(x, y), random.NextDouble() < 0.3 ? 1.2f : 0.6f, Spark);
        }
        f.Line(new Vector2(-6f, limit), new Vector2(6f, limit), 0.8f, new Color(Spark.r, Spark.g, Spark.b, 0.7f));
    }

    private static void DrawBolt(Frame f)
    {
        // An energy bolt facing right in a 16 × 8 box centred in the cell's left half.
        for (int x = 0; x < 14; x++)
        {
            // Opacity rises from 0.25 at the tail to 1 at the front. The rows above and below
            // start at the fifth pixel, which gives the tail a point. Make adds no outline to the
            // bolt.
            float t = x / 13f;
            f.Canvas.Over(f.X + 9 + x, f.Y + 16, Glow, 0.25f + 0.75f * t);
            if (x > 3) f.Canvas.Over(f.X + 9 + x, f.Y + 15, Glow, 0.4f * t);
            if (x > 3) f.Canvas.Over(f.X + 9 + x, f.Y + 17, Glow, 0.4f * t);
        }
        f.Canvas.Disc(f.X + 21f, f.Y + 16.5f, 1.8f, 1.2f, Color.White, wrap: false);
    }

    private static void DrawHeart(Frame f, bool full)
    {
        var fill = full ? HeartRed : HeartEmpty;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // Maps the 16 × 16 box to about -1 to 1, with v pointing up.
                float u = (x + 0.5f - 8f) / 7f, v = (8.5f - (y + 0.5f)) / 7f + 0.15f;
                // Implicit heart curve, zero or less inside. Near the middle, at u = 0.07 and v =
                // 0.15, it is about -0.14 and the pixel is filled; at the top-left corner it is
                // about 9 and the pixel is skipped. The negative base is fine for Pow because the
                // exponent is whole.
                float d = MathF.Pow(u * u + v * v - 0.55f, 3f) - u * u * v * v * v;
                if (d > 0f) continue;
                var c = fill;
                if (full && u < -0.1f && v > 0.25f && u > -0.55f && v < 0.6f) c = HeartLight;
                f.Canvas.Over(f.X + x, f.Y + 8 + y, c, 1f);
            }
        // Limits the ring to the icon's box, the same rectangle that Make cuts out, so no outline
        // is placed outside it.
        new Frame(f.Canvas, f.X, f.Y).Outline(new PixelRect(f.X, f.Y + 8, 16, 16));
    }

    /// <summary>
    /// The order must follow the key names at the end of Extras; Make pairs them by index.
    /// </summary>
    private static readonly Color[] KeyColours = [new(0.98f, 0.78f, 0.22f), new(0.78f, 0.84f, 0.92f), new(0.9f, 0.2f, 0.35f)];

    private static void DrawKey(Frame f, Color colour)
    {
        // A round bow with a hole on the left, a shaft to the right with two teeth hanging down.
        var light = new Color(MathF.Min(1f, colour.r * 1.25f), MathF.Min(1f, colour.g * 1.25f), MathF.Min(1f, colour.b * 1.25f));
        // Light is clamped to 1 because 1.25 times a bright channel goes over, as with 0.98; dark
        // can't leave the range.
        var dark = new Color(colour.r * 0.7f, colour.g * 0.7f, colour.b * 0.7f);
        var c = f.Canvas;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                float dx = x + 0.5f - 4.5f, dy = y + 0.5f - 8f;
                float d = dx * dx + dy * dy;
                // Compares squared distances, so the ring runs from a radius of about 1.6 to about
                // 3.6 pixels around (4.5, 8).
                bool bow = d <= 13f && d > 2.5f;
                bool shaft = x >= 7 && x <= 14 && y >= 7 && y <= 8;
                bool teeth = (x is 11 or 12 || x is 14) && y >= 9 && y <= 11;
                if (!bow && !shaft && !teeth) continue;
                // Light comes from above: rows up to 6 and the shaft's upper row are light, rows
                // from 10 on are dark, the rest keeps the base colour.
                var col = y <= 6 || (shaft && y == 7) ? light : y >= 10 ? dark : colour;
                c.Over(f.X + x, f.Y + 8 + y, col, 1f);
            }
        new Frame(c, f.X, f.Y).Outline(new PixelRect(f.X, f.Y + 8, 16, 16));
    }

    /// <summary>
    /// A unit vector a quarter turn clockwise: (0, 8) gives (1, 0), the front of an upright body.
    /// The input must not be zero.
    /// </summary>
    private static Vector2 Perp(Vector2 v)
    {
        var n = Vector2.Normalize(v);
        return new Vector2(n.Y, -n.X);
    }

    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>A two-bone limb from <paramref name="root"/> to <paramref name="end"/>, bending its middle joint to
    /// the side <paramref name="bend"/> points (forward for +1).</summary>
    private static void Limb(Frame f, Vector2 root, Vector2 end, float boneLength, float bend, float width, Color color)
    {
        var d = end - root;
        float len = d.Length();
        var mid = (root + end) * 0.5f;
        if (len > 0.01f)
        {
            // Both bones are equally long, so the joint lies above the midpoint at the height of
            // an isosceles triangle. The crouching front leg spans 5.83 pixels: the root of 4.8² -
            // 34 / 4 is about 3.8. If the end is out of reach, the value is held at 0 and the limb
            // is drawn straight and stretched.
            float h = MathF.Sqrt(MathF.Max(0f, boneLength * boneLength - len * len * 0.25f));
            var side = new Vector2(-d.Y, d.X) / len;
            // Flips the joint to the side the bend asks for, judged by x alone. A level limb has
            // no x part here and keeps the side it got.
            if (side.X * bend < 0f) side = -side;
            mid += side * h * MathF.Min(1f, MathF.Abs(bend));
        }
        f.Line(root, mid, width, color);
        f.Line(mid, end, width, color);
    }

    /// <summary>One cell of the sheet, drawn in figure coordinates: x from the cell's centre, y up from its bottom.</summary>
    private readonly struct Frame(PixelCanvas canvas, int x, int y)
    {
        public PixelCanvas Canvas => canvas;
        public int X => x;
        public int Y => y;

        public void Dot(Vector2 at, float radius, Color color)
        {
            // Point (0, 0) lands in the middle of the cell's bottom edge, and y is flipped because
            // canvas rows grow downwards.
            float cx = x + Cell / 2f + at.X, cy = y + Cell - at.Y;
            for (int py = (int)MathF.Floor(cy - radius - 1f); py <= (int)MathF.Ceiling(cy + radius); py++)
                for (int px = (int)MathF.Floor(cx - radius - 1f); px <= (int)MathF.Ceiling(cx + radius); px++)
                {
                    // Clips to the cell, so a stroke can't reach into a neighbouring frame.
                    if (px < x || py < y || px >= x + Cell || py >= y + Cell) continue;
                    float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                    // Hard edges: pixel art, no anti-aliasing.
                    if (dx * dx + dy * dy <= radius * radius + 0.25f) canvas.Over(px, py, color, 1f);
                }
        }

        public void Line(Vector2 a, Vector2 b, float width, Color color)
        {
            // Two dots per pixel of length leave no gaps. At least one step avoids a division by
            // zero when both ends are equal, and a dot is still drawn.
            int steps = Math.Max(1, (int)MathF.Ceiling((b - a).Length() * 2f));
            for (int i = 0; i <= steps; i++) Dot(a + (b - a) * (i / (float)steps), width * 0.5f, color);
        }

        public void Outline() => Outline(new PixelRect(x, y, Cell, Cell));

        /// <summary>Rings every clear pixel next to a drawn one with the outline colour.</summary>
        public void Outline(PixelRect area)
        {
            // Pixels are gathered first and written afterwards. Written during the scan, a ring
            // pixel could count as drawn for the next one, and the outline would spread.
            var ring = new List<(int, int)>();
            for (int py = area.Y; py < area.Bottom; py++)
                for (int px = area.X; px < area.Right; px++)
                {
                    // Pixels with an alpha of 0.5 or less count as clear, so faint ones next to
                    // solid ones are replaced by the outline.
                    if (canvas.AlphaAt(px, py) > 0.5f) continue;
                    if (Solid(px - 1, py, area) || Solid(px + 1, py, area) || Solid(px, py - 1, area) || Solid(px, py + 1, area)) ring.Add((px, py));
                }
            foreach (var (px, py) in ring) canvas.Set(px, py, HeroSprites.Outline);
        }

        /// <summary>
        /// Checks the bounds before reading the canvas. Neighbours outside the area count as clear,
        /// so a drawing in the next cell causes no ring here.
        /// </summary>
        private bool Solid(int px, int py, PixelRect area)
            => px >= area.X && py >= area.Y && px < area.Right && py < area.Bottom && canvas.AlphaAt(px, py) > 0.5f;

        /// <summary>Copies the rows up to <paramref name="height"/> pixels above the bottom into <paramref name="to"/>.</summary>
        public void CopyTo(Frame to, int height)
        {
            for (int py = 0; py < Cell; py++)
            {
                // Height is counted from the bottom row, which is 0. A limit of 7 therefore copies
                // the lowest eight rows, 24 to 31.
                if (Cell - 1 - py > height) continue;
                for (int px = 0; px < Cell; px++)
                {
                    var c = canvas.ColorAt(x + px, y + py);
                    // Skips clear pixels and lays the rest over the target at its own offset, so
                    // the two frames may sit on different canvases.
                    if (c.a > 0f) to.Canvas.Over(to.X + px, to.Y + py, c, 1f);
                }
            }
        }
    }
}
