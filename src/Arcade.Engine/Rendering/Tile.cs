namespace Arcade.Engine.Rendering;

/// <summary>One kind of tile a tilemap places in its cells: its picture, whether it blocks movement, and the
/// properties a level gives it. Tiles are shared: every cell showing grass holds the same tile, so tiles compare by
/// reference; a mirrored or turned cell holds a variant made once by <see cref="Flipped"/>.</summary>
public sealed class Tile : ISharedAsset
{
    private static readonly IReadOnlyDictionary<string, object> NoProperties = new Dictionary<string, object>();
    private Tile? _unflipped;
    private Tile?[]? _variants;

    /// <summary>A tile showing <paramref name="sprite"/>.</summary>
    public Tile(string name, Sprite? sprite, bool solid = true)
    {
        Name = name;
        Sprite = sprite;
        Solid = solid;
    }

    /// <summary>The tile's name (surface sounds and effects are chosen by tile).</summary>
    public string Name { get; }

    /// <summary>The picture drawn in the cell; nothing is drawn when null (an invisible wall).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>True when the tile's cell is part of the level's solid geometry.</summary>
    public bool Solid { get; set; }

    /// <summary>True when the tile's cell is a one-way platform: bodies jump up through it and stand on it.</summary>
    public bool OneWay { get; set; }

    /// <summary>What the tile is made of ("grass", "stone", "wood", "metal", …), for footsteps and effects; null when not said.</summary>
    public string? Surface { get; set; }

    /// <summary>Every custom property the level gives the tile, by name: bool, int, float, string or <see cref="Color"/>.</summary>
    public IReadOnlyDictionary<string, object> Properties { get; set; } = NoProperties;

    /// <summary>Tint multiplied with the sprite and the tilemap colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when the picture is mirrored left to right.</summary>
    public bool FlipX { get; private init; }

    /// <summary>True when the picture is mirrored top to bottom.</summary>
    public bool FlipY { get; private init; }

    /// <summary>True when the picture is mirrored across its top-left to bottom-right diagonal (applied before the
    /// other two flips; with them it turns the picture by quarter turns).</summary>
    public bool FlipDiagonal { get; private init; }

    /// <summary>The tile this is a flipped variant of (itself when not flipped).</summary>
    public Tile Unflipped => _unflipped ?? this;

    /// <summary>The variant of this tile drawn with the given flips, made once and then shared. It has the same
    /// sprite, collision and properties as the tile it comes from.</summary>
    public Tile Flipped(bool flipX, bool flipY, bool flipDiagonal)
    {
        var root = Unflipped;
        int index = (flipX ? 1 : 0) | (flipY ? 2 : 0) | (flipDiagonal ? 4 : 0);
        if (index == 0) return root;
        root._variants ??= new Tile?[8];
        return root._variants[index] ??= new Tile(root.Name, root.Sprite, root.Solid)
        {
            OneWay = root.OneWay,
            Surface = root.Surface,
            Properties = root.Properties,
            Color = root.Color,
            FlipX = flipX,
            FlipY = flipY,
            FlipDiagonal = flipDiagonal,
            _unflipped = root,
        };
    }

    /// <summary>Shows <paramref name="sprite"/> in every cell of this tile and of its flipped variants (an animation frame).</summary>
    public void ShowFrame(Sprite sprite)
    {
        var root = Unflipped;
        root.Sprite = sprite;
        if (root._variants is null) return;
        foreach (var v in root._variants) if (v is not null) v.Sprite = sprite;
    }

    /// <summary>Texture coordinates (0..1, top-left origin) for the cell's bottom-left, bottom-right, top-right and
    /// top-left corners, with the flips applied.</summary>
    public void CornerUvs(out System.Numerics.Vector2 bottomLeft, out System.Numerics.Vector2 bottomRight,
        out System.Numerics.Vector2 topRight, out System.Numerics.Vector2 topLeft)
    {
        var s = Sprite;
        var a = s?.UvMin ?? System.Numerics.Vector2.Zero;
        var b = s?.UvMax ?? System.Numerics.Vector2.One;
        // Corner positions in the unit square (x right, y down as in the picture), then the flips move them.
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4]
        {
            new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f),
        };
        for (int i = 0; i < 4; i++)
        {
            var c = corners[i];
            // The picture is mirrored diagonally first, then across; so a corner looks up its pixel the other way round.
            if (FlipY) c.Y = 1f - c.Y;
            if (FlipX) c.X = 1f - c.X;
            if (FlipDiagonal) c = new System.Numerics.Vector2(c.Y, c.X);
            corners[i] = a + c * (b - a);
        }
        bottomLeft = corners[0];
        bottomRight = corners[1];
        topRight = corners[2];
        topLeft = corners[3];
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
