using System.Numerics;

namespace Arcade.Engine;

/// <summary>The running world's random source.</summary>
public static class GameRandom
{
    /// <summary>A uniform integer from <paramref name="a"/> to <paramref name="b"/>, both included.</summary>
    public static int Range(int a, int b) => World.RequireCurrent().Random.Range(a, b);

    /// <summary>A uniform float from <paramref name="a"/> to <paramref name="b"/>, both included.</summary>
    public static float Range(float a, float b) => World.RequireCurrent().Random.Range(a, b);

    /// <summary>A uniform float from 0 to 1.</summary>
    public static float Value => World.RequireCurrent().Random.Value();

    /// <summary>A uniform point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere => World.RequireCurrent().Random.InsideUnitSphere();

    /// <summary>A uniform point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle => World.RequireCurrent().Random.InsideUnitCircle();
}
