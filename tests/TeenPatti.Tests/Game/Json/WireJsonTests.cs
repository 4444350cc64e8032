/*
 * Pins the JSON texts that WireJson writes for cards, table limits and saved players, and the way
 * it reads them back. The writing tests compare with literal text, so a renamed, reordered or
 * added member shows up as a failure. The reading tests cover lenient cases, such as missing and
 * unknown members, and bad input, which must surface as WireFormatException carrying the requested
 * type. A type that WireJson does not know is kept apart from bad input and raises
 * InvalidOperationException.
 */
using TeenPatti.Framework.Json;
using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Json;

public class WireJsonTests
{
    /// <summary>
    /// Suits travel as numbers, not names: Clubs is 1, Hearts 3 and Joker 5. The second row differs
    /// between current and original card, so swapping the two pairs of members would be noticed.
    /// </summary>
    [Theory]
    [InlineData(eCardSuit.Clubs, 12, true, 12, eCardSuit.Clubs,
        """{"suitCard":1,"rankCard":12,"isClose":true,"originalRankCard":12,"originalSuitCard":1}""")]
    [InlineData(eCardSuit.Joker, 15, false, 4, eCardSuit.Hearts,
        """{"suitCard":5,"rankCard":15,"isClose":false,"originalRankCard":4,"originalSuitCard":3}""")]
    [InlineData(eCardSuit.None, 0, false, 0, eCardSuit.None,
        """{"suitCard":0,"rankCard":0,"isClose":false,"originalRankCard":0,"originalSuitCard":0}""")]
    public void A_card_has_one_exact_text(eCardSuit suit, int rank, bool isClose, int originalRank, eCardSuit originalSuit, string text)
    {
        var card = new CardData { suitCard = suit, rankCard = rank, isClose = isClose, originalRankCard = originalRank, originalSuitCard = originalSuit };

        Assert.Equal(text, WireJson.Serialize(card));
        Assert.Equal(card, WireJson.Deserialize<CardData>(text));
    }

    /// <summary>
    /// NoLimit writes its three limits as 0 instead of leaving them out, while the boot stays at
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(eTable.Standard, """{"blindLimit":4,"chalLimit":12800,"potLimit":100000,"startBoot":100}""")]
    [InlineData(eTable.NoLimit, """{"blindLimit":0,"chalLimit":0,"potLimit":0,"startBoot":100}""")]
    public void Table_limits_have_one_exact_text(eTable table, string text)
    {
        TableInfo limits = TableInfo.ForTable(table);

        Assert.Equal(text, WireJson.Serialize(limits));
        Assert.Equal(limits, WireJson.Deserialize<TableInfo>(text));
    }

    [Fact]
    public void A_hand_travels_as_an_array_of_cards()
    {
        // The second card is a converted joker, so the trip must also keep the original rank and
        // suit, which differ from the current ones.
        var hand = new[] { new CardData(eCardSuit.Spade, 1, true), WildCards.ToJoker(new CardData(eCardSuit.Clubs, 7, true)) };

        Assert.Equal(hand, WireJson.Deserialize<CardData[]>(WireJson.Serialize(hand)));
    }

    [Fact]
    public void Unset_strings_are_written_empty_and_read_as_empty()
    {
        // Null is forced into the strings to show that the writer turns it into "" and does not
        // emit null.
        var data = new PlayerSaveData { namePlayer = null!, idFacebook = null!, location = null! };

        string text = WireJson.Serialize(data);

        Assert.Equal("""{"namePlayer":"","idFacebook":"","location":"","moneyPlayer":0,"moneyPlayerBeforeGame":0,"score":0,"experience":0}""", text);
        // Covers three ways a string can arrive: an explicit null and an absent idFacebook both
        // read as "", and "x" is kept.
        PlayerSaveData read = WireJson.Deserialize<PlayerSaveData>("""{"namePlayer":null,"location":"x"}""");
        Assert.Equal(("", "", "x"), (read.namePlayer, read.idFacebook, read.location));
    }

    [Theory]
    [InlineData("say \"hi\"", """ "say \"hi\"" """)]
    [InlineData(@"back\slash", """ "back\\slash" """)]
    [InlineData("tab\tnew\nline", """ "tab\tnew\nline" """)]
    [InlineData("Ravi <3 & 'Priya'", """ "Ravi <3 & 'Priya'" """)]
    [InlineData("नमस्ते ♠", """ "नमस्ते ♠" """)]
    public void Strings_are_escaped_the_short_way_and_read_back_unchanged(string name, string quoted)
    {
        var data = new PlayerSaveData { namePlayer = name };

        string text = WireJson.Serialize(data);

        // The comma after the quoted name proves that the string ends there, so extra characters
        // would not pass as a prefix.
        Assert.StartsWith("""{"namePlayer":""" + quoted.Trim() + ",", text);
        Assert.Equal(name, WireJson.Deserialize<PlayerSaveData>(text).namePlayer);
    }

    [Fact]
    public void Characters_beyond_the_basic_plane_are_written_as_escapes_and_read_back()
    {
        var data = new PlayerSaveData { namePlayer = "ace 😀" };

        string text = WireJson.Serialize(data);

        Assert.StartsWith("""{"namePlayer":"ace \uD83D\uDE00",""", text);
        Assert.Equal("ace 😀", WireJson.Deserialize<PlayerSaveData>(text).namePlayer);
    }

    [Fact]
    public void Missing_members_read_as_zero_and_unknown_members_are_ignored()
    {
        // The unknown members include a nested object with an array, so skipping has to pass over
        // a whole value and not just one token.
        CardData card = WireJson.Deserialize<CardData>("""{"rankCard":9,"colour":"red","extra":{"a":[1,2]}}""");

        Assert.Equal(new CardData { rankCard = 9 }, card);
    }

    /// <summary>
    /// Each row pairs a text with the type it is read as. The rows go from absent and blank text
    /// through wrong root kinds and cut-off JSON to wrong member types, a fraction or overflow in
    /// an int, a trailing comma, trailing text and a comment. The last row is balanced JSON, but
    /// its 200 nested arrays are too deep, even inside a member that would be ignored.
    /// </summary>
    public static TheoryData<string?, Type> BadTexts() => new()
    {
        { null, typeof(CardData) },
        { "", typeof(CardData) },
        { "   ", typeof(TableInfo) },
        { "not json", typeof(CardData) },
        { "null", typeof(CardData) },
        { "null", typeof(PlayerSaveData) },
        { "null", typeof(CardData[]) },
        { "[]", typeof(CardData) },
        { "42", typeof(TableInfo) },
        { """{"suitCard":1,"rankCard":12""", typeof(CardData) },
        { """{"suitCard":"Clubs"}""", typeof(CardData) },
        { """{"rankCard":"12"}""", typeof(CardData) },
        { """{"rankCard":1.5}""", typeof(CardData) },
        { """{"rankCard":99999999999}""", typeof(CardData) },
        { """{"isClose":1}""", typeof(CardData) },
        { """{"isClose":null}""", typeof(CardData) },
        { """{"potLimit":100,}""", typeof(TableInfo) },
        { """{"potLimit":100} trailing""", typeof(TableInfo) },
        { """{/* note */"potLimit":100}""", typeof(TableInfo) },
        { """{"namePlayer":5}""", typeof(PlayerSaveData) },
        { """{"namePlayer":["a"]}""", typeof(PlayerSaveData) },
        { """{"moneyPlayer":"lots"}""", typeof(PlayerSaveData) },
        { "{\"x\":" + new string('[', 200) + new string(']', 200) + "}", typeof(CardData) },
    };

    /// <summary>
    /// Deserialize needs its type at compile time, while a theory row carries a Type value, so this
    /// table maps one to the other. A new type in BadTexts needs an entry here, or the lookup
    /// throws KeyNotFoundException before any reading happens.
    /// </summary>
    private static readonly Dictionary<Type, Func<string?, object>> Readers = new()
    {
        [typeof(CardData)] = text => WireJson.Deserialize<CardData>(text),
        [typeof(CardData[])] = text => WireJson.Deserialize<CardData[]>(text),
        [typeof(TableInfo)] = text => WireJson.Deserialize<TableInfo>(text),
        [typeof(PlayerSaveData)] = text => WireJson.Deserialize<PlayerSaveData>(text),
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_is_not_the_record_raises_one_exception_type(string? text, Type type)
    {
        var error = Assert.Throws<WireFormatException>(() => Readers[type](text));

        // The type must be the one asked for, the array type included, so that a log or handler
        // can tell which record failed.
        Assert.Equal(type, error.TargetType);
    }

    [Fact]
    public void TryDeserialize_gives_the_record_or_the_failure()
    {
        Assert.True(WireJson.TryDeserialize("""{"startBoot":100}""", out TableInfo limits, out WireFormatException? none));
        Assert.Equal(100, limits.startBoot);
        Assert.Null(none);

        // A lone brace is cut-off JSON. The method returns false and hands over the error where
        // Deserialize would throw it.
        Assert.False(WireJson.TryDeserialize("{", out TableInfo _, out WireFormatException? error));
        Assert.Equal(typeof(TableInfo), error.TargetType);
    }

    [Fact]
    public void A_type_outside_the_context_is_a_programming_error()
    {
        // Assert.Throws accepts the exact type only, so a WireFormatException here would fail the
        // test. The text "{}" is valid JSON, which leaves the unsupported type as the cause.
        Assert.Throws<InvalidOperationException>(() => WireJson.Serialize(new Uri("http://x")));
        Assert.Throws<InvalidOperationException>(() => WireJson.Deserialize<Uri>("{}"));
    }
}
