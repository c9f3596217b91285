using System.Numerics;

namespace Arcade.Engine.Replay;

/// <summary>Folds values into a 64-bit checksum of the game's state. Values are taken by their exact bits, so two runs
/// agree only when every contributed value is identical. Allocates nothing; one instance is reused for every checksum.</summary>
public sealed class StateHash
{
    private const ulong Prime = 0x100000001B3UL;
    private const ulong Basis = 0xCBF29CE484222325UL;
    private const int MaxFigures = 16;

    private readonly string[] _figureNames = new string[MaxFigures];
    private readonly long[] _figureValues = new long[MaxFigures];
    private ulong _value = Basis;

    /// <summary>The checksum so far.</summary>
    public ulong Value => _value;

    /// <summary>Named figures contributed since the last <see cref="Reset"/> (score, lives, …), for the printed state line.</summary>
    public int FigureCount { get; private set; }

    /// <summary>The name of figure <paramref name="index"/>.</summary>
    public string FigureName(int index) => _figureNames[index];

    /// <summary>The value of figure <paramref name="index"/>.</summary>
    public long FigureValue(int index) => _figureValues[index];

    /// <summary>Starts a new checksum.</summary>
    public void Reset()
    {
        _value = Basis;
        FigureCount = 0;
    }

    /// <summary>Adds 64 bits.</summary>
    public void Add(ulong value)
    {
        // Each word is mixed in whole (a 64-bit variant of FNV-1a with a final avalanche per word), which is cheap and
        // order-sensitive: swapping two values changes the sum.
        ulong z = value * 0x9E3779B97F4A7C15UL;
        z ^= z >> 29;
        _value = (_value ^ z) * Prime;
    }

    /// <summary>Adds a whole number.</summary>
    public void Add(long value) => Add((ulong)value);

    /// <summary>Adds a whole number.</summary>
    public void Add(int value) => Add((ulong)(uint)value);

    /// <summary>Adds a flag.</summary>
    public void Add(bool value) => Add(value ? 1UL : 2UL);

    /// <summary>Adds a float by its bits (0 and -0 count alike).</summary>
    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value == 0f ? 0f : value));

    /// <summary>Adds a double by its bits (0 and -0 count alike).</summary>
    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value == 0.0 ? 0.0 : value));

    /// <summary>Adds a vector.</summary>
    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    /// <summary>Adds a vector.</summary>
    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    /// <summary>Adds a rotation.</summary>
    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    /// <summary>Adds a text by its characters (null differs from empty).</summary>
    public void Add(string? text)
    {
        if (text is null)
        {
            Add(0xFFFFFFFFFFFFFFFFUL);
            return;
        }
        ulong h = Basis;
        for (int i = 0; i < text.Length; i++) h = (h ^ text[i]) * Prime;
        Add(h);
        Add(text.Length);
    }

    /// <summary>Adds a figure worth showing on the printed state line (say "score"), and folds it into the checksum.
    /// <paramref name="name"/> should be a constant: it is kept, not copied.</summary>
    public void Figure(string name, long value)
    {
        Add(name);
        Add(value);
        if (FigureCount == MaxFigures) return;
        _figureNames[FigureCount] = name;
        _figureValues[FigureCount] = value;
        FigureCount++;
    }
}
