using System.Diagnostics.CodeAnalysis;

namespace Arcade.Engine;

/// <summary>The game's "is this reference still there" test.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects or components.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAlive;
}
