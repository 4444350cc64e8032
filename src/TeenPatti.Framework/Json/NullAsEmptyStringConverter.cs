using System.Text.Json;
using System.Text.Json.Serialization;

namespace TeenPatti.Framework.Json;

/// <summary>Writes an unset string as "" and reads a JSON null as "", so records never carry or store null text.</summary>
public sealed class NullAsEmptyStringConverter : JsonConverter<string>
{
    /// <summary>True, so that a JSON null reaches <see cref="Read"/> and becomes "" instead of null.</summary>
    public override bool HandleNull => true;

    /// <summary>Reads a string, or "" for a JSON null; throws <see cref="JsonException"/> for any other token.</summary>
    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => "",
            JsonTokenType.String => reader.GetString()!,
            _ => throw new JsonException($"Expected a string, found {reader.TokenType}."),
        };

    /// <summary>Writes the string, or "" when it is null.</summary>
    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? "");
}
