/*
 * Configures a particle system in place for one of the platformer's named effects, and draws the
 * two small textures those effects use. Apply picks a recipe by name; nearly every recipe goes
 * through Dust or Burst, which first call Common to reset shared settings and then fill in a base
 * look. The recipe then overwrites single fields, so its tweaks must come after the helper call or
 * they are lost. DustMote and Chip paint in white and greys, leaving the hue to the colours each
 * recipe sets.
 */
using System.Numerics;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The platformer's particle looks, chunky to sit with the 16-pixel art: dust puffs per surface (grass kicks
/// up green bits, stone grey grit, wood pale splinters), impacts per surface, hit sparks and the enemy death puff
/// with its flying bits. All play once in world space.</summary>
internal static class PlatformerParticles
{
    /// <summary>
    /// Each entry needs a case of the same spelling in Apply's switch, since a name without one
    /// makes Apply return false.
    /// </summary>
    public static readonly string[] Names =
        ["DustPuff", "DustGrass", "DustStone", "DustWood", "ImpactDirt", "ImpactStone", "ImpactWood", "HitSparks", "DeathPuff", "DeathBits"];

    /// <summary>
    /// Returns true once the system is set up. An unknown name returns false and leaves the
    /// system's fields as they were, though the three sprites are still fetched first.
    /// </summary>
    public static bool Apply(ParticleSystem s, string name, ArtLibrary library)
    {
        var mote = library.Get<Sprite>("Platformer/DustMote");
        var chip = library.Get<Sprite>("Platformer/Chip");
        var glow = library.Get<Sprite>("ParticleGlow");
        switch (name)
        {
            case "DustPuff": Dust(s, mote, new Color(0.93f, 0.86f, 0.72f, 0.95f), 8); break;
            case "DustGrass":
                // Dust sets the particle cap from this count, 6 * 3 = 18. The two bursts below
                // replace its single burst but not the cap, and their 7 + 5 = 12 particles fit
                // under it.
                Dust(s, mote, new Color(0.8f, 0.76f, 0.6f, 0.85f), 6);
                // Blades of grass flicked up among the dust.
                s.bursts = [new ParticleBurst(0f, 7), new ParticleBurst(0.02f, 5)];
                s.startColor = new Color(0.62f, 0.82f, 0.4f, 0.95f);
                s.colorOverLife = new LifeGradient(Color.White, new Color(0.7f, 0.9f, 0.5f), 0.6f, new Color(1f, 1f, 1f, 0f));
                break;
            case "DustStone":
                Dust(s, chip, new Color(0.78f, 0.8f, 0.84f, 1f), 10);
                s.startSize = new FloatRange(0.1f, 0.18f);
                // Replaces Dust's slight upward drift of 0.6, so the grit drops back down instead
                // of floating.
                s.gravity = new Vector3(0f, -9f, 0f);
                s.startSpeed = new FloatRange(1.2f, 2.6f);
                break;
            case "DustWood":
                Dust(s, chip, new Color(0.9f, 0.72f, 0.48f, 1f), 8);
                s.startSize = new FloatRange(0.08f, 0.16f);
                s.gravity = new Vector3(0f, -7f, 0f);
                s.rotationSpeed = new FloatRange(-360f, 360f);
                break;
            case "ImpactDirt": Burst(s, chip, new Color(0.55f, 0.38f, 0.24f), 12, new FloatRange(2f, 4.5f), -12f); break;
            case "ImpactStone":
                Burst(s, chip, new Color(0.72f, 0.74f, 0.8f), 14, new FloatRange(2.5f, 5.5f), -14f);
                // Starts on a warm tint, reaches white a quarter of the way through the life, then
                // fades out.
                s.colorOverLife = new LifeGradient(new Color(1f, 0.95f, 0.8f), Color.White, 0.25f, new Color(1f, 1f, 1f, 0f));
                break;
            case "ImpactWood": Burst(s, chip, new Color(0.86f, 0.64f, 0.38f), 10, new FloatRange(1.8f, 4f), -10f); break;
            case "HitSparks":
                Burst(s, glow, new Color(1f, 0.95f, 0.7f), 14, new FloatRange(3f, 7f), 0f);
                // Common switches additive off, so this has to follow the Burst call.
                s.additive = true;
                s.startSize = new FloatRange(0.18f, 0.34f);
                s.lifetime = new FloatRange(0.15f, 0.32f);
                s.drag = 4f;
                s.colorOverLife = new LifeGradient(Color.White, new Color(1f, 0.6f, 0.2f), 0.5f, new Color(1f, 0.3f, 0.1f, 0f));
                break;
            case "DeathPuff":
                // The one recipe built straight on Common, so it must set its own bursts, shape,
                // speed, size, lifetime, colours and cap.
                Common(s, mote);
                // Both bursts fall inside Common's 0.3 duration, and their 14 + 6 = 20 particles
                // stay under the cap of 30.
                s.bursts = [new ParticleBurst(0f, 14), new ParticleBurst(0.08f, 6)];
                s.shape = ParticleShape.Sphere;
                s.radius = 0.35f;
                s.lifetime = new FloatRange(0.5f, 0.9f);
                s.startSpeed = new FloatRange(0.6f, 2f);
                s.startSize = new FloatRange(0.35f, 0.65f);
                s.sizeOverLife = new LifeCurve(0.6f, 1.4f);
                s.rotationSpeed = new FloatRange(-90f, 90f);
                s.startColor = new Color(0.95f, 0.92f, 1f, 0.95f);
                s.colorOverLife = new LifeGradient(Color.White, new Color(0.82f, 0.74f, 0.92f, 0.8f), 0.6f, new Color(0.75f, 0.65f, 0.85f, 0f));
                s.drag = 2.5f;
                s.gravity = new Vector3(0f, 0.8f, 0f);
                s.maxParticles = 30;
                break;
            case "DeathBits":
                Burst(s, chip, new Color(0.6f, 0.4f, 0.75f), 10, new FloatRange(2.5f, 5f), -16f);
                s.startSize = new FloatRange(0.12f, 0.2f);
                s.lifetime = new FloatRange(0.4f, 0.7f);
                break;
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// Overwrites flags such as additive and drag so that nothing lingers from an earlier look on
    /// the same system. With an emission rate of zero, particles come from bursts alone, and the
    /// caller has to supply those along with the shape, speed, size, lifetime, colours and cap.
    /// </summary>
    private static void Common(ParticleSystem s, Sprite sprite)
    {
        s.sprite = sprite;
        s.additive = false;
        s.loop = false;
        s.playOnCreation = true;
        s.duration = 0.3f;
        s.emissionRate = 0f;
        s.gravity = Vector3.Zero;
        s.drag = 0f;
        s.startRotation = new FloatRange(0f, 360f);
        s.rotationSpeed = FloatRange.Constant(0f);
        s.useUnscaledTime = false;
        s.simulationSpace = ParticleSpace.World;
        s.sortingLayer = "Effects";
    }

    // A low puff that spreads sideways along the ground and rises a little.
    private static void Dust(ParticleSystem s, Sprite sprite, Color color, int count)
    {
        Common(s, sprite);
        s.bursts = [new ParticleBurst(0f, count)];
        s.shape = ParticleShape.Box;
        // Wide and almost flat, so the puff starts as a strip along the ground.
        s.boxSize = new Vector3(0.4f, 0.05f, 0f);
        s.startSpeed = new FloatRange(0.3f, 1.2f);
        s.lifetime = new FloatRange(0.4f, 0.7f);
        s.startSize = new FloatRange(0.22f, 0.4f);
        s.sizeOverLife = new LifeCurve(0.7f, 1.3f);
        s.startColor = color;
        s.colorOverLife = new LifeGradient(Color.White, new Color(1f, 1f, 1f, 0.8f), 0.5f, new Color(1f, 1f, 1f, 0f));
        s.drag = 3f;
        s.gravity = new Vector3(0f, 0.6f, 0f);
        // Three times the burst leaves headroom: a count of 8 gives a cap of 24. A recipe that
        // swaps in larger bursts must stay within it or raise it.
        s.maxParticles = count * 3;
    }

    // Bits thrown out in all directions that fall and fade.
    private static void Burst(ParticleSystem s, Sprite sprite, Color color, int count, FloatRange speed, float gravity)
    {
        Common(s, sprite);
        s.bursts = [new ParticleBurst(0f, count)];
        s.shape = ParticleShape.Sphere;
        s.radius = 0.1f;
        s.startSpeed = speed;
        s.lifetime = new FloatRange(0.3f, 0.55f);
        s.startSize = new FloatRange(0.1f, 0.18f);
        s.sizeOverLife = new LifeCurve(1f, 0.6f);
        s.startColor = color;
        s.colorOverLife = new LifeGradient(Color.White, new Color(1f, 1f, 1f, 0f));
        // The value is the vertical pull itself, so callers pass a negative number for bits that
        // fall and zero for sparks that fly straight.
        s.gravity = new Vector3(0f, gravity, 0f);
        s.drag = 1.5f;
        s.rotationSpeed = new FloatRange(-200f, 200f);
        s.maxParticles = count * 3;
    }

    /// <summary>An 8 × 8 pixel-art puff: a lumpy round mote, lighter at the top.</summary>
    public static Texture DustMote()
    {
        // The name given to ToTexture below matches the key Apply asks the library for, so keep
        // the two in step.
        var c = new PixelCanvas(8, 8);
        string[] rows = ["..####..", ".######.", "########", "########", "########", "#######.", ".######.", "..###..."];
        // Each '#' in the map becomes a pixel shaded by its row: 0 to 2 white, 3 to 5 at 0.9, 6
        // and 7 at 0.78. Dots are left unset.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                if (rows[y][x] == '#') c.Set(x, y, y < 3 ? Color.White : y < 6 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.78f, 0.78f, 0.78f));
        return c.ToTexture("Platformer/DustMote", smooth: false);
    }

    /// <summary>A 4 × 4 chip of grit or splinter, lit on its top-left edge.</summary>
    public static Texture Chip()
    {
        var c = new PixelCanvas(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                // Leaves out two opposite corners, so 14 of the 16 pixels are drawn and the chip
                // looks uneven rather than square.
                if ((x == 3 && y == 0) || (x == 0 && y == 3)) continue;
                // The lit edge is tested first, so a pixel on it never takes the dark shade. That
                // gives five white pixels, five at 0.7 on the right and bottom edges, and a 2 × 2
                // middle at 0.88.
                c.Set(x, y, x == 0 || y == 0 ? Color.White : x == 3 || y == 3 ? new Color(0.7f, 0.7f, 0.7f) : new Color(0.88f, 0.88f, 0.88f));
            }
        return c.ToTexture("Platformer/Chip", smooth: false);
    }
}
