using System.Globalization;

namespace TeenPatti.Framework.UI;

/// <summary>A colour with straight (not premultiplied) alpha, each channel in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white: the neutral tint.</summary>
    public static Color White => new(1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f);
    /// <summary>Fully transparent black: draws nothing.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    /// <summary>Opaque pure red.</summary>
    public static Color Red => new(1f, 0f, 0f);
    /// <summary>Opaque pure green.</summary>
    public static Color Green => new(0f, 1f, 0f);
    /// <summary>Opaque pure blue.</summary>
    public static Color Blue => new(0f, 0f, 1f);
    /// <summary>A slightly warm yellow (pure #FFFF00 reads poorly on green felt).</summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    /// <summary>Opaque mid grey (0.5 on each channel).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>The same colour with alpha <paramref name="alpha"/> (0..1).</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel-wise product; used to combine a tint with a picture colour or an inherited alpha.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>A colour from 0..255 channels, opaque unless <paramref name="a"/> says otherwise.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Red as 0..255, rounded and clamped.</summary>
    public byte R8 => ToByte(R);
    /// <summary>Green as 0..255, rounded and clamped.</summary>
    public byte G8 => ToByte(G);
    /// <summary>Blue as 0..255, rounded and clamped.</summary>
    public byte B8 => ToByte(B);
    /// <summary>Alpha as 0..255, rounded and clamped.</summary>
    public byte A8 => ToByte(A);

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when not opaque.</summary>
    public string ToHex() => A8 == 255
        ? $"#{R8:X2}{G8:X2}{B8:X2}"
        : $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}";

    /// <summary>The hex form, as <see cref="ToHex"/>, so logs and test failures show "#RRGGBB".</summary>
    public override string ToString() => ToHex();

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or one of the rich-text colour names ("red", "orange"...).</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        text = text.Trim();
        if (text.Length > 0 && text[0] == '#')
            return TryParseHex(text[1..], out color);
        return NamedColors.TryGet(text, out color);
    }

    /// <summary>Reads a colour as <see cref="TryParse"/> does; throws <see cref="FormatException"/> when the text is none.</summary>
    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"not a colour: \"{text}\"");

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length == 3)
        {
            if (!TryNibble(hex[0], out var r) || !TryNibble(hex[1], out var g) || !TryNibble(hex[2], out var b))
                return false;
            color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            return true;
        }
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static bool TryNibble(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
