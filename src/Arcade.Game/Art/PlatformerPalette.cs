using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The platformer world's colours: a warm earth and meadow range, cool stone, honey wood and blue-grey metal,
/// with one dark outline colour so every piece reads against the backdrops. Everything in the platformer's tiles,
/// props and backdrops is drawn from these.</summary>
internal static class PlatformerPalette
{
    public static readonly Color Outline = Hex("#1c1420");

    public static readonly Color Dirt = Hex("#7a4e2e"), DirtDark = Hex("#573520"), DirtLight = Hex("#9a6a40"), Pebble = Hex("#a89684");
    public static readonly Color Grass = Hex("#5aae3c"), GrassLight = Hex("#8ad650"), GrassDark = Hex("#367a2a");

    public static readonly Color Stone = Hex("#7e8494"), StoneDark = Hex("#545a6a"), StoneLight = Hex("#a8aebc"), Moss = Hex("#5c8a44");

    public static readonly Color Wood = Hex("#b8803e"), WoodDark = Hex("#7c4e26"), WoodLight = Hex("#d8a45a"), Nail = Hex("#3a2a22");

    public static readonly Color Metal = Hex("#8a9cb0"), MetalDark = Hex("#56667c"), MetalLight = Hex("#c4d2e0"), Rivet = Hex("#e8eef4");
    public static readonly Color Hazard = Hex("#f2c230");

    public static readonly Color Gold = Hex("#f4c53a"), GoldDark = Hex("#b07e1a"), GoldLight = Hex("#fff0a0");
    public static readonly Color KeyBlue = Hex("#4aa8f0"), KeyBlueDark = Hex("#2460a8"), KeyBlueLight = Hex("#b4e4ff");
    public static readonly Color Heart = Hex("#e8384a"), HeartDark = Hex("#9c1c30"), HeartLight = Hex("#ff9ca4");
    public static readonly Color Acid = Hex("#7ce83a"), AcidDark = Hex("#3c9a28"), AcidLight = Hex("#d4ff9c");
    public static readonly Color Steel = Hex("#c8ccd8"), SteelDark = Hex("#6c7080");
    public static readonly Color Flag = Hex("#e8484a"), FlagOff = Hex("#7a7a86"), Portal = Hex("#8a5cf0"), PortalLight = Hex("#e0c8ff");

    public static readonly Color Leaf = Hex("#3f8a3a"), LeafLight = Hex("#6cbc4a"), Petal = Hex("#f4e0f0"), PetalPink = Hex("#f06ca8");

    public static readonly Color None = new(0f, 0f, 0f, 0f);

    /// <summary>Brightens or darkens a colour, keeping its alpha.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    public static Color Hex(string hex) => Color.FromHex(hex);
}
