using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The game's colours in one place, so ships, shots, effects and the user interface agree: the player is
/// white and blue with cyan light, enemies crimson and violet, the three bosses amber, ocean blue and blood red,
/// pickups orange (power), cyan (speed) and green (life).</summary>
public static class ArtPalette
{
    /// <summary>Player hull white.</summary>
    public static readonly Color HullWhite = new(0.86f, 0.89f, 0.94f);
    /// <summary>Player hull panel grey.</summary>
    public static readonly Color HullGrey = new(0.46f, 0.5f, 0.58f);
    /// <summary>Player wing blue.</summary>
    public static readonly Color PlayerBlue = new(0.16f, 0.38f, 0.9f);
    /// <summary>Player accent and shot cyan.</summary>
    public static readonly Color PlayerCyan = new(0.3f, 0.9f, 1f);
    /// <summary>Cockpit glass.</summary>
    public static readonly Color Canopy = new(0.12f, 0.55f, 0.85f);
    /// <summary>Dark metal for nozzles, vents and seams.</summary>
    public static readonly Color Gunmetal = new(0.2f, 0.22f, 0.27f);
    /// <summary>Engine flame orange.</summary>
    public static readonly Color EngineOrange = new(1f, 0.55f, 0.15f);

    /// <summary>Enemy fighter crimson.</summary>
    public static readonly Color EnemyCrimson = new(0.72f, 0.1f, 0.16f);
    /// <summary>Enemy interceptor violet.</summary>
    public static readonly Color EnemyViolet = new(0.45f, 0.2f, 0.7f);
    /// <summary>Enemy shot and light red-orange.</summary>
    public static readonly Color EnemyGlow = new(1f, 0.3f, 0.18f);

    /// <summary>Asteroid rock base.</summary>
    public static readonly Color Rock = new(0.5f, 0.44f, 0.39f);
    /// <summary>Asteroid crater and crevice shade.</summary>
    public static readonly Color RockDark = new(0.27f, 0.24f, 0.23f);

    /// <summary>First boss amber.</summary>
    public static readonly Color BossAmber = new(0.95f, 0.68f, 0.12f);
    /// <summary>Second boss ocean blue.</summary>
    public static readonly Color BossOcean = new(0.1f, 0.42f, 0.78f);
    /// <summary>Third boss blood red.</summary>
    public static readonly Color BossBlood = new(0.68f, 0.06f, 0.08f);

    /// <summary>Special shot magenta.</summary>
    public static readonly Color SpecialMagenta = new(1f, 0.25f, 0.85f);
    /// <summary>Power pickup orange.</summary>
    public static readonly Color PowerOrange = new(1f, 0.45f, 0.1f);
    /// <summary>Speed pickup cyan.</summary>
    public static readonly Color SpeedCyan = new(0.2f, 0.8f, 1f);
    /// <summary>Life pickup green.</summary>
    public static readonly Color LifeGreen = new(0.25f, 0.95f, 0.4f);

    /// <summary>Panel fill of the user interface (deep navy, see-through).</summary>
    public static readonly Color UiPanel = new(0.05f, 0.08f, 0.18f, 0.86f);
    /// <summary>Panel and button border of the user interface.</summary>
    public static readonly Color UiBorder = new(0.35f, 0.85f, 1f);
    /// <summary>Button face of the user interface.</summary>
    public static readonly Color UiButton = new(0.1f, 0.2f, 0.42f, 0.95f);
    /// <summary>Text and icon colour of the user interface.</summary>
    public static readonly Color UiText = new(0.92f, 0.97f, 1f);
    /// <summary>Highlighted text of the user interface (scores, titles).</summary>
    public static readonly Color UiAccent = new(1f, 0.82f, 0.3f);

    /// <summary>A colour scaled towards black (below 1) or white (above 1), alpha kept.</summary>
    public static Color Shade(Color c, float f)
        => f <= 1f ? new Color(c.r * f, c.g * f, c.b * f, c.a) : Color.Lerp(c, new Color(1f, 1f, 1f, c.a), f - 1f);
}
