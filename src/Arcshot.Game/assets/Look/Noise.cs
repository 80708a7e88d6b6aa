using System.Numerics;

namespace Script.Assets.Look;

/// <summary>Repeatable value noise and the small shading helpers the procedural pictures share.</summary>
internal static class Noise
{
    /// <summary>A repeatable pseudo-random value in [0, 1) for an integer lattice point.</summary>
    public static float Hash(int x, int y, int z = 0, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth 2D value noise in [0, 1).</summary>
    public static float Value(float x, float y, int seed = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        float a = Hash(x0, y0, 0, seed), b = Hash(x0 + 1, y0, 0, seed);
        float c = Hash(x0, y0 + 1, 0, seed), d = Hash(x0 + 1, y0 + 1, 0, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Smooth 3D value noise in [0, 1): seamless on a sphere when sampled at its surface points.</summary>
    public static float Value(Vector3 p, int seed = 0)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - x0), fy = Smooth(p.Y - y0), fz = Smooth(p.Z - z0);
        float Corner(int dx, int dy, int dz) => Hash(x0 + dx, y0 + dy, z0 + dz, seed);
        float near = Lerp(Lerp(Corner(0, 0, 0), Corner(1, 0, 0), fx), Lerp(Corner(0, 1, 0), Corner(1, 1, 0), fx), fy);
        float far = Lerp(Lerp(Corner(0, 0, 1), Corner(1, 0, 1), fx), Lerp(Corner(0, 1, 1), Corner(1, 1, 1), fx), fy);
        return Lerp(near, far, fz);
    }

    /// <summary>Two octaves of 2D noise.</summary>
    public static float Fractal(float x, float y, int seed = 0) => 0.65f * Value(x, y, seed) + 0.35f * Value(x * 2.7f, y * 2.7f, seed + 7);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>0 outside a band of half-width <paramref name="halfWidth"/> round zero, 1 inside, soft over one <paramref name="soft"/>.</summary>
    public static float Band(float distance, float halfWidth, float soft) =>
        Math.Clamp((halfWidth + soft * 0.5f - MathF.Abs(distance)) / soft, 0f, 1f);

    /// <summary>Writes one RGBA pixel from linear 0..1 values.</summary>
    public static void Put(byte[] pixels, int index, float r, float g, float b, float a = 1f)
    {
        pixels[index] = ToByte(r);
        pixels[index + 1] = ToByte(g);
        pixels[index + 2] = ToByte(b);
        pixels[index + 3] = ToByte(a);
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
