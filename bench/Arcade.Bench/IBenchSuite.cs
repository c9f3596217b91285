namespace Arcade.Bench;

/// <summary>One named group of measurements; `Arcade.Bench -- NAME` runs it.</summary>
public interface IBenchSuite
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    /// <summary>Runs the measurements and reports each figure through <paramref name="output"/>.</summary>
    void Run(BenchOutput output);
}
