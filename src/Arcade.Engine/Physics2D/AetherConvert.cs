using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Arcade.Engine.Physics2D;

/// <summary>Conversions between the engine's vectors and the physics library's; used only inside this folder.</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(this System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static System.Numerics.Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
