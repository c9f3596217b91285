using System.Numerics;

namespace Arcade.Engine.Rendering;

/// <summary>The arithmetic of layers that scroll at a fraction of the camera's motion and repeat along x: the backend
/// draws with it, and game code can ask where a layer appears.</summary>
public static class Parallax
{
    /// <summary>How far a layer with <paramref name="factor"/> is shifted when the camera is at
    /// <paramref name="camera"/>: it keeps (1 − factor) of the camera's motion, so a factor of 1 stays in the world,
    /// 0 stays on the screen, and 0.5 seems twice as far away. Measured from the camera at the world's origin.</summary>
    public static Vector2 Offset(Vector2 factor, Vector3 camera) => new(camera.X * (1f - factor.X), camera.Y * (1f - factor.Y));

    /// <summary>The copies of a picture repeated every <paramref name="period"/> units from <paramref name="start"/>
    /// (copy k covers start + k·period .. start + (k+1)·period) that overlap the span <paramref name="viewMin"/> ..
    /// <paramref name="viewMax"/>: copies <paramref name="first"/> to <paramref name="last"/>, both included.</summary>
    public static void RepeatRange(float viewMin, float viewMax, float start, float period, out int first, out int last)
    {
        if (!(period > 0f) || !float.IsFinite(viewMin) || !float.IsFinite(viewMax))
        {
            first = last = 0;
            return;
        }
        // Clamped so a far-off camera cannot ask for billions of copies.
        first = (int)Math.Clamp(MathF.Floor((viewMin - start) / period), -1_000_000f, 1_000_000f);
        last = (int)Math.Clamp(MathF.Ceiling((viewMax - start) / period) - 1f, first, first + 4096f);
    }
}
