/*
 * Times four operations on one card, writing and reading it by reflection and through WireJson, in
 * a short BenchmarkDotNet job. The reflection write is the one baseline, so the ratio shown for a
 * read compares it with a write, not with the other read.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using TeenPatti.Framework.Json;
using TeenPatti.Game.Json;
using TeenPatti.Game.Rules;

namespace TeenPatti.Bench.Platform.Json;

/// <summary>A card's wire text written and read through the generated context, against the reflection-based
/// serializer with the same member rules.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class WireJsonBenchmarks
{
    /// <summary>
    /// System.Text.Json skips fields unless IncludeFields is set. Sharing one instance keeps its
    /// cached type metadata between calls.
    /// </summary>
    private static readonly JsonSerializerOptions Reflection = new() { IncludeFields = true };

    private readonly CardData _card = WildCards.ToJoker(new CardData(eCardSuit.Hearts, 7, isClose: true));
    private readonly string _text =
        """{"suitCard":5,"rankCard":15,"isClose":true,"originalRankCard":7,"originalSuitCard":3}""";

    [Benchmark(Baseline = true)]
    public string SerializeByReflection() => JsonSerializer.Serialize(_card, Reflection);

    [Benchmark]
    public string Serialize() => WireJson.Serialize(_card);

    [Benchmark]
    public CardData DeserializeByReflection() => JsonSerializer.Deserialize<CardData>(_text, Reflection);

    [Benchmark]
    public CardData Deserialize() => WireJson.Deserialize<CardData>(_text);
}
