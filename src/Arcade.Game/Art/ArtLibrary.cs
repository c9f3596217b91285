using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;

namespace Arcade.Game.Art;

/// <summary>The game's generated art and sound by recipe name ("ShipMesh", "PlayerShotMaterial", "StarfieldNear",
/// "ShotSound", "MenuMusic", …; content/ART.md lists them all). Each recipe is made on first use and then shared;
/// the same seed always gives the same pixels, vertices and samples. As an <see cref="IAssetResolver"/> it answers
/// <c>{"recipe": "Name"}</c> in scene files for fields of type <see cref="Mesh"/>, <see cref="Material"/>,
/// <see cref="Texture"/>, <see cref="Sprite"/> and <see cref="AudioClip"/>; a texture recipe also fills a sprite
/// field (the whole texture, pivot in the centre). Particle effects are set up by <see cref="ParticlePresets"/> and the <see cref="ParticlePreset"/> component.</summary>
public sealed class ArtLibrary : IAssetResolver
{
    /// <summary>The seed the game's own art is made from.</summary>
    public const int DefaultSeed = 1977;

    /// <summary>Width of one background tile in world units (wider than the play field, so no edge shows).</summary>
    public const float BackgroundTileWidth = 12f;

    /// <summary>Depth of one background tile in world units: the background scroller's tile size.</summary>
    public const float BackgroundTileDepth = 20f;

    private readonly Dictionary<string, object> _made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _spritesOfTextures = new(StringComparer.Ordinal);

    /// <summary>A library making its recipes from <paramref name="seed"/>.</summary>
    public ArtLibrary(int seed = DefaultSeed) => Seed = seed;

    /// <summary>The library the game uses.</summary>
    public static ArtLibrary Shared { get; } = new();

    /// <summary>The seed every recipe is made from.</summary>
    public int Seed { get; }

    /// <summary>Every recipe name, in catalogue order.</summary>
    public static IReadOnlyList<string> Names => ArtCatalog.Names;

    /// <summary>The type recipe <paramref name="name"/> makes, or null for an unknown name.</summary>
    public static Type? TypeOf(string name) => ArtCatalog.Find(name)?.Type;

    /// <summary>Adds the shared library to <paramref name="registry"/> (once), so scene files can name its recipes.</summary>
    public static void RegisterWith(AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Remove(Shared);
        registry.Add(Shared);
    }

    /// <summary>The asset made by recipe <paramref name="name"/>, made now if it is the first ask.</summary>
    /// <exception cref="ArgumentException">No recipe has that name.</exception>
    public object Get(string name)
    {
        var recipe = ArtCatalog.Find(name) ?? throw new ArgumentException($"no art recipe '{name}'", nameof(name));
        lock (_made)
        {
            if (!_made.TryGetValue(name, out var asset))
            {
                asset = recipe.Make(this, RecipeSeed(name));
                _made[name] = asset;
            }
            return asset;
        }
    }

    /// <summary>The asset of recipe <paramref name="name"/> as a <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">No recipe has that name, or it makes something else.</exception>
    public T Get<T>(string name) where T : class
    {
        if (typeof(T) == typeof(Sprite) && TypeOf(name) == typeof(Texture)) return (T)(object)SpriteOf(name);
        return Get(name) as T ?? throw new ArgumentException($"art recipe '{name}' makes a {TypeOf(name)?.Name}, not a {typeof(T).Name}", nameof(name));
    }

    /// <summary>Makes every recipe now (start-up warms the cache so play never waits for a recipe).</summary>
    public void MakeAll()
    {
        foreach (var name in ArtCatalog.Names) Get(name);
    }

    /// <summary>Frame <paramref name="frame"/> of the sprite sheet recipe <paramref name="sheet"/>, or null when there is no such sheet or frame.</summary>
    public Sprite? Frame(string sheet, string frame)
        => TypeOf(sheet) == typeof(SpriteSheet) ? ((SpriteSheet)Get(sheet)).Find(frame) : null;

    /// <inheritdoc/>
    public bool Knows(string kind, string name, Type fieldType)
    {
        if (kind != "recipe") return false;
        // "Sheet#frame" names one frame of a sheet recipe, for a sprite field.
        if (SpriteSheet.TrySplitFrameName(name, out var sheet, out var frame) && TypeOf(name) is null)
            return fieldType.IsAssignableFrom(typeof(Sprite)) && fieldType != typeof(object) && Frame(sheet, frame) is not null;
        if (TypeOf(name) is not { } type) return false;
        return fieldType.IsAssignableFrom(type) || (type == typeof(Texture) && fieldType.IsAssignableFrom(typeof(Sprite)) && fieldType != typeof(object));
    }

    /// <inheritdoc/>
    public object Resolve(string kind, string name, Type fieldType)
    {
        if (TypeOf(name) is null && SpriteSheet.TrySplitFrameName(name, out var sheet, out var frame))
            return Frame(sheet, frame) ?? throw new ArgumentException($"no frame '{frame}' in sheet recipe '{sheet}'", nameof(name));
        var type = TypeOf(name) ?? throw new ArgumentException($"no art recipe '{name}'", nameof(name));
        if (!fieldType.IsAssignableFrom(type) && type == typeof(Texture) && fieldType.IsAssignableFrom(typeof(Sprite))) return SpriteOf(name);
        return Get(name);
    }

    private Sprite SpriteOf(string textureName)
    {
        var texture = (Texture)Get(textureName);
        lock (_made)
        {
            if (!_spritesOfTextures.TryGetValue(textureName, out var sprite))
                _spritesOfTextures[textureName] = sprite = Sprite.FromTexture(texture, 64f, textureName);
            return sprite;
        }
    }

    // A stable per-recipe seed (string hashes change between runs in .NET, so hash the characters ourselves).
    private int RecipeSeed(string name)
    {
        uint h = 2166136261u ^ (uint)Seed;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        return (int)h;
    }
}
