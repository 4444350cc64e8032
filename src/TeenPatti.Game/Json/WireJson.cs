using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using TeenPatti.Framework.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Json;

/// <summary>Writes and reads the JSON text of the records in <see cref="WireJsonContext"/>.</summary>
public static class WireJson
{
    // Quotes and backslashes are escaped the short way (\" and \\) and other text stays as typed: these texts go to
    // other game clients and the preferences store, never into a web page.
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The options every wire text is written and read with.</summary>
    public static JsonSerializerOptions SerializerOptions => Options;

    /// <summary>The JSON text of a record.</summary>
    /// <exception cref="InvalidOperationException">The type is not in <see cref="WireJsonContext"/>.</exception>
    public static string Serialize<T>(T value)
    {
        // The records a hand sends most are written by hand, to the same text.
        if (typeof(T) == typeof(CardData)) return FastWireText.Write((CardData)(object)value!);
        if (typeof(T) == typeof(ManagerInfo) && value is ManagerInfo info) return FastWireText.Write(info);
        if (typeof(T) == typeof(PlayerSaveData) && value is PlayerSaveData data && FastWireText.TryWrite(data) is { } text) return text;
        return JsonSerializer.Serialize(value, Metadata<T>());
    }

    /// <summary>Writes the JSON text of a record as UTF-8.</summary>
    public static void Serialize<T>(Utf8JsonWriter writer, T value) => JsonSerializer.Serialize(writer, value, Metadata<T>());

    /// <summary>The record a JSON text holds. Missing members keep their zero value; unknown members are ignored.</summary>
    /// <exception cref="WireFormatException">The text is null, not JSON, of the wrong shape, or the JSON null.</exception>
    public static T Deserialize<T>(string? text)
    {
        JsonTypeInfo<T> metadata = Metadata<T>();
        if (text is null)
            throw new WireFormatException(typeof(T), "no text.");
        if (typeof(T) == typeof(CardData) && FastWireText.TryRead(text, out var card)) return (T)(object)card;
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(text, metadata);
        }
        catch (JsonException e)
        {
            throw new WireFormatException(typeof(T), e.Message, e);
        }
        if (value is null)
            throw new WireFormatException(typeof(T), "the text is null.");
        return value;
    }

    /// <summary>Like <see cref="Deserialize{T}(string?)"/>, with the failure as a value.</summary>
    public static bool TryDeserialize<T>(string? text, [MaybeNullWhen(false)] out T value, [NotNullWhen(false)] out WireFormatException? error)
    {
        try
        {
            value = Deserialize<T>(text);
            error = null;
            return true;
        }
        catch (WireFormatException e)
        {
            value = default;
            error = e;
            return false;
        }
    }

    private static JsonTypeInfo<T> Metadata<T>() =>
        MetadataCache<T>.Value
        ?? throw new InvalidOperationException($"{typeof(T)} is not a record of {nameof(WireJsonContext)}; add a [JsonSerializable] for it.");

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions(WireJsonContext.Default.Options)
        {
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = WireJsonContext.Default,
        };
        options.MakeReadOnly();
        return options;
    }

    private static class MetadataCache<T>
    {
        public static readonly JsonTypeInfo<T>? Value =
            Options.TryGetTypeInfo(typeof(T), out JsonTypeInfo? info) ? (JsonTypeInfo<T>)info : null;
    }
}
