namespace TeenPatti.Framework.Json;

/// <summary>A text that is not the JSON form of the record it should carry: bad JSON, a wrong type, or null.
/// Receivers catch this one type, log it and drop the message.</summary>
public sealed class WireFormatException : Exception
{
    /// <summary>The record the text should have carried.</summary>
    public Type TargetType { get; }

    /// <summary>Reports that a text could not be read as <paramref name="targetType"/>; <paramref name="message"/> says why.</summary>
    public WireFormatException(Type targetType, string message, Exception? innerException = null)
        : base($"Not a valid {targetType.Name}: {message}", innerException)
    {
        TargetType = targetType;
    }
}
