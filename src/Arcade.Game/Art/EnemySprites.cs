/*
 * Draws the pixel art of three sprite sheets in code. Each of the three public builders hands its
 * frame names, palette and drawing method to Sheet, which places the frames in a grid of at most
 * eight columns. For each name Sheet makes a fresh Mask, lets the drawing method fill it with
 * material indices, and has Mask.Render turn those into shaded, outlined colours on the shared
 * canvas. The names steer the drawing: the text before the underscore picks the pose and the last
 * character the frame number. Later shapes overwrite earlier ones in a mask, so the order of the
 * drawing calls is the depth order.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The platformer enemies' pixel art, 16 pixels per unit, light from the top-left, with a dark outline:
/// the walker (a spiny violet beetle with bone mandibles, art facing right, 24 × 16 frames: patrol_0..3, run_0..3,
/// attack_0..3, hit_0..1, death_0..3), the spitter (a swollen green pod on a stalk whose mouth looks right, 24 × 24
/// frames: idle_0..3, attack_0..3, hit_0..1, death_0..3) and its acid glob (8 × 8 frames glob_0..1). Pivots sit at
/// the feet (the glob's in its middle).</summary>
internal static class EnemySprites
{
    // Material indices of a frame's mask; 0 is empty.
    private const byte Shell = 1, Spine = 2, Belly = 3, EyeWhite = 4, Pupil = 5, Bone = 6, Leg = 7, Mouth = 8, Acid = 9, Stalk = 10, Leaf = 11, Flash = 12;

    /// <summary>
    /// The position in this array decides the cell a frame gets, and the text decides what is drawn
    /// there. A name needs the form pose_digit, with one digit, because Index reads just the last
    /// character.
    /// </summary>
    public static readonly string[] WalkerNames =
        ["patrol_0", "patrol_1", "patrol_2", "patrol_3", "run_0", "run_1", "run_2", "run_3", "attack_0", "attack_1", "attack_2", "attack_3", "hit_0", "hit_1", "death_0", "death_1", "death_2", "death_3"];

    /// <summary>
    /// Fourteen names fill eight columns and two rows, a canvas of 192 × 48 pixels.
    /// </summary>
    public static readonly string[] SpitterNames =
        ["idle_0", "idle_1", "idle_2", "idle_3", "attack_0", "attack_1", "attack_2", "attack_3", "hit_0", "hit_1", "death_0", "death_1", "death_2", "death_3"];

    public static readonly string[] GlobNames = ["glob_0", "glob_1"];

    private static readonly Color[] WalkerPalette = Palette(
        shell: new Color(0.45f, 0.27f, 0.62f), spine: new Color(0.86f, 0.55f, 0.95f), belly: new Color(0.93f, 0.72f, 0.45f),
        stalk: new Color(0.3f, 0.55f, 0.25f), leaf: new Color(0.42f, 0.72f, 0.3f));

    private static readonly Color[] SpitterPalette = Palette(
        shell: new Color(0.38f, 0.66f, 0.28f), spine: new Color(0.95f, 0.78f, 0.3f), belly: new Color(0.78f, 0.88f, 0.45f),
        stalk: new Color(0.28f, 0.48f, 0.22f), leaf: new Color(0.5f, 0.78f, 0.32f));

    /// <summary>
    /// Builds a lookup table indexed by the material constants. The five parameters vary by
    /// creature; the eye, bone, leg, mouth, acid and flash colours are the same in both palettes.
    /// </summary>
    private static Color[] Palette(Color shell, Color spine, Color belly, Color stalk, Color leaf)
    {
        // One slot more than the highest material, Flash = 12. Slot 0 stays unset because Render
        // handles empty pixels before it looks up a colour. A new material above 12 needs a longer
        // array, or the lookup would throw.
        var p = new Color[13];
        p[Shell] = shell;
        p[Spine] = spine;
        p[Belly] = belly;
        p[EyeWhite] = new Color(0.98f, 0.96f, 0.88f);
        p[Pupil] = new Color(0.12f, 0.06f, 0.1f);
        p[Bone] = new Color(0.95f, 0.9f, 0.78f);
        p[Leg] = new Color(0.22f, 0.13f, 0.25f);
        p[Mouth] = new Color(0.72f, 0.16f, 0.22f);
        p[Acid] = new Color(0.62f, 0.95f, 0.25f);
        p[Stalk] = stalk;
        p[Leaf] = leaf;
        p[Flash] = new Color(1f, 0.97f, 0.93f);
        return p;
    }

    public static SpriteSheet Walker(int seed) => Sheet("Platformer/Walker", 24, 16, WalkerNames, WalkerPalette, (m, name) => DrawWalker(m, name));

    public static SpriteSheet Spitter(int seed) => Sheet("Platformer/Spitter", 24, 24, SpitterNames, SpitterPalette, (m, name) => DrawSpitter(m, name));

    /// <summary>
    /// Borrows the spitter's palette for Acid and Flash, and passes a centre pivot in place of the
    /// default at the bottom edge.
    /// </summary>
    public static SpriteSheet Glob(int seed) => Sheet("Platformer/SpitterGlob", 8, 8, GlobNames, SpitterPalette, (m, name) => DrawGlob(m, name), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Draws the frames and registers them under their names. With no pivot given, the bottom
    /// centre of the cell is used.
    /// </summary>
    private static SpriteSheet Sheet(string name, int w, int h, string[] names, Color[] palette, Action<Mask, string> draw, Vector2? pivot = null)
    {
        // Names must not be empty: columns would be 0 and the next line would divide by zero. The
        // row count rounds up, so the walker's 18 names give (18 + 7) / 8 = 3 rows.
        int columns = Math.Min(names.Length, 8);
        int rows = (names.Length + columns - 1) / columns;
        var canvas = new PixelCanvas(columns * w, rows * h);
        for (int i = 0; i < names.Length; i++)
        {
            // A new mask per frame keeps shapes inside their own cell, as Set drops whatever falls
            // outside it.
            var mask = new Mask(w, h);
            draw(mask, names[i]);
            // Column and row come from i: the walker's frame 10, attack_2, lands in column 2 of
            // row 1, at pixel (48, 16). The last death frame is drawn at 0.55 opacity.
            mask.Render(canvas, i % columns * w, i / columns * h, palette, names[i].StartsWith("death_3", StringComparison.Ordinal) ? 0.55f : 1f);
        }
        var sheet = new SpriteSheet(canvas.ToTexture(name, smooth: false), 16f, name);
        // Repeats the cell arithmetic of the drawing loop; the two must stay equal, or names would
        // point at the wrong pixels.
        for (int i = 0; i < names.Length; i++) sheet.Add(names[i], new PixelRect(i % columns * w, i / columns * h, w, h), pivot ?? new Vector2(0.5f, 0f));
        return sheet;
    }

    /// <summary>
    /// Turns the last character into its number, so "attack_2" gives 2. Just one digit is read: a
    /// name ending in 10 would give 0.
    /// </summary>
    private static int Index(string frame) => frame[^1] - '0';

    // ---- The walker: y grows downwards in the mask, the feet stand on row 15. ----

    private static void DrawWalker(Mask m, string frame)
    {
        int i = Index(frame);
        string pose = frame[..frame.IndexOf('_')];
        if (pose == "death")
        {
            DrawWalkerDeath(m, i);
            return;
        }
        // Rows grow downwards, so a bob of 1 lowers the body. Patrol dips on odd frames, run on
        // even ones.
        int bob = pose switch { "patrol" => i % 2, "run" => i % 2 == 0 ? 1 : 0, _ => 0 };
        // Moves the whole body sideways, as the parts hang off cx. The attack draws back 2 pixels,
        // lunges to +2 and +3, then returns to 0.
        int lean = pose switch { "run" => 1, "attack" => i switch { 0 => -2, 1 => 2, 2 => 3, _ => 0 }, "hit" => -2, _ => 0 };
        bool open = pose == "attack" && i is 1 or 2;
        bool hurt = pose == "hit";
        int cx = 10 + lean, cy = 8 + bob;

        // Legs: three pairs swinging in a walk cycle (a wider stride when running).
        int stride = pose == "run" ? 3 : 2;
        for (int leg = 0; leg < 3; leg++)
        {
            int baseX = cx - 5 + leg * 5;
            // Neighbouring legs are a quarter cycle apart. In patrol_1 the legs have phases 1, 2
            // and 3, so the first is centred, the second swings +2, and the third is centred and
            // lifted.
            int phase = (i + leg) % 4;
            int swing = pose is "patrol" or "run" ? (phase switch { 0 => -stride, 1 => 0, 2 => stride, _ => 0 }) : (hurt ? -1 : 0);
            int lift = pose is "patrol" or "run" && phase == 3 ? 1 : 0;
            // The hip end follows the bobbing body while the foot end stays on row 15, or row 14
            // when lifted, so the feet don't bob along.
            m.Line(baseX, cy + 2, baseX + swing, 15 - lift, Leg);
            m.Set(baseX + swing + 1, 15 - lift, Leg);
        }

        // Shell with a lighter belly rim and three spines.
        m.Ellipse(cx, cy, 8f, hurt ? 4f : 4.6f, Shell);
        m.Ellipse(cx + 1, cy + 3, 6.5f, 1.3f, Belly);
        for (int s = 0; s < 3; s++)
        {
            int sx = cx - 5 + s * 4;
            // The middle spine stands one pixel higher. With cy at 8 its tip reaches row 0, the
            // top of the cell, so there is no room to raise it further.
            int top = cy - 5 - (s == 1 ? 1 : 0);
            m.Line(sx, top + 1, sx + 1, top - 2, Spine);
            m.Set(sx, top, Spine);
        }
        // Stripes across the shell.
        m.Line(cx - 3, cy - 4, cx - 4, cy + 1, Spine, onlyOver: Shell);
        // Restricting the stripes to Shell pixels keeps them from painting over the belly, or past
        // the body when the shell is flatter in the hit pose.
        m.Line(cx + 2, cy - 4, cx + 1, cy + 1, Spine, onlyOver: Shell);

        // Head, eye and mandibles.
        int hx = cx + 8, hy = cy + 2;
        m.Ellipse(hx, hy, 3.4f, 3f, Leg);
        if (hurt)
        {
            m.Set(hx, hy - 2, Pupil); m.Set(hx + 2, hy - 2, Pupil); m.Set(hx + 1, hy - 1, Pupil); m.Set(hx, hy, Pupil); m.Set(hx + 2, hy, Pupil);
        }
        else
        {
            m.Rect(hx, hy - 2, 3, 2, EyeWhite);
            m.Set(hx + 2, hy - 2, Pupil);
            m.Set(hx + 2, hy - 1, Pupil);
        }
        // Closed, both mandibles end on the same pixel, (hx + 5, hy + 1). Open, the gap moves them
        // 2 pixels up and down and makes room for the mouth.
        int gap = open ? 2 : 0;
        m.Line(hx + 3, hy - gap, hx + 5 + (open ? 1 : 0), hy - gap + 1, Bone);
        m.Line(hx + 3, hy + 2 + gap, hx + 5 + (open ? 1 : 0), hy + 1 + gap, Bone);
        if (open) m.Rect(hx + 3, hy, 2, 2, Mouth);
        // Must come last, since it recolours what is already in the mask. It applies to the first
        // hit frame, so the flash lasts one frame.
        if (hurt && i == 0) m.Tint(Flash, keep: Pupil);
    }

    /// <summary>
    /// The centre drops one row per frame while the vertical radius shrinks, which keeps the body
    /// on the floor: 10 + 5, 11 + 4.5, 12 + 3.2 and 13 + 2.2 all end near row 15.
    /// </summary>
    private static void DrawWalkerDeath(Mask m, int i)
    {
        // Knocked over: the beetle rolls onto its back, its legs curl up, then it flattens and fades.
        int cy = 10 + i;
        float ry = i switch { 0 => 5f, 1 => 4.5f, 2 => 3.2f, _ => 2.2f };
        m.Ellipse(11, cy, 8f, ry, Shell);
        // The belly sits above the centre here, where the living walker has it below, because the
        // beetle lies on its back.
        m.Ellipse(11, cy - (int)(ry * 0.5f), 6.5f, 1.4f, Belly);
        if (i < 3)
        {
            for (int leg = 0; leg < 3; leg++)
            {
                int x = 6 + leg * 5;
                int curl = i == 0 ? 4 : i == 1 ? 3 : 2;
                // Legs start at the top of the shell and point up, shortening from 4 to 3 to 2
                // pixels; the tips lean to alternate sides from frame to frame.
                m.Line(x, cy - (int)ry, x + (i % 2 == 0 ? 1 : -1), cy - (int)ry - curl, Leg);
            }
        }
        // The floor of 1.5 keeps the head round enough to hold its crossed-out eye in the flattest
        // frame, where 2.2 × 0.6 would give 1.32.
        m.Ellipse(19, cy, 3f, Math.Max(1.5f, ry * 0.6f), Shell);
        m.Set(19, cy, Pupil); m.Set(20, cy - 1, Pupil); m.Set(20, cy + 1, Pupil); m.Set(18, cy - 1, Pupil); m.Set(18, cy + 1, Pupil);
    }

    // ---- The spitter: a pod on a stalk rooted in row 23; the mouth faces right. ----

    private static void DrawSpitter(Mask m, string frame)
    {
        int i = Index(frame);
        string pose = frame[..frame.IndexOf('_')];
        if (pose == "death")
        {
            DrawSpitterDeath(m, i);
            return;
        }
        // Extra radius of the pod in pixels. Idle breathes between 0 and 1; the attack fills up to
        // 2.2 and drops to -0.5 as the acid leaves; a hit shrinks the pod.
        float swell = pose switch
        {
            "idle" => i switch { 0 => 0f, 1 => 0.5f, 2 => 1f, _ => 0.5f },
            "attack" => i switch { 0 => 1.5f, 1 => 2.2f, 2 => -0.5f, _ => 0.3f },
            _ => -0.8f,
        };
        int lean = pose == "attack" ? (i switch { 0 => -1, 1 => -2, 2 => 2, _ => 0 }) : pose == "hit" ? -2 : 0;
        bool hurt = pose == "hit";
        int cx = 11 + lean, cy = 10 - (pose == "idle" && i == 2 ? 1 : 0);

        // Roots and stalk with two leaves.
        m.Ellipse(11, 22, 6f, 1.6f, Stalk);
        // The root end is fixed and the top end follows the pod, so the stalk bends when the pod
        // leans. Two lines side by side make it two pixels wide.
        m.Line(11, 21, cx, cy + 5, Stalk);
        m.Line(12, 21, cx + 1, cy + 5, Stalk);
        m.Ellipse(7, 19, 3f, 1.3f, Leaf);
        m.Ellipse(15, 18, 3f, 1.3f, Leaf);

        // The pod, its belly, spots and crown of thorns.
        m.Ellipse(cx, cy, 6.5f + swell, 6f + swell * 0.6f, Shell);
        m.Ellipse(cx + 1, cy + 2, 4f + swell * 0.5f, 3f, Belly);
        m.Set(cx - 3, cy - 2, Spine); m.Set(cx - 1, cy - 4, Spine); m.Set(cx - 4, cy + 1, Spine);
        for (int s = 0; s < 3; s++)
        {
            int sx = cx - 3 + s * 3;
            // The cast cuts towards zero, so a swell of -0.5 or -0.8 leaves the thorns in place.
            // In attack_1, 2.2 counts as 2 and the middle thorn ends on row 0.
            int top = cy - 6 - (int)swell + (s == 1 ? -1 : 0);
            m.Line(sx, top + 1, sx, top - 1, Spine);
        }

        // Mouth: a beak-like lip that opens to spit.
        bool open = pose == "attack" && i is 1 or 2;
        // The lip rides on the pod's right edge, so it moves out with the swell as well as with
        // the lean.
        int mx = cx + 6 + (int)swell, my = cy;
        m.Ellipse(mx, my, 2.5f, open ? 2.5f : 1.5f, Shell);
        if (open)
        {
            m.Ellipse(mx + 1, my, 1.4f, 1.6f, Mouth);
            if (i == 2) { m.Ellipse(mx + 4, my, 1.5f, 1.2f, Acid); m.Set(mx + 6, my - 1, Acid); }
        }
        else
        {
            m.Line(mx, my, mx + 2, my, Mouth);
        }

        // Eye above the mouth.
        if (hurt)
        {
            m.Line(cx + 1, cy - 3, cx + 3, cy - 1, Pupil);
            m.Line(cx + 1, cy - 1, cx + 3, cy - 3, Pupil);
        }
        else
        {
            m.Ellipse(cx + 2, cy - 2, 1.6f, 1.6f, EyeWhite);
            m.Set(cx + 3, cy - 2, Pupil);
        }
        if (hurt && i == 0) m.Tint(Flash, keep: Pupil);
    }

    /// <summary>
    /// The centre falls three rows per frame, 11 to 20, while the radius shrinks from 6 to 2.6, so
    /// the pod's lower edge goes from about row 16 down to row 22, where the roots are.
    /// </summary>
    private static void DrawSpitterDeath(Mask m, int i)
    {
        // The pod bursts: it sags, splits and shrivels onto its roots.
        m.Ellipse(11, 22, 6f, 1.6f, Stalk);
        int cy = 11 + i * 3;
        float r = i switch { 0 => 6f, 1 => 5f, 2 => 3.6f, _ => 2.6f };
        m.Line(11, 21, 11 + i, cy + (int)r, Stalk);
        m.Ellipse(11 + i, cy, r + 1f, r * 0.8f, Shell);
        m.Ellipse(12 + i, cy + 1, r * 0.6f, r * 0.4f, Belly);
        if (i >= 1)
        {
            // The drops appear from the second frame and sink with cy; the first two also close in
            // on each other by one pixel per frame.
            m.Set(6 + i, cy - 2, Acid); m.Set(17 - i, cy - 3, Acid); m.Set(4, cy + 1, Acid); m.Set(19, cy, Acid);
        }
        m.Line(10 + i, cy - 1, 12 + i, cy + 1, Pupil);
        m.Line(10 + i, cy + 1, 12 + i, cy - 1, Pupil);
    }

    private static void DrawGlob(Mask m, string frame)
    {
        int i = Index(frame);
        // Alternates a wide and a tall ellipse of the same radii, a wobble when the two frames
        // loop. 3.5 is the middle of pixels 0 to 7.
        m.Ellipse(3.5f + (i == 0 ? 0f : 0.3f), 3.5f, i == 0 ? 2.8f : 2.4f, i == 0 ? 2.4f : 2.8f, Acid);
        m.Set(2, 2, Flash);
        if (i == 1) m.Set(6, 6, Acid);
    }

    /// <summary>A frame as materials per pixel, drawn with shapes and then shaded (lighter towards the top-left, darker
    /// towards the bottom-right) and outlined.</summary>
    private sealed class Mask(int width, int height)
    {
        private readonly byte[] _m = new byte[width * height];

        public int Width { get; } = width;
        public int Height { get; } = height;

        /// <summary>
        /// The cast to uint turns a negative coordinate into a huge number, so one comparison
        /// checks both ends. Outside counts as empty, which lets Render look at neighbours without
        /// its own bounds checks.
        /// </summary>
        public byte Get(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? _m[y * Width + x] : (byte)0;

        /// <summary>
        /// Replaces the material without blending and ignores points outside, so shapes may overlap
        /// the cell's edge.
        /// </summary>
        public void Set(int x, int y, byte material)
        {
            if ((uint)x < (uint)Width && (uint)y < (uint)Height) _m[y * Width + x] = material;
        }

        public void Rect(int x, int y, int w, int h, byte material)
        {
            for (int yy = y; yy < y + h; yy++)
                for (int xx = x; xx < x + w; xx++) Set(xx, yy, material);
        }

        /// <summary>
        /// Whole coordinates are pixel centres. The root ellipse (11, 22, 6, 1.6) fills columns 5
        /// to 17 on row 22 and 7 to 15 on rows 21 and 23.
        /// </summary>
        public void Ellipse(float cx, float cy, float rx, float ry, byte material)
        {
            for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
                for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
                {
                    // The minimum of 0.5 prevents a division by zero for a flat or empty radius.
                    float dx = (x - cx) / MathF.Max(rx, 0.5f), dy = (y - cy) / MathF.Max(ry, 0.5f);
                    if (dx * dx + dy * dy <= 1.05f) Set(x, y, material);
                }
        }

        /// <summary>
        /// Bresenham's line with both ends included; equal ends set one pixel. With onlyOver at 0
        /// it paints over anything, otherwise just over that material.
        /// </summary>
        public void Line(int x0, int y0, int x1, int y1, byte material, byte onlyOver = 0)
        {
            int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
            while (true)
            {
                if (onlyOver == 0 || Get(x0, y0) == onlyOver) Set(x0, y0, material);
                if (x0 == x1 && y0 == y1) break;
                // Taken once before either step, so both tests judge the same error. When both
                // pass, the line moves diagonally.
                int e2 = 2 * err;
                if (e2 >= dy) { err += dy; x0 += sx; }
                if (e2 <= dx) { err += dx; y0 += sy; }
            }
        }

        /// <summary>Every filled pixel but <paramref name="keep"/> becomes <paramref name="material"/> (a hit flash).</summary>
        public void Tint(byte material, byte keep)
        {
            for (int i = 0; i < _m.Length; i++) if (_m[i] != 0 && _m[i] != keep) _m[i] = material;
        }

        /// <summary>
        /// Reads the mask and writes colours at the cell's offset. It leaves the mask unchanged, so
        /// outline pixels never count as filled and the outline stays one pixel thick.
        /// </summary>
        public void Render(PixelCanvas canvas, int ox, int oy, Color[] palette, float alpha)
        {
            var outline = new Color(0.1f, 0.06f, 0.12f, alpha);
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    byte m = Get(x, y);
                    if (m == 0)
                    {
                        // Just the four direct neighbours count, so corners stay open. Where a
                        // shape touches the cell's edge, there is no pixel left for an outline.
                        if (Get(x - 1, y) != 0 || Get(x + 1, y) != 0 || Get(x, y - 1) != 0 || Get(x, y + 1) != 0) canvas.Set(ox + x, oy + y, outline);
                        continue;
                    }
                    var c = palette[m];
                    if (m is not (EyeWhite or Pupil or Flash))
                    {
                        // Compares materials, not just empty against filled, so each patch of one
                        // material gets its own light corner and dark rim. A pixel that qualifies
                        // for both is lit, because lit is tested first.
                        bool lit = Get(x - 1, y) != m && Get(x, y - 1) != m;
                        bool shade = Get(x + 1, y) != m || Get(x, y + 1) != m;
                        if (lit) c = Mix(c, new Color(1f, 1f, 1f), 0.28f);
                        else if (shade) c = Mix(c, new Color(0.05f, 0.02f, 0.1f), 0.3f);
                        // A soft band of light across the upper half.
                        if (y < Height / 2 && ((x + y) & 3) == 0 && m is Shell) c = Mix(c, new Color(1f, 1f, 1f), 0.08f);
                    }
                    canvas.Set(ox + x, oy + y, c.WithAlpha(alpha));
                }
        }

        /// <summary>
        /// Goes from a at t = 0 to b at t = 1 and keeps a's alpha. A red of 0.45 mixed 0.28 towards
        /// white becomes 0.45 + 0.55 × 0.28 = 0.604.
        /// </summary>
        private static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a);
    }
}
