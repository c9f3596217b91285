using System.Numerics;

namespace Arcade.Game.Art;

/// <summary>Seeded value noise in three dimensions (0..1), smooth between lattice points; with a period it tiles.</summary>
internal readonly struct Noise3(int seed)
{
    private readonly uint _seed = (uint)seed * 0x9E3779B1u + 0x7F4A7C15u;

    /// <summary>The noise at <paramref name="p"/>; a positive <paramref name="period"/> makes x and y wrap at it.</summary>
    public float At(Vector3 p, int period = 0)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - x0), fy = Smooth(p.Y - y0), fz = Smooth(p.Z - z0);
        uint seed = _seed;
        float Corner(int dx, int dy, int dz) => Hash(seed, Wrap(x0 + dx, period), Wrap(y0 + dy, period), z0 + dz);
        float x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), fx), x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), fx);
        float x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), fx), x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), fx);
        return Lerp(Lerp(x00, x10, fy), Lerp(x01, x11, fy), fz);
    }

    /// <summary>Octaves of noise, each twice as fine and half as strong (0..1).</summary>
    public float Fractal(Vector3 p, int octaves, int period = 0)
    {
        float sum = 0f, weight = 1f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += At(p, period) * weight;
            total += weight;
            weight *= 0.5f;
            p *= 2f;
            period *= 2;
        }
        return sum / total;
    }

    private static int Wrap(int v, int period) => period > 0 ? ((v % period) + period) % period : v;

    private static float Hash(uint seed, int x, int y, int z)
    {
        uint h = seed ^ (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)z * 0xCB1AB31Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
