using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Arcade.Desktop.Tests.Architecture;

/// <summary>The projects' arrows never run back: the built assemblies next to these tests (the program brings all of
/// them) are read for the assemblies they reference. The engine's own folders are held to their READMEs by the
/// engine's tests.</summary>
public class LayerTests
{
    private const string Raylib = "Raylib-cs";

    // Each assembly with every assembly beyond .NET itself that it may reference.
    public static TheoryData<string, string[]> Layers => new()
    {
        { "Arcade.Engine", ["Aether.Physics2D", "StbImageSharp", "ZstdSharp"] },
        { "Arcade.Engine.Desktop", ["Arcade.Engine", Raylib] },
        { "Arcade.Kits", ["Arcade.Engine", "LiteNetLib"] },
        { "Arcade.Game", ["Arcade.Engine", "Arcade.Kits"] },
        { "Arcade", ["Arcade.Engine", "Arcade.Engine.Desktop", "Arcade.Kits", "Arcade.Game", "Arcade.Leaderboard"] },
        { "Arcade.Leaderboard", ["Npgsql", "SQLitePCLRaw.core"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void An_assembly_references_only_what_its_layer_may_use(string assembly, string[] mayUse)
    {
        var extra = References(assembly).Where(r => !IsDotNet(r) && !mayUse.Contains(r)).ToList();
        Assert.True(extra.Count == 0, $"{assembly} references {string.Join(", ", extra)}, which its layer may not use.");
    }

    [Fact]
    public void The_references_read_are_the_real_ones()
    {
        // Guards the test above against reading nothing: the arrows that must exist are seen.
        Assert.Contains(Raylib, References("Arcade.Engine.Desktop"));
        Assert.Contains("Arcade.Kits", References("Arcade.Game"));
        Assert.Contains("Arcade.Engine", References("Arcade"));
    }

    private static bool IsDotNet(string name)
        => name is "mscorlib" or "netstandard" || name.StartsWith("System", StringComparison.Ordinal)
            || name.StartsWith("Microsoft.", StringComparison.Ordinal);

    private static List<string> References(string assembly)
    {
        string file = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToList();
    }
}
