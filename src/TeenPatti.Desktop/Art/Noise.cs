namespace TeenPatti.Desktop.Art;

/// <summary>Deterministic value noise for felt and wood grain (same picture on every run).</summary>
public static class Noise
{
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Smooth noise in 0..1 with features of about <paramref name="scale"/> pixels.</summary>
    public static float Value(float x, float y, float scale)
    {
        x /= scale; y /= scale;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Per-pixel grain in 0..1.</summary>
    public static float Grain(float x, float y) => Hash((int)x, (int)y);
}
