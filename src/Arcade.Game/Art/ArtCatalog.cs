using System.Numerics;
using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;
using static Arcade.Game.Art.ArtPalette;

namespace Arcade.Game.Art;

/// <summary>Every recipe the library knows, by name. Keep content/ART.md in step with this list.</summary>
internal static class ArtCatalog
{
    private static readonly ArtRecipe[] All =
    [
        // Meshes.
        M("ShipMesh", _ => ShipMeshes.PlayerShip(), "player ship, nose +z, about 1.1 long and 1 wide"),
        M("ShipGlowMesh", _ => ShipMeshes.PlayerGlow(), "the ship's two engine flames (use with ShipGlowMaterial on a child)"),
        M("EnemyShip1Mesh", _ => ShipMeshes.EnemyFighter(), "crimson fighter, nose -z"),
        M("EnemyShip2Mesh", _ => ShipMeshes.EnemyInterceptor(), "violet saucer interceptor, guns towards -z"),
        M("Asteroid1", s => RockMeshes.Asteroid("Asteroid1", s, 0.55f, new Vector3(1f, 0.9f, 1f), 0.22f), "round rock, about 1.1 across"),
        M("Asteroid2", s => RockMeshes.Asteroid("Asteroid2", s, 0.5f, new Vector3(1.35f, 0.8f, 0.85f), 0.26f), "long rock, about 1.35 by 0.85"),
        M("Asteroid3", s => RockMeshes.Asteroid("Asteroid3", s, 0.48f, new Vector3(1f, 1f, 1.1f), 0.34f), "craggy rock, about 1 across"),
        M("BossUatMesh", _ => BossMeshes.Uat(), "first boss: amber armoured carrier, nose -z, about 3.9 wide"),
        M("BossUatPartMesh", _ => BossMeshes.UatPart(), "the carrier's turret (the moving \"UAT\" part), barrels -z"),
        M("BossBlueMesh", _ => BossMeshes.Blue(), "second boss: ocean-blue manta, nose -z, about 3.8 wide"),
        M("BossBluePartMesh", _ => BossMeshes.BluePart(), "the manta's spinning shield ring (the \"BLUE\" part), 1.3 across"),
        M("BossRedMesh", _ => BossMeshes.Red(), "third boss: blood-red clawed hunter, nose -z, about 3.8 wide"),
        M("BossRedPartMesh", _ => BossMeshes.RedPart(), "the hunter's spinning bladed core (the \"RED\" part), 1.4 across"),
        M("PlayerShotMesh", _ => ItemMeshes.Bolt("PlayerShotMesh", 0.7f, 0.06f, 6), "player bolt along z, 0.7 long"),
        M("EnemyShotMesh", _ => ItemMeshes.Bolt("EnemyShotMesh", 0.45f, 0.09f, 8), "enemy bolt along z, 0.45 long"),
        M("SpecialShotMesh", _ => ItemMeshes.SpecialShot(), "spiked orb of the bosses' special shot, 0.8 across"),
        M("MissileMesh", _ => ItemMeshes.Missile(), "homing missile, nose +z, 0.63 long"),
        M("PowerPickupMesh", _ => ItemMeshes.PowerGem(), "\"Power\": orange-red cut gem, 0.7 long"),
        M("SpeedPickupMesh", _ => ItemMeshes.SpeedChevron(), "\"Speed\": double cyan chevron pointing +z, 0.6 wide"),
        M("LifePickupMesh", _ => ItemMeshes.LifeHeart(), "\"Life\": puffed green heart, 0.6 wide"),
        M("BackgroundTileMesh", _ => ItemMeshes.BackgroundTile(ArtLibrary.BackgroundTileWidth, ArtLibrary.BackgroundTileDepth), "flat 12 × 20 tile facing +y for the starfield layers"),

        // Materials: lit models carry their colours in the vertices, so their materials are white with a faint glow
        // that keeps the shadow side readable against space.
        Mat("ShipMaterial", () => Lit("ShipMaterial", new Color(0.03f, 0.05f, 0.09f)), "lit, for ShipMesh"),
        Mat("EnemyMaterial", () => Lit("EnemyMaterial", new Color(0.06f, 0.02f, 0.03f)), "lit, for both enemy ships"),
        Mat("AsteroidMaterial", () => Lit("AsteroidMaterial", new Color(0.025f, 0.022f, 0.025f)), "lit, for the asteroids"),
        Mat("BossUatMaterial", () => Lit("BossUatMaterial", new Color(0.07f, 0.04f, 0.01f)), "lit, for the first boss and its part"),
        Mat("BossBlueMaterial", () => Lit("BossBlueMaterial", new Color(0.02f, 0.05f, 0.09f)), "lit, for the second boss and its part"),
        Mat("BossRedMaterial", () => Lit("BossRedMaterial", new Color(0.08f, 0.02f, 0.02f)), "lit, for the third boss and its part"),
        Mat("MissileMaterial", () => Lit("MissileMaterial", new Color(0.1f, 0.03f, 0.02f)), "lit, for MissileMesh"),
        Mat("ShipGlowMaterial", () => Glow("ShipGlowMaterial", new Color(0.45f, 0.85f, 1f)), "unlit additive cyan, engine flames"),
        Mat("PlayerShotMaterial", () => Glow("PlayerShotMaterial", new Color(0.5f, 0.95f, 1f)), "unlit additive cyan-white bolt"),
        Mat("EnemyShotMaterial", () => Glow("EnemyShotMaterial", new Color(1f, 0.42f, 0.25f)), "unlit additive red-orange bolt"),
        Mat("SpecialShotMaterial", () => Glow("SpecialShotMaterial", SpecialMagenta), "unlit additive magenta orb"),
        Mat("PowerPickupMaterial", () => Lit("PowerPickupMaterial", PowerOrange * 0.3f), "lit with an orange glow"),
        Mat("SpeedPickupMaterial", () => Lit("SpeedPickupMaterial", SpeedCyan * 0.3f), "lit with a cyan glow"),
        Mat("LifePickupMaterial", () => Lit("LifePickupMaterial", LifeGreen * 0.3f), "lit with a green glow"),
    ];

    private static readonly Dictionary<string, ArtRecipe> ByName = Index();

    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(All, r => r.Name);

    public static ArtRecipe? Find(string name) => ByName.GetValueOrDefault(name);

    public static IReadOnlyList<ArtRecipe> Recipes => All;

    private static Dictionary<string, ArtRecipe> Index()
    {
        var map = new Dictionary<string, ArtRecipe>(StringComparer.Ordinal);
        foreach (var r in All) map.Add(r.Name, r);
        return map;
    }

    private static ArtRecipe M(string name, Func<int, Mesh> make, string about) => new(name, typeof(Mesh), (_, s) => make(s), about);
    private static ArtRecipe Mat(string name, Func<Material> make, string about) => new(name, typeof(Material), (_, _) => make(), about);
    private static ArtRecipe Tex(string name, Func<int, Texture> make, string about) => new(name, typeof(Texture), (_, s) => make(s), about);
    private static ArtRecipe Spr(string name, Func<ArtLibrary, Sprite> make, string about) => new(name, typeof(Sprite), (l, _) => make(l), about);
    private static ArtRecipe Snd(string name, Func<int, AudioClip> make, string about) => new(name, typeof(AudioClip), (_, s) => make(s), about);

    private static Material Lit(string name, Color emission) => new(name) { Color = Color.White, Emission = new Color(emission.r, emission.g, emission.b) };

    private static Material Glow(string name, Color color) => new(name) { Color = color, Unlit = true, Additive = true };
}
