/*
 * Holds one table that pairs an asset name with a type, a maker delegate and a short description,
 * and answers lookups on it. The table is built once, when the class is initialised, and an index
 * and a name list are derived from it; afterwards the code here only reads them. Building the
 * table makes no assets: a mesh, texture, sound or material comes into being only when a recipe's
 * delegate is invoked with a library and an integer. Small factory methods adapt simpler makers to
 * that one delegate shape, and three more build the materials. Starfield and nebula materials call
 * back into the library for their texture.
 */
using System.Numerics;
using Arcade.Engine.Audio;
using Arcade.Engine.Rendering;
using static Arcade.Game.Art.ArtPalette;

namespace Arcade.Game.Art;

/// <summary>Every recipe the library knows, by name. content/ART.md lists them for people writing scenes; keep it in step.</summary>
internal static class ArtCatalog
{
    /// <summary>
    /// Must stay above the index and the name list, because static initialisers run in textual
    /// order and both read this array. Where a maker also takes a name, that string is separate
    /// from the lookup key in front, so a rename has to touch both. Makers written with "_" ignore
    /// the integer, so it cannot vary their result. Sprite sheets call the constructor directly,
    /// having no factory method below. Their sizes must hold the frames: the walker's 192×48 sheet
    /// in 24×16 cells gives 8 × 3 = 24 cells for 4 + 4 + 4 + 2 + 4 = 18 frames.
    /// </summary>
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
        M("PlayerShotMesh", _ => ItemMeshes.Bolt("PlayerShotMesh", 0.9f, 0.1f, 6), "player bolt along z, 0.9 long"),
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
        Mat("PlayerShotMaterial", () => Glow("PlayerShotMaterial", new Color(0.75f, 1f, 1f)), "unlit additive cyan-white bolt"),
        Mat("EnemyShotMaterial", () => Glow("EnemyShotMaterial", new Color(1f, 0.42f, 0.25f)), "unlit additive red-orange bolt"),
        Mat("SpecialShotMaterial", () => Glow("SpecialShotMaterial", SpecialMagenta), "unlit additive magenta orb"),
        Mat("PowerPickupMaterial", () => Lit("PowerPickupMaterial", PowerOrange * 0.3f), "lit with an orange glow"),
        Mat("SpeedPickupMaterial", () => Lit("SpeedPickupMaterial", SpeedCyan * 0.3f), "lit with a cyan glow"),
        Mat("LifePickupMaterial", () => Lit("LifePickupMaterial", LifeGreen * 0.3f), "lit with a green glow"),

        // Textures (a texture recipe also fills a sprite field). The starfield layers tile in both directions.
        Tex("StarfieldFar", s => ArtTextures.Stars("StarfieldFar", s, 256, 512, 650, 0.5f, 0.9f, 0.25f, 0.55f, 0f), "256×512 tiling layer of many faint small stars"),
        Tex("StarfieldMid", s => ArtTextures.Stars("StarfieldMid", s, 256, 512, 220, 0.7f, 1.3f, 0.45f, 0.8f, 0.05f), "256×512 tiling layer of medium stars"),
        Tex("StarfieldNear", s => ArtTextures.Stars("StarfieldNear", s, 256, 512, 70, 1f, 2.2f, 0.75f, 1f, 0.35f), "256×512 tiling layer of few bright stars with halos and glints"),
        Tex("Nebula", ArtTextures.Nebula, "128×256 tiling violet and teal clouds, mostly transparent"),
        Tex("ParticleGlow", _ => ArtTextures.Glow(), "64×64 soft white dot (sparks, flashes, trails)"),
        Tex("ParticleSmoke", ArtTextures.Smoke, "64×64 lumpy soft puff (smoke)"),
        Tex("LifeIcon", _ => ArtTextures.LifeIcon(), "32×32 HUD icon: the ship from above"),
        Tex("PauseIcon", _ => ArtTextures.PauseIcon(), "32×32 HUD icon: two bars"),
        Tex("PanelBackground", _ => ArtTextures.Panel(), "128×128 rounded see-through navy panel with a cyan border"),
        Tex("ButtonBackground", _ => ArtTextures.Button("ButtonBackground", false), "192×48 rounded button face"),
        Tex("ButtonHighlight", _ => ArtTextures.Button("ButtonHighlight", true), "192×48 focused button face with a gold border"),
        Tex("BarBackground", _ => ArtTextures.Bar("BarBackground", false), "128×16 health bar frame"),
        Tex("BarFill", _ => ArtTextures.Bar("BarFill", true), "128×16 white health bar fill (tint it)"),
        // Sprite sheets (a sheet's frames fill sprite fields as "Sheet#frame"; tilesets take it as "recipe:Sheet").
        new("Platformer/Hero", typeof(SpriteSheet), (_, s) => HeroSprites.Make(s), "256×192 sheet of the hero in 32-pixel cells (feet at the pivot): idle, run, jump, fall, crouch, push, melee, airmelee, hurt, dead, respawn, the gun poses, plus bolt, heart_full/heart_empty and key_gold/key_silver/key_ruby"),
        new("Platformer/Tiles", typeof(SpriteSheet), (_, s) => PlatformerTiles.Make(s), "64×32 sheet of 16-pixel tiles: grass, dirt, stone, brick, plank, metal, bush, hill"),
        new("Platformer/Walker", typeof(SpriteSheet), (_, s) => EnemySprites.Walker(s), "192×48 sheet of 24×16 frames: the walker beetle (faces right), patrol_0..3, run_0..3, attack_0..3, hit_0..1, death_0..3; pivot at the feet"),
        new("Platformer/Spitter", typeof(SpriteSheet), (_, s) => EnemySprites.Spitter(s), "192×48 sheet of 24×24 frames: the spitter pod (mouth right), idle_0..3, attack_0..3, hit_0..1, death_0..3; pivot at the roots"),
        new("Platformer/SpitterGlob", typeof(SpriteSheet), (_, s) => EnemySprites.Glob(s), "16×8 sheet of 8×8 frames: the spitter's acid glob, glob_0..1"),
        new("Platformer/Companion", typeof(SpriteSheet), (_, s) => CompanionSprites.Make(s), "64×32 sheet of 16×16 frames: Pip, the hero's hovering robot companion (faces right), hover_0..3, cheer_0..3; pivot in the middle"),
        Tex("Platformer/DustMote", _ => PlatformerParticles.DustMote(), "8×8 pixel-art puff for dust and splashes"),
        Tex("Platformer/Chip", _ => PlatformerParticles.Chip(), "4×4 chip of grit or splinter"),
        Mat("StarfieldFarMaterial", l => Layer("StarfieldFarMaterial", l, "StarfieldFar", new Color(0.75f, 0.8f, 0.95f)), "unlit additive, StarfieldFar on BackgroundTileMesh"),
        Mat("StarfieldMidMaterial", l => Layer("StarfieldMidMaterial", l, "StarfieldMid", new Color(0.9f, 0.92f, 1f)), "unlit additive, StarfieldMid on BackgroundTileMesh"),
        Mat("StarfieldNearMaterial", l => Layer("StarfieldNearMaterial", l, "StarfieldNear", Color.White), "unlit additive, StarfieldNear on BackgroundTileMesh"),
        Mat("NebulaMaterial", l => Layer("NebulaMaterial", l, "Nebula", new Color(0.8f, 0.8f, 0.8f)), "unlit additive, Nebula on BackgroundTileMesh"),

        // Sounds: mono, 22.05 kHz, peaks below full scale.
        Snd("ShotSound", SoundRecipes.Shot, "player shot"),
        Snd("EnemyShotSound", SoundRecipes.EnemyShot, "enemy and boss shot"),
        Snd("ExplosionSmallSound", s => SoundRecipes.Explosion("ExplosionSmallSound", s, false), "hazard explosion, 0.8 s"),
        Snd("ExplosionLargeSound", s => SoundRecipes.Explosion("ExplosionLargeSound", s, true), "boss explosion, 1.8 s"),
        Snd("SpecialShotSound", SoundRecipes.SpecialShot, "bosses' special shot: charge and zap"),
        Snd("MissileLaunchSound", SoundRecipes.MissileLaunch, "homing missile launch"),
        Snd("PowerPickupSound", s => SoundRecipes.Chime("PowerPickupSound", s, [64, 68, 71], 0.06f), "\"Power\" picked up: rising E major chime"),
        Snd("SpeedPickupSound", s => SoundRecipes.Chime("SpeedPickupSound", s, [69, 73, 76, 81], 0.04f), "\"Speed\" picked up: quick high A major chime"),
        Snd("LifePickupSound", s => SoundRecipes.Chime("LifePickupSound", s, [60, 67, 72], 0.08f), "\"Life\" picked up: open C chime"),
        Snd("LifeGainedSound", s => SoundRecipes.Chime("LifeGainedSound", s, [60, 64, 67, 72, 76], 0.09f, 0.8f), "a life added: C major fanfare arpeggio"),
        Snd("ShipLostSound", SoundRecipes.ShipLost, "the player's ship destroyed"),
        Snd("UiClickSound", s => SoundRecipes.Ui("UiClickSound", s, true), "button pressed"),
        Snd("UiHoverSound", s => SoundRecipes.Ui("UiHoverSound", s, false), "focus moved to a control"),
        Snd("BossWarningSound", s => SoundRecipes.BossWarning("BossWarningSound", s), "a boss on its way: falling two-tone alarm"),
        Snd("CountdownTickSound", s => SoundRecipes.Countdown("CountdownTickSound", s, false), "countdown tick"),
        Snd("CountdownGoSound", s => SoundRecipes.Countdown("CountdownGoSound", s, true), "countdown's last, higher note"),
        Snd("EnemySpitSound", EnemySounds.Spit, "the spitter's spit: gulp and wet pop"),
        Snd("EnemyBiteSound", EnemySounds.Bite, "the walker's bite: hiss and two mandible clacks"),
        Snd("EnemyDeathSound", EnemySounds.Death, "an enemy dying: falling squelch"),
        Snd("EnemyStepSound", EnemySounds.Step, "a walker's tiny footstep"),
        Snd("ImpactSound", EnemySounds.Impact, "a shot or glob striking: dull knock with grit"),
        Snd("HitSparkSound", EnemySounds.HitSpark, "a hit landing on an enemy: bright crack"),
        Snd("MenuMusic", MusicRecipes.Menu, "menu loop: calm arpeggio and pad, 16 s, seamless"),
        Snd("MatchMusic", MusicRecipes.Match, "match loop: drums, bass and lead, 29 s, seamless"),

        // The platformer world (its own file, so the two games' lists grow apart).
        .. PlatformerArtCatalog.Recipes(),
    ];

    /// <summary>
    /// Built from the finished array during class initialisation. If this field were moved above
    /// the array, the index would be built while the array is still null, and the class would fail
    /// to initialise.
    /// </summary>
    private static readonly Dictionary<string, ArtRecipe> ByName = Index();

    /// <summary>
    /// Converted once at initialisation, in table order, so reading the property repeatedly
    /// allocates nothing. Like the index, it has to come after the array in the source.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(All, r => r.Name);

    /// <summary>
    /// Gives null for an unknown name instead of throwing, so callers must check the result. The
    /// match is exact, including case and any folder-like prefix: "Platformer/Hero" is found, while
    /// "platformer/hero" and "Hero" on its own are different keys. A null name throws, as it does
    /// for any dictionary lookup.
    /// </summary>
    public static ArtRecipe? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>
    /// Hands out the table itself, not a copy, in declaration order with the platformer world's
    /// recipes at the end. Callers should treat it as fixed, since the index and the name list are
    /// not rebuilt.
    /// </summary>
    public static IReadOnlyList<ArtRecipe> Recipes => All;

    /// <summary>
    /// Runs once, from the field initialiser above, and relies on the table being complete by then,
    /// including the entries spread in from the platformer catalogue.
    /// </summary>
    private static Dictionary<string, ArtRecipe> Index()
    {
        // Ordinal comparison keeps lookups independent of the machine's culture and makes names
        // that differ only in case count as separate recipes.
        var map = new Dictionary<string, ArtRecipe>(StringComparer.Ordinal);
        // Add, unlike assignment through the indexer, throws on a repeated name. Two recipes
        // sharing a name, even one here and one from the platformer catalogue, therefore stop the
        // whole class from initialising instead of one silently hiding the other.
        foreach (var r in All) map.Add(r.Name, r);
        return map;
    }

    /// <summary>
    /// Drops the library argument, since these makers need no other asset, and passes the integer
    /// on. The type stored beside the delegate is written by hand and must agree with what the
    /// maker returns, because the compiler does not compare the two.
    /// </summary>
    private static ArtRecipe M(string name, Func<int, Mesh> make, string about) => new(name, typeof(Mesh), (_, s) => make(s), about);
    /// <summary>
    /// For materials that depend on nothing else: both the library and the integer are discarded.
    /// The compiler picks between the two overloads by the lambda's parameter count, so "() =&gt;
    /// ..." lands here and "l =&gt; ..." in the next one.
    /// </summary>
    private static ArtRecipe Mat(string name, Func<Material> make, string about) => new(name, typeof(Material), (_, _) => make(), about);
    /// <summary>
    /// For materials that need another asset. The library is the one given when the recipe is
    /// invoked, not one captured when the table is built, so the table does not depend on any
    /// library existing yet.
    /// </summary>
    private static ArtRecipe Mat(string name, Func<ArtLibrary, Material> make, string about) => new(name, typeof(Material), (l, _) => make(l), about);
    /// <summary>
    /// Makers that already take just the integer can be passed by method name, as Nebula and Smoke
    /// are; others need a lambda to supply their fixed arguments.
    /// </summary>
    private static ArtRecipe Tex(string name, Func<int, Texture> make, string about) => new(name, typeof(Texture), (_, s) => make(s), about);
    /// <summary>
    /// Same shape as the texture factory, so one sound maker can serve several entries: the small
    /// and large explosions differ only in the name and the flag their lambdas pass.
    /// </summary>
    private static ArtRecipe Snd(string name, Func<int, AudioClip> make, string about) => new(name, typeof(AudioClip), (_, s) => make(s), about);

    /// <summary>
    /// The base colour stays white so that it leaves the mesh's vertex colours unchanged. The
    /// emission is rebuilt from its red, green and blue alone, so whatever alpha a computed colour
    /// such as "PowerOrange * 0.3f" carries is not passed on.
    /// </summary>
    private static Material Lit(string name, Color emission) => new(name) { Color = Color.White, Emission = new Color(emission.r, emission.g, emission.b) };

    /// <summary>
    /// The texture is fetched by name at the moment the material is made, so the string must match
    /// a texture entry in the table: "StarfieldFarMaterial" asks the library for "StarfieldFar".
    /// Renaming that texture means changing its material entry too. The colour tints the texture,
    /// and white, as used for the near stars, leaves it as drawn.
    /// </summary>
    private static Material Layer(string name, ArtLibrary library, string texture, Color color)
        => new(name) { Color = color, Unlit = true, Additive = true, Texture = library.Get<Texture>(texture) };

    /// <summary>
    /// Differs from the layer materials only in having no texture. Additive drawing adds the colour
    /// to what is already behind it, so darker colours look fainter rather than blacker, and black
    /// would be invisible.
    /// </summary>
    private static Material Glow(string name, Color color) => new(name) { Color = color, Unlit = true, Additive = true };
}
