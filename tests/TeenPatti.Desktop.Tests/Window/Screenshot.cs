using StbImageSharp;

namespace TeenPatti.Desktop.Tests.Window;

/// <summary>A decoded PNG with the few measures the window tests look at.</summary>
public sealed class Screenshot
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    private Screenshot(ImageResult image)
    {
        Width = image.Width;
        Height = image.Height;
        Rgba = image.Data;
    }

    public static Screenshot Load(string file)
    {
        using var stream = File.OpenRead(file);
        return new Screenshot(ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha));
    }

    /// <summary>Standard deviation of the pixels' luminance: near zero for a blank or single-colour image.</summary>
    public double LuminanceSpread()
    {
        double sum = 0, sum2 = 0; int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double l = 0.299 * Rgba[i * 4] + 0.587 * Rgba[i * 4 + 1] + 0.114 * Rgba[i * 4 + 2];
            sum += l; sum2 += l * l;
        }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
    }

    /// <summary>Distinct colours after dropping the low 3 bits of each channel.</summary>
    public int ColourCount()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Width * Height; i++)
            seen.Add((Rgba[i * 4] >> 3) << 10 | (Rgba[i * 4 + 1] >> 3) << 5 | (Rgba[i * 4 + 2] >> 3));
        return seen.Count;
    }

    /// <summary>The colour at a pixel, as (red, green, blue) bytes.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Share of pixels whose colour differs by more than a little between two same-sized images.</summary>
    public double DifferenceFrom(Screenshot other)
    {
        if (other.Width != Width || other.Height != Height) return 1;
        int differing = 0, n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            int d = Math.Abs(Rgba[i * 4] - other.Rgba[i * 4]) + Math.Abs(Rgba[i * 4 + 1] - other.Rgba[i * 4 + 1]) + Math.Abs(Rgba[i * 4 + 2] - other.Rgba[i * 4 + 2]);
            if (d > 24) differing++;
        }
        return differing / (double)n;
    }
}
