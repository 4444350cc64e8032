namespace TeenPatti.Game.Rules;

/// <summary>Money and experience arithmetic that stops at the ends of the int range instead of wrapping round.</summary>
public static class SaturatingMath
{
    /// <summary>a + b, held to [int.MinValue, int.MaxValue].</summary>
    public static int Add(int a, int b) => Clamp((long)a + b);

    /// <summary>a - b, held to [int.MinValue, int.MaxValue].</summary>
    public static int Subtract(int a, int b) => Clamp((long)a - b);

    /// <summary>a * b, held to [int.MinValue, int.MaxValue].</summary>
    public static int Multiply(int a, int b) => Clamp((long)a * b);

    /// <summary>The nearest int to a long.</summary>
    public static int Clamp(long value) =>
        value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
