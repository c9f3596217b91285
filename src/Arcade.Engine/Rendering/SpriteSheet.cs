using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>One texture cut into named frames (by a grid or by explicit rectangles), each a <see cref="Sprite"/> with
/// its own pivot. Animation clips and tilesets name the frames. Sheets are sampled with point filtering (pixel art)
/// unless the texture says otherwise.</summary>
public sealed class SpriteSheet : ISharedAsset
{
    private readonly List<Sprite> _frames = new();
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    /// <summary>An empty sheet over <paramref name="texture"/>; add frames with <see cref="Add"/> or <see cref="SliceGrid"/>.</summary>
    public SpriteSheet(Texture texture, float pixelsPerUnit = 16f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    /// <summary>Between a sheet's name and a frame's in the name of one frame: "HeroSheet#run_0".</summary>
    public const char FrameSeparator = '#';

    /// <summary>The name of frame <paramref name="frame"/> of sheet <paramref name="sheet"/>, as clips and scene files write it.</summary>
    public static string FrameName(string sheet, string frame) => sheet + FrameSeparator + frame;

    /// <summary>Splits "Sheet#frame" into its parts; false for a name without a frame.</summary>
    public static bool TrySplitFrameName(string name, out string sheet, out string frame)
    {
        int i = name.LastIndexOf(FrameSeparator);
        sheet = i > 0 ? name[..i] : name;
        frame = i > 0 ? name[(i + 1)..] : "";
        return i > 0 && i < name.Length - 1;
    }

    /// <summary>The sheet's name (its recipe or file).</summary>
    public string Name { get; }

    /// <summary>The texture every frame comes from.</summary>
    public Texture Texture { get; }

    /// <summary>Texture pixels per world unit, for every frame.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The frames in the order they were added (grid frames row by row from the top-left).</summary>
    public IReadOnlyList<Sprite> Frames => _frames;

    /// <summary>Adds a frame: <paramref name="region"/> of the texture (top-left origin) with its pivot (0..1, 0,0 bottom-left).</summary>
    /// <exception cref="ArgumentException">The name is taken, or the region leaves the texture.</exception>
    public Sprite Add(string name, PixelRect region, Vector2 pivot)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.ContainsKey(name)) throw new ArgumentException($"sheet '{Name}' already has a frame '{name}'", nameof(name));
        var sprite = new Sprite(Texture, region, pivot, PixelsPerUnit, name);
        _frames.Add(sprite);
        _byName[name] = sprite;
        return sprite;
    }

    /// <summary>Cuts the texture into cells of <paramref name="cellWidth"/> × <paramref name="cellHeight"/> pixels, row
    /// by row from the top-left, after <paramref name="margin"/> pixels at the edges and with <paramref name="spacing"/>
    /// between cells. Frames are named "<paramref name="prefix"/>N" (N from 0), or from <paramref name="names"/> while it lasts.</summary>
    /// <returns>The number of frames added.</returns>
    public int SliceGrid(int cellWidth, int cellHeight, Vector2 pivot, string prefix = "", IReadOnlyList<string>? names = null, int margin = 0, int spacing = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellHeight);
        int columns = GridCount(Texture.Width, cellWidth, margin, spacing);
        int rows = GridCount(Texture.Height, cellHeight, margin, spacing);
        int n = 0;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++, n++)
            {
                string name = names is not null && n < names.Count ? names[n] : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Add(name, new PixelRect(margin + c * (cellWidth + spacing), margin + r * (cellHeight + spacing), cellWidth, cellHeight), pivot);
            }
        }
        return n;
    }

    /// <summary>How many whole cells of <paramref name="cell"/> pixels fit along <paramref name="size"/>.</summary>
    public static int GridCount(int size, int cell, int margin, int spacing) => Math.Max(0, (size - 2 * margin + spacing) / (cell + spacing));

    /// <summary>The frame named <paramref name="name"/>, or null.</summary>
    public Sprite? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The frame named <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">The sheet has no such frame.</exception>
    public Sprite this[string name] => Find(name) ?? throw new KeyNotFoundException($"sheet '{Name}' has no frame '{name}'");

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({_frames.Count} frames)";
}
