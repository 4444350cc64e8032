using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>One argument of a remote call or of instantiation data: a 32-bit integer or a string, nothing else.</summary>
[MessagePackFormatter(typeof(RpcArgFormatter))]
public readonly struct RpcArg : IEquatable<RpcArg>
{
    private readonly string? _text;

    private RpcArg(int value, string? text)
    {
        Int = value;
        _text = text;
    }

    /// <summary>The integer value (0 for a string argument).</summary>
    public int Int { get; }

    /// <summary>True for a string argument.</summary>
    public bool IsString => _text is not null;

    /// <summary>The string value; throws for an integer argument so a wrong read is caught where it happens.</summary>
    public string String => _text ?? throw new InvalidOperationException("The argument is an integer, not a string.");

    /// <summary>An integer argument.</summary>
    public static RpcArg Of(int value) => new(value, null);

    /// <summary>A string argument; throws for null, which the wire cannot carry.</summary>
    public static RpcArg Of(string value) => new(0, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>An integer argument, so calls can pass plain ints.</summary>
    public static implicit operator RpcArg(int value) => Of(value);

    /// <summary>A string argument, so calls can pass plain strings; throws for null.</summary>
    public static implicit operator RpcArg(string value) => Of(value);

    /// <summary>True when both are the same integer, or both the same string (ordinal).</summary>
    public bool Equals(RpcArg other) => Int == other.Int && string.Equals(_text, other._text, StringComparison.Ordinal);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is RpcArg other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Int, _text);

    /// <summary>True when both arguments are equal, as <see cref="Equals(RpcArg)"/>.</summary>
    public static bool operator ==(RpcArg left, RpcArg right) => left.Equals(right);

    /// <summary>True when the arguments differ, as <see cref="Equals(RpcArg)"/>.</summary>
    public static bool operator !=(RpcArg left, RpcArg right) => !left.Equals(right);

    /// <summary>The integer, or the string in double quotes, so logs tell 5 from "5".</summary>
    public override string ToString() => _text is null ? Int.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + _text + "\"";
}
