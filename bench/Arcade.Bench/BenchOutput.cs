using System.Globalization;

namespace Arcade.Bench;

/// <summary>Prints figures as `name: value` lines and keeps them for the closing summary.</summary>
public sealed class BenchOutput
{
    private readonly List<(string Name, string Value)> _figures = new();

    /// <summary>Figures reported so far, in order.</summary>
    public IReadOnlyList<(string Name, string Value)> Figures => _figures;

    /// <summary>Reports one figure.</summary>
    public void Report(string name, double value)
    {
        string text = value.ToString(Math.Abs(value) >= 100 ? "F1" : "G4", CultureInfo.InvariantCulture);
        _figures.Add((name, text));
        Console.WriteLine($"{name}: {text}");
    }

    /// <summary>Reports one figure given as text.</summary>
    public void Report(string name, string value)
    {
        _figures.Add((name, value));
        Console.WriteLine($"{name}: {value}");
    }
}
