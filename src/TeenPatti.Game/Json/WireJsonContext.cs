using System.Text.Json.Serialization;
using TeenPatti.Framework.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Json;

/// <summary>Source-generated JSON metadata of every record that travels in a remote call or is stored.</summary>
/// <remarks>
/// Members are the records' public fields, named exactly as declared and written in declared order; enums are
/// numbers; no white space. Add a record here with one attribute. Serialize through <see cref="WireJson"/>, which
/// also fixes the escaping.
/// </remarks>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    AllowTrailingCommas = false,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    Converters = [typeof(NullAsEmptyStringConverter)])]
[JsonSerializable(typeof(CardData))]
[JsonSerializable(typeof(CardData[]))]
[JsonSerializable(typeof(TableInfo))]
[JsonSerializable(typeof(PlayerSaveData))]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(ManagerInfo))]
public sealed partial class WireJsonContext : JsonSerializerContext;
